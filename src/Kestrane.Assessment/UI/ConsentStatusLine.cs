using System.Globalization;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Tells the practitioner that consent records are not delivered yet: how many wait while the attempts fail (and,
/// while the service has asked for a longer pause, at what local time the next attempt goes), or that the service
/// refused this client's record. The panel shows only then, and its way back to the registration form only while
/// this client's own record is among them. Before all that it says when a record could not be saved (the store
/// cannot write its folder): a record only in memory is lost if the app ends.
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

    /// <summary>Terms holding "{0}", where the store's folder goes: for a full disk, and for any other write failure.</summary>
    internal string _unsavedDiskFullTerm = string.Empty;
    internal string _unsavedTerm = string.Empty;

    private readonly Action _onStateChanged;
    private readonly Action<Language> _onLanguageChanged;
    private LocalizationService? _service;
    private IKeyValueStore? _store;

    public ConsentStatusLine()
    {
        _onStateChanged = Refresh;
        _onLanguageChanged = _ => Refresh();
    }

    public void Refresh()
    {
        if (ShowUnsavedRecord())
        {
            return;
        }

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

        _store = Services.Find<IKeyValueStore>();
        if (_store is not null)
        {
            _store.SaveStateChanged += _onStateChanged;
        }

        OneTrust.StateChanged += _onStateChanged;
        Refresh();
    }

    protected override void OnDisabled()
    {
        OneTrust.StateChanged -= _onStateChanged;
        if (_store is not null)
        {
            _store.SaveStateChanged -= _onStateChanged;
        }

        if (_service is not null)
        {
            _service.LanguageChanged -= _onLanguageChanged;
        }
    }

    /// <summary>Shows that a record could not be saved, naming the folder, while one lives only in memory; false otherwise.</summary>
    private bool ShowUnsavedRecord()
    {
        StoreFlushFailure? failure = _store?.LastFlushFailure;
        if (failure is null || !ConsentQueue.HasUnsavedRecord(_store!))
        {
            return false;
        }

        if (_service is not null)
        {
            string term = failure.DiskFull ? _unsavedDiskFullTerm : _unsavedTerm;
            // Isolated left to right: in an Arabic sentence the path's leading "~/." would otherwise move to its end.
            string folder = "\u2066" + HomeFolder.Hide(failure.Folder) + "\u2069";
            _text!.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(term), folder);
        }

        // Reviewing the form cannot help: saving it again meets the same disk.
        _review?.SetActive(false);
        _panel!.SetActive(true);
        return true;
    }
}
