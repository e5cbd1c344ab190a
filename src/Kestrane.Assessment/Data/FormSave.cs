using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The registration form's save: the form goes into the record; with the client's consent, the three personal
/// values and the form-completed flag go into the store and the consent submission starts. Without consent
/// (the page left backwards past the gated button) no personal value is stored and nothing is sent.
/// </summary>
public sealed class FormSave : Component, ISave
{
    internal InputField? _name;
    internal InputField? _surname;
    internal InputField? _mail;
    internal Toggle? _privacyToggle;

    public void Save()
    {
        string name = _name!.Text;
        string surname = _surname!.Text;
        string mail = _mail!.Text;
        bool privacy = _privacyToggle!.IsOn;
        Database.clientData = new ClientData(name, surname, mail, privacy);

        // Without consent nothing personal is kept, not even values stored by an earlier save with consent.
        IKeyValueStore store = Services.Get<IKeyValueStore>();
        store.SetString("email", privacy ? mail : string.Empty);
        store.SetString("name", privacy ? name : string.Empty);
        store.SetString("surname", privacy ? surname : string.Empty);

        store.SetInt(Database.UserFormCompleted, 1);
        store.Flush();
        if (privacy)
        {
            _ = new OneTrust();
        }
    }
}
