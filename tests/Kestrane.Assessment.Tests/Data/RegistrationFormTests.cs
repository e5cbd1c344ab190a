/*
 * Checks the registration page from typing to saving. The constructor builds three input fields, a
 * privacy toggle and a continue button, and joins them with an ActivateButtonOnCondition gate.
 * Changes to a field or the toggle make the gate judge the form again, and FieldHint names a
 * field's fault once the user has left it. FormSave then writes the trimmed values to Database and
 * settles the consent records in the store. Tests that need FormSave or FieldHint add it
 * themselves, because the gate works without them.
 */
using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>
/// The form is saved into Database's static fields, so this class must not run beside others that
/// use them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RegistrationFormTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly SceneObject _page;
    private readonly InputField _name;
    private readonly InputField _surname;
    private readonly InputField _mail;
    private readonly Toggle _privacy;
    private readonly Button _continue;
    private readonly ActivateButtonOnCondition _gate;

    public RegistrationFormTests()
    {
        _world.Runtime.Scenes.Register("Form", scene => scene.CreateObject("registration"));
        _page = _world.Runtime.Scenes.Load("Form")!.RootObjects[0];
        _name = Field("name", InputContentType.Name);
        _surname = Field("surname", InputContentType.Name);
        _mail = Field("mail", InputContentType.EmailAddress);
        _privacy = _page.CreateChild("privacy").AddComponent<Toggle>();
        _continue = _page.CreateChild("continue").AddComponent<Button>();
        _gate = _page.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._inputs = [_name, _surname, _mail];
            g._toggles = [_privacy];
            g._cta = _continue;
        });
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Anna Maria", "Rossi", "anna@ab.com", true)]
    [InlineData("Anna", "D'Arco", "anna@ab.com", true)]
    [InlineData("Anna-Maria", "O’Brien", "anna@ab.com", true)]
    [InlineData(" Anna ", " Rossi", " anna@ab.com  ", true)] // judged trimmed, as it is saved
    [InlineData("   ", "Rossi", "anna@ab.com", false)]         // only spaces
    [InlineData("Anna", "Rossi", "an na@ab.com", false)]       // a space inside the address stays in it
    [InlineData("Anna", "Rossi", "anna@a.com", true)]     // a one-letter label
    [InlineData("Anna", "Rossi", "anna@ab.museum", true)] // a long top-level name
    [InlineData("Anna", "Rossi", "annaab.com", false)]
    [InlineData("Anna", "Rossi!", "anna@ab.com", false)]
    public void The_continue_button_follows_every_keystroke(string name, string surname, string mail, bool pressable)
    {
        // Consent is given first, so the three texts alone decide whether the button can be
        // pressed.
        _privacy.IsOn = true;

        _name.Text = name;
        _surname.Text = surname;
        _mail.Text = mail;

        // No frame is run after the typing: the button must already be right when the setter
        // returns.
        Assert.Equal(pressable, _continue.Interactable);
    }

    [Fact]
    public void A_name_that_composing_makes_longer_than_its_field_holds_is_refused_not_cut()
    {
        _name.CharacterLimit = EntryRules.MaxNameLength;
        _privacy.IsOn = true;
        // A name exactly at the limit that composing leaves at the same length passes, which shows
        // that the refusal below comes from the growth and not from the 80 characters.
        Fill(new string('\u091C', EntryRules.MaxNameLength), "Rossi", "anna@ab.com");
        Assert.True(_continue.Interactable);

        // ज़ typed as one character is kept as ज and its nukta: the field holds the 80 typed, the record would get 160.
        _name.Text = new string('\u095B', EntryRules.MaxNameLength);
        Assert.Equal(EntryRules.MaxNameLength, _name.Text.Length);
        // The limit travels as the problem's detail, the value that fills the {0} place of a hint
        // text.
        Assert.Equal(new EntryProblem("entry.tooLong", "80"), ActivateButtonOnCondition.Problem(_name));
        Assert.False(_continue.Interactable);
    }

    [Fact]
    public void The_privacy_toggle_gates_a_valid_form_at_once()
    {
        Fill("Anna", "Rossi", "anna@ab.com");
        // Texts alone are not enough: all three are valid here and the toggle is still off.
        Assert.False(_continue.Interactable);

        _privacy.IsOn = true;

        Assert.True(_continue.Interactable);
    }

    [Theory]
    [InlineData(InputContentType.Pin, "", true)]
    [InlineData(InputContentType.Alphanumeric, "12a", false)]
    [InlineData(InputContentType.Standard, "", true)]
    [InlineData(InputContentType.Password, "", true)]
    [InlineData(InputContentType.IntegerNumber, "", true)]
    public void Other_content_types_pick_their_pattern(InputContentType type, string text, bool valid)
    {
        InputField field = Field("extra", type);
        // Sets the text without raising the change event, so the outcome comes from the direct
        // IsValid call below.
        field.SetTextWithoutNotify(text);
        _gate._inputs = [field];
        // The privacy toggle is off in this test and would fail the form whatever the field holds.
        _gate._toggles = [];

        Assert.Equal(valid, _gate.IsValid());
    }

    [Fact]
    public void A_disabled_gate_leaves_the_button_pressable_and_rechecks_when_enabled()
    {
        // A gate that is off must not keep the page blocked, so it lets go of the button at once.
        _gate.Enabled = false;
        Assert.True(_continue.Interactable);
        _name.Text = "O'Neil!";
        _privacy.IsOn = true;
        // Switching on and off again raises changes while the gate is disabled, and none of them
        // may reach the button.
        _privacy.IsOn = false;
        Assert.True(_continue.Interactable);
        Assert.Throws<ArgumentNullException>("input", () => ActivateButtonOnCondition.IsAcceptable(null!));

        _gate.Enabled = true;

        // Enabling judges the form as it now stands: the name ends in an exclamation mark and
        // consent is off, so the button is held again.
        Assert.False(_continue.Interactable);
    }

    [Fact]
    public void Without_consent_this_clients_record_ends_and_the_earlier_clients_records_stay()
    {
        var save = AddFormSave();
        ConsentQueue.Add(_world.Store, new PendingConsent("Gianna", "Bianchi", "earlier@ab.com"));
        // Marks Anna's record as the current client's, which is how saving can tell it from
        // Gianna's earlier one.
        ConsentQueue.SetCurrentClient(_world.Store, ConsentQueue.Add(_world.Store, new PendingConsent("Anna", "Rossi", "anna@ab.com")));
        Fill("Anna", "Rossi", "anna@ab.com");
        using var capture = LogCapture.Begin();

        // The privacy toggle was never switched on, so this is a save without consent.
        save.Save();

        Assert.Equal("Anna", Database.clientData.firstName);
        Assert.False(Database.clientData.privacy);
        // The form counts as completed even though consent was withheld.
        Assert.Equal(1, _world.Store.Flushed["isFormCompleted"]);
        // Only Gianna's three values may be left among the flushed texts. Ordinal order puts
        // capitals before small letters, hence the address last. Emptied entries are filtered out,
        // as a removed value may remain as an empty string.
        Assert.Equal(["Bianchi", "Gianna", "earlier@ab.com"], _world.Store.Flushed.Values.OfType<string>().Where(v => v.Length > 0).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(capture.Messages, m => m.StartsWith("[DB] Is User registered", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_left_with_a_refused_value_says_what_is_wrong_until_the_value_is_acceptable_or_emptied()
    {
        // A small table with just the terms this test meets. The name entry has a {0} place, which
        // the refused character fills: "Anna2" gives No “2”.
        var hints = new LocalizationService(_world.Store, [LocalizationTable.Parse(new StringReader("Key,English [en]\nentry.mail.nothingAfterAt,Nothing after the @.\nentry.mail.noDot,No dot.\nentry.name.character,No “{0}”.\n"), "hints.csv")], CultureInfo.GetCultureInfo("en-GB"));
        hints.Initialize();
        Services.Set(hints);
        SceneObject hint = _page.CreateChild("mail hint");
        Label text = hint.AddComponent<Label>();
        hint.SetActive(false);
        _mail.SceneObject.AddComponent<FieldHint>(h =>
        {
            h._input = _mail;
            h._hint = hint;
            h._text = text;
        });

        _mail.Text = "anna@";
        Assert.False(hint.ActiveSelf); // nothing while typing
        // Select followed by deselect stands for the user entering the field and leaving it, the
        // moment from which a fault is shown.
        _mail.OnSelect();
        _mail.OnDeselect();
        Assert.Equal((true, "Nothing after the @."), (hint.ActiveSelf, text.Text));
        _mail.Text = "anna@b";
        Assert.Equal((true, "No dot."), (hint.ActiveSelf, text.Text)); // still refused, for the fault left
        _mail.Text = "anna@ab.com";
        // The hint goes as soon as the value is acceptable, without waiting for the field to be
        // left.
        Assert.False(hint.ActiveSelf);
        _mail.OnSelect();
        _mail.OnDeselect();
        Assert.False(hint.ActiveSelf);

        // This second FieldHint shares the hint object and label with the first. That works here
        // because the mail field now holds an acceptable address and is not touched again.
        _name.SceneObject.AddComponent<FieldHint>(h =>
        {
            h._input = _name;
            h._hint = hint;
            h._text = text;
        });
        _name.Text = "Anna2";
        _name.OnSelect();
        _name.OnDeselect();
        Assert.Equal((true, "No “2”."), (hint.ActiveSelf, text.Text));

        // Emptied, the field has no fault left to name, while typing or once left.
        _name.Text = string.Empty;
        Assert.False(hint.ActiveSelf);
        _name.OnSelect();
        _name.OnDeselect();
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_form_is_saved_trimmed_and_a_registered_user_leaves_no_personal_value_behind()
    {
        FormSave save = AddFormSave();
        Fill(" Anna ", "D'Arco ", " anna@ab.com ");
        _privacy.IsOn = true;
        // Set before saving, because the save treats an already registered user differently: no
        // personal text may stay in the store.
        _world.Store.SetInt("isUserRegistered", 1);

        save.Save();

        Assert.Equal(("Anna", "D'Arco", "anna@ab.com"), (Database.clientData.firstName, Database.clientData.secondName, Database.clientData.mail));
        // Looks at what was flushed, not just at values in memory. Empty strings are allowed,
        // since they hold nothing personal.
        Assert.DoesNotContain(_world.Store.Flushed.Values.OfType<string>(), v => v.Length > 0);
        Assert.Equal("Anna D'Arco", Database.userName); // the welcome page starts with the name consent was given under
    }

    [Fact]
    public void The_user_name_round_trips_through_the_record()
    {
        InputField typed = Field("user", InputContentType.Name);
        typed.Text = "Giulia";
        // Save and Load are called directly, and the record between them is the only link: the
        // loader is given a different field and a label, never the typed one.
        _page.AddComponent<UsernameSave>(s => s._input = typed).Save();
        InputField shownIn = Field("again", InputContentType.Name);
        Label shownOn = _page.CreateChild("label").AddComponent<Label>();

        _page.AddComponent<UsernameLoad>(l =>
        {
            l._input = shownIn;
            l._text = shownOn;
        }).Load();

        Assert.Equal(("Giulia", "Giulia"), (shownIn.Text, shownOn.Text));
    }

    /// <summary>
    /// Adds the saver on request and leaves calling Save to the test, so the store and fields can
    /// be prepared first.
    /// </summary>
    private FormSave AddFormSave() => _page.AddComponent<FormSave>(f =>
    {
        f._name = _name;
        f._surname = _surname;
        f._mail = _mail;
        f._privacyToggle = _privacy;
    });

    /// <summary>
    /// Leaves the privacy toggle alone, so each test decides on consent itself.
    /// </summary>
    private void Fill(string name, string surname, string mail)
    {
        _name.Text = name;
        _surname.Text = surname;
        _mail.Text = mail;
    }

    /// <summary>
    /// The content type is set while the component is being added, and it selects the rule by which
    /// the gate judges the text.
    /// </summary>
    private InputField Field(string name, InputContentType type) =>
        _page.CreateChild(name).AddComponent<InputField>(f => f.ContentType = type);
}
