using System.Globalization;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Tells the practitioner that consent records are not delivered yet: how many wait while the attempts fail, or
/// that the service refused this client's record. The panel shows only then, and its way back to the registration
/// form only while this client's own record is among them.
/// </summary>
public sealed class ConsentStatusLine : Component
{
    internal SceneObject? _panel;
    internal SceneObject? _review;
    internal Label? _text;

    /// <summary>A term holding "{0}", where the number of waiting records goes.</summary>
    internal string _waitingTerm = string.Empty;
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
        string? term = OneTrust.State switch
        {
            ConsentState.Retrying => _waitingTerm,
            ConsentState.Refused => _refusedTerm,
            _ => null,
        };

        if (term is not null && _service is not null)
        {
            _text!.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(term), OneTrust.Waiting);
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
