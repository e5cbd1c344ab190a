/*
 * Builds a small scene with a two-entry language modal, a button that shows the language in use, a
 * language switcher and a translated label, and checks how one choice runs through them. A test
 * turns a toggle on; ModalDropdown turns that into an index, and its listeners change the
 * language, the button text and the log. The scene callback in the constructor fills the fields,
 * so it has to run before a test touches them. xUnit makes a new instance per test, which keeps
 * _entries and _selected from carrying over.
 */
using Kestrane.Assessment.Tests.Fakes;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

/// <summary>
/// xUnit runs classes of the same collection one after another, so tests that replace process-wide
/// state do not overlap.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LanguageModalTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly LocalizationService _translations;
    private readonly List<Toggle> _entries = [];
    private readonly List<int> _selected = [];
    /// <summary>
    /// This and the fields below are assigned in the scene callback and not in the constructor
    /// body, hence null!.
    /// </summary>
    private Label _buttonLabel = null!;
    private Label _localized = null!;
    private ModalDropdown _modal = null!;
    private SceneObject _modalObject = null!;
    private Button _button = null!;

    public LanguageModalTests()
    {
        _translations = TestTranslations.Register(_world.Store);
        _world.Runtime.Scenes.Register("Welcome", scene =>
        {
            _modalObject = scene.CreateObject("Language Modal");
            _modalObject.SetActive(false);
            // Lets a test turn the chosen entry off with no other entry on.
            var group = _modalObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
            foreach (string name in new[] { "English", "Italiano" })
            {
                SceneObject entry = _modalObject.CreateChild(name);
                _entries.Add(entry.AddComponent<Toggle>(t => t.Group = group));
                entry.CreateChild("label").AddComponent<Label>(l => l.Text = name);
            }

            // The position in this list is the index reported on a choice, so it must keep the
            // same order as _languages below: 0 is English, 1 is Italiano.
            _modal = _modalObject.AddComponent<ModalDropdown>(m => m._toggleList = [.. _entries]);
            SceneObject buttonObject = scene.CreateObject("Language Button");
            _button = buttonObject.AddComponent<Button>();
            _buttonLabel = buttonObject.CreateChild("label").AddComponent<Label>();
            buttonObject.AddComponent<ButtonLanguage>(b =>
            {
                b._modal = _modal;
                // Gives the button a text before anything has been chosen, as no toggle is on at
                // the start.
                b._lastText = "English";
            });
            scene.CreateObject("Language Switch").AddComponent<ChangeLanguage>(c =>
            {
                c._modal = _modal;
                // One entry is a language name and the other a culture code; index 1 is expected
                // to select the language named Italian.
                c._languages = ["English", "it-IT"];
            });
            SceneObject title = scene.CreateObject("Title");
            _localized = title.AddComponent<Label>();
            title.AddComponent<LocalizedLabel>(l => l.Key = "areas.selected");
        });
        _world.Runtime.Scenes.Load("Welcome");
        // Has to follow Load, because _modal does not exist until the callback has run.
        _modal.OnSelected += _selected.Add;
        _world.Runtime.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_button_opens_the_modal_and_names_the_language_in_use()
    {
        Assert.Equal("English", _buttonLabel.Text);

        _button.Press();

        Assert.True(_modalObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_an_entry_switches_language_through_both_listeners_and_retranslates_at_once()
    {
        _button.Press();
        using var capture = LogCapture.Begin();

        _entries[1].IsOn = true;

        Assert.Equal("Italian", _translations.CurrentLanguage!.Name);
        // One toggle change is reported twice, as both registered listeners pass it on; the two
        // log counts below are doubled for the same reason.
        Assert.Equal([1, 1], _selected);
        Assert.Equal(2, capture.Messages.Count(m => m == "1"));
        Assert.Equal(2, capture.Messages.Count(m => m == "[Change Lang] it-IT"));
        Assert.Equal("Italiano", _buttonLabel.Text);
        // No frame has run since the toggle changed, so the label must have been retranslated
        // within the change itself.
        Assert.Equal("aree selezionate", _localized.Text);
    }

    [Fact]
    public void An_off_report_selects_nothing_but_the_button_still_records_the_last_label()
    {
        _button.Press();
        _entries[1].IsOn = true;
        // Clearing the list and spoiling the button text leaves the off report as the one source
        // of what is asserted below.
        _selected.Clear();
        _buttonLabel.Text = "stale";

        _entries[1].IsOn = false;

        Assert.Empty(_selected);
        Assert.Same(_entries[1], _modal.GetLastClickedToggle());
        Assert.Equal("Italiano", _buttonLabel.Text);
    }

    [Fact]
    public void An_entry_without_a_language_changes_nothing_and_the_first_entry_switches_back()
    {
        SceneObject modalObject = _world.Runtime.CreateObject("Three entries");
        Toggle[] toggles = [.. Enumerable.Range(0, 3).Select(i => modalObject.CreateChild("Entry " + i).AddComponent<Toggle>())];
        ModalDropdown modal = modalObject.AddComponent<ModalDropdown>(m => m._toggleList = toggles);
        _world.Runtime.CreateObject("Switch").AddComponent<ChangeLanguage>(c =>
        {
            c._modal = modal;
            c._languages = ["English", "it-IT"];
        });

        // Index 2 lies past the two languages, so the current language must stay English.
        toggles[2].IsOn = true;
        Assert.Equal("English", _translations.CurrentLanguage!.Name);

        toggles[1].IsOn = true;
        Assert.Equal("Italian", _translations.CurrentLanguage!.Name);
        toggles[0].IsOn = true;
        Assert.Equal("English", _translations.CurrentLanguage!.Name);
    }

    [Fact]
    public void A_modal_without_a_toggle_list_removes_itself_and_one_with_an_empty_list_names_no_toggle()
    {
        ModalDropdown none = _world.Runtime.CreateObject("No list").AddComponent<ModalDropdown>();
        ModalDropdown empty = _world.Runtime.CreateObject("Empty list").AddComponent<ModalDropdown>(m => m._toggleList = []);
        SceneObject removedObject = _world.Runtime.CreateObject("Removed");
        Toggle toggle = removedObject.CreateChild("Entry").AddComponent<Toggle>();
        ModalDropdown removed = removedObject.AddComponent<ModalDropdown>(m => m._toggleList = [toggle]);
        // Both callbacks below share this flag, so one assertion covers the modal without a list
        // and the destroyed one.
        bool called = false;

        none.RegisterAction(_ => called = true);
        none.Init();
        empty.Init();
        _world.Runtime.Destroy(removed);
        // Registering after the component is destroyed must not connect it to the toggle, which
        // still exists and is switched next.
        removed.RegisterAction(_ => called = true);
        toggle.IsOn = true;

        Assert.True(none.IsDestroyed);
        Assert.Null(none.GetLastClickedToggle());
        Assert.Null(empty.GetLastClickedToggle());
        Assert.False(empty.IsDestroyed);
        Assert.False(called);
    }

    [Fact]
    public void A_term_picked_by_an_index_falls_back_to_the_default_term()
    {
        Label label = _world.Runtime.Scenes.ActiveScene!.CreateObject("Chosen").AddComponent<Label>();
        var change = label.SceneObject.AddComponent<ChangeTerm>(c =>
        {
            c._defaultTerm = "phototype.1";
            // Only index 2 has its own term: Change(2) gives "Type III", while Change(7) finds no
            // entry and uses phototype.1, "Type I".
            c._termsMap[2] = new Term("phototype.3");
            c._text = label;
        });

        change.Change(2);
        Assert.Equal("Type III", label.Text);
        change.Change(7);

        Assert.Equal("Type I", label.Text);

        // Without a default term an index without its own term empties the label.
        var bare = label.SceneObject.AddComponent<ChangeTerm>(c => c._text = label);
        // The label still reads "Type I" here, so an empty text shows that it was cleared and not
        // merely left alone.
        bare.Change(7);
        Assert.Equal(string.Empty, label.Text);
    }
}
