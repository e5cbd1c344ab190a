using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The registration form's save: the form, its values trimmed and composed as the gate judged them, goes into the record, and
/// the client's full name becomes the assessment's user name (still editable on the welcome page). With the
/// client's consent, while this client is not registered yet, their consent record is queued (or takes the new
/// values in its place) and sent; saved without consent, this client's record is ended and erased. The records of
/// earlier clients are never touched here.
/// </summary>
public sealed class FormSave : Component, ISave
{
    internal InputField? _name;
    internal InputField? _surname;
    internal InputField? _mail;
    internal Toggle? _privacyToggle;

    public void Save()
    {
        string name = EntryRules.Prepare(_name!.Text);
        string surname = EntryRules.Prepare(_surname!.Text);
        string mail = EntryRules.Prepare(_mail!.Text);
        bool privacy = _privacyToggle!.IsOn;
        Database.clientData = new ClientData(name, surname, mail, privacy);
        Database.SaveUsername(string.Join(' ', new[] { name, surname }.Where(part => part.Length > 0)));

        IKeyValueStore store = Services.Get<IKeyValueStore>();
        var record = new PendingConsent(name, surname, mail);

        // A registered client's record was delivered: there is nothing left to send or erase.
        bool send = privacy && record.IsComplete && store.GetInt(Database.UserRegisteredKey) == 0;
        if (send)
        {
            OneTrust.PutCurrentClient(record);
        }
        else
        {
            OneTrust.WithdrawCurrentClient();
        }

        store.SetInt(Database.UserFormCompleted, 1);
        store.Flush();
        if (send)
        {
            _ = new OneTrust();
        }
    }
}
