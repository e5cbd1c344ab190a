using System.Globalization;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Tells the practitioner that consent records are not delivered yet: how many wait while the attempts fail (and,
/// while the service has asked for a longer pause, at what local time the next attempt goes), or that the service
/// refused this client's record. The panel shows only then, and its way back to the registration form only while
/// this client's own record is among them.
/// </summary>
public sealed class ConsentStatusLine : Component
{
    internal SceneObject? _panel;
    internal SceneObject? _review;
    internal Label? _text;

    /// <summary>A term holding "{0}", where the number of waiting records goes.</summary>
    internal string _waitingTerm = string.Empty;

    /// <summary>As <see cref="_waitingTerm"/>, with "{1}" where the next attempt's local time goes (24-hour, "14:05").</summary>
    internal string _nextAttemptTerm = string.Empty;
    internal string _refusedTerm = string.Empty;

    private readonly Action _onStateChanged;
    private readonly Action<Language> _onLanguageChanged;
    private LocalizationService? _service;

    public ConsentStatusLine()
    {
        _onStateChanged = Refresh;
        _onLanguageChanged = _ => Refresh();
    }

    public void Refresh()
    {
        DateTimeOffset? next = OneTrust.NextAttempt;
        string? term = OneTrust.State switch
        {
            ConsentState.Retrying when next is not null && _nextAttemptTerm.Length > 0 => _nextAttemptTerm,
            ConsentState.Retrying => _waitingTerm,
            ConsentState.Refused => _refusedTerm,
            _ => null,
        };

        if (term is not null && _service is not null)
        {
            // The practitioner's own time: the zone of the clock the pause is kept by.
            string at = next is { } due
                ? TimeZoneInfo.ConvertTime(due, OneTrust.Clock.LocalTimeZone).ToString("HH:mm", CultureInfo.InvariantCulture)
                : string.Empty;
            _text!.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(term), OneTrust.Waiting, at);
        }

        _review?.SetActive(OneTrust.CurrentClientPending);
        _panel!.SetActive(term is not null);
    }

    protected override void OnEnabled()
    {
        _service = Services.Find<LocalizationService>();
        if (_service is not null)
        {
            _service.LanguageChanged += _onLanguageChanged;
        }

        OneTrust.StateChanged += _onStateChanged;
        Refresh();
    }

    protected override void OnDisabled()
    {
        OneTrust.StateChanged -= _onStateChanged;
        if (_service is not null)
        {
            _service.LanguageChanged -= _onLanguageChanged;
        }
    }
}
