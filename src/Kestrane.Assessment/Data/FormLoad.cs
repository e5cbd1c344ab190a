using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Fills the registration form with a consent record that is still pending (saved with consent, not delivered
/// yet), so after a restart or a refusal the same client is not typed in again. Without a pending record the form
/// keeps what it shows.
/// </summary>
public sealed class FormLoad : Component, ILoad
{
    internal InputField? _name;
    internal InputField? _surname;
    internal InputField? _mail;
    internal Toggle? _privacyToggle;

    public void Load()
    {
        IKeyValueStore store = Services.Get<IKeyValueStore>();
        if (store.GetInt(Database.UserRegisteredKey) != 0 || !OneTrust.HoldsPendingValues(store))
        {
            return;
        }

        _name!.Text = store.GetString("name");
        _surname!.Text = store.GetString("surname");
        _mail!.Text = store.GetString("email");

        // The values are stored only with the client's consent.
        _privacyToggle!.IsOn = true;
    }

    // The start page is opened without a load, so the form fills itself when it first comes to life.
    protected override void OnCreate() => Load();
}
