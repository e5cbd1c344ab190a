using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Tells the practitioner that the service refused records of earlier clients, and lets them go through those
/// records one by one, oldest first: the client's first name and the service's reason, a field for a corrected
/// address (the record is then sent again) and a way to drop the record (its values are erased). The next client
/// at the form never sees any of it.
/// </summary>
public sealed class RefusedRecordsPanel : Component
{
    internal SceneObject? _card;
    internal Label? _count;

    /// <summary>A term holding "{0}", where the number of refused records goes.</summary>
    internal string _countTerm = string.Empty;
    internal Button? _review;
    internal SceneObject? _modal;
    internal Label? _position;

    /// <summary>A term holding "{0}" and "{1}": the record shown and how many there are.</summary>
    internal string _positionTerm = string.Empty;
    internal Label? _name;
    internal Label? _reason;
    internal InputField? _mail;
    internal Button? _send;
    internal Button? _drop;

    private readonly Action _onStateChanged;
    private readonly Action<Language> _onLanguageChanged;
    private LocalizationService? _service;
    private int _shown = ConsentQueue.None;

    public RefusedRecordsPanel()
    {
        _onStateChanged = Refresh;
        _onLanguageChanged = _ => Refresh();
    }

    /// <summary>The term that explains a refusal with this status ("{0}" is the status).</summary>
    public static string ReasonTerm(int status) => status switch
    {
        400 or 422 => "consent.reason.address",
        401 or 403 => "consent.reason.credentials",
        0 => "consent.reason.unknown",
        _ => "consent.reason.other",
    };

    public void Refresh()
    {
        int refused = OneTrust.RefusedEarlier;
        if (refused > 0 && _service is not null)
        {
            _count!.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(_countTerm), refused);
        }

        _card!.SetActive(refused > 0);
        if (_modal!.ActiveSelf)
        {
            ShowOldest();
        }
    }

    protected override void OnCreate()
    {
        _review!.Clicked += Open;
        _send!.Clicked += Send;
        _drop!.Clicked += Drop;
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

    private void Open()
    {
        _modal!.SetActive(true);
        ShowOldest();
    }

    /// <summary>Shows the oldest refused record, or closes the modal when none is left.</summary>
    private void ShowOldest()
    {
        List<int> refused = OneTrust.RefusedRecordsOfEarlierClients();
        if (refused.Count == 0 || _service is null)
        {
            _shown = ConsentQueue.None;
            _modal!.SetActive(false);
            return;
        }

        if (_shown != refused[0])
        {
            _mail!.Text = string.Empty;
        }

        _shown = refused[0];
        IKeyValueStore store = Services.Get<IKeyValueStore>();
        int status = ConsentQueue.RefusedStatus(store, _shown);
        string reason = string.Format(CultureInfo.InvariantCulture, _service.Translate(ReasonTerm(status)), status);
        _position!.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(_positionTerm), 1, refused.Count);
        _name!.Text = ConsentQueue.Get(store, _shown).Name;
        _reason!.Text = reason;
    }

    private void Send()
    {
        string mail = EntryRules.Prepare(_mail!.Text);
        if (_shown == ConsentQueue.None || !EntryRules.CheckMail(mail).IsNone)
        {
            return;
        }

        int corrected = _shown;
        _mail.Text = string.Empty;
        OneTrust.CorrectAddress(corrected, mail);
        ShowOldest();
    }

    private void Drop()
    {
        if (_shown == ConsentQueue.None)
        {
            return;
        }

        OneTrust.Drop(_shown);
        ShowOldest();
    }
}
