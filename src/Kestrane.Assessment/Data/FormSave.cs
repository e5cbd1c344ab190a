using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The registration form's save: the form, its values trimmed as the gate judged them, goes into the record. With
/// the client's consent and while the user is not registered yet, the three personal values and the form-completed
/// flag go into the store and the consent submission starts. Every save first ends the submission running, so a
/// withdrawn consent stops it and a new save replaces it; without consent no personal value is kept.
/// </summary>
public sealed class FormSave : Component, ISave
{
    internal InputField? _name;
    internal InputField? _surname;
    internal InputField? _mail;
    internal Toggle? _privacyToggle;

    public void Save()
    {
        string name = _name!.Text.Trim();
        string surname = _surname!.Text.Trim();
        string mail = _mail!.Text.Trim();
        bool privacy = _privacyToggle!.IsOn;
        Database.clientData = new ClientData(name, surname, mail, privacy);

        IKeyValueStore store = Services.Get<IKeyValueStore>();
        OneTrust.EndRunning();

        // The values are kept only for a record still to be sent; a registered user's would never be erased.
        bool keep = privacy && store.GetInt(Database.UserRegisteredKey) == 0;
        store.SetString("email", keep ? mail : string.Empty);
        store.SetString("name", keep ? name : string.Empty);
        store.SetString("surname", keep ? surname : string.Empty);
        store.SetInt(Database.ConsentRefusedKey, 0);
        store.SetInt(Database.UserFormCompleted, 1);
        store.Flush();
        if (keep)
        {
            _ = new OneTrust();
        }
    }
}
