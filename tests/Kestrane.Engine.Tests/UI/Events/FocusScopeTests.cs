/*
 * Follows the keyboard selection as modals open, stack and close over a form. The constructor
 * builds a text field and a hidden modal with two buttons, and xUnit runs it anew for each test.
 * Tests show or hide the modal, then send a script of keys and quoted text through Run, its steps
 * divided by bars, and check what is selected. A scope takes or returns the selection, while
 * hiding the modal is left to the handler of its Dismissed event.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Engine.Tests.UI.Events;

/// <summary>A form behind a modal: the modal takes the keyboard, keeps it, gives it back, and Escape dismisses it.</summary>
public sealed class FocusScopeTests
{
    private readonly FormScene _form = new();
    private readonly InputField _behind;
    private readonly SceneObject _modal;
    private readonly Button _close;
    private readonly Button _ok;
    private int _dismissed;

    public FocusScopeTests()
    {
        _behind = _form.AddField("Behind", new Vector2(540f, 1600f));
        _modal = _form.Ui.Element("Modal", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        // Added before OK, so this is the control that the modal selects when it opens.
        _close = _form.Ui.AddButton("Close", new Vector2(540f, 1200f), new Vector2(200f, 120f), _modal).Button;
        _ok = _form.Ui.AddButton("OK", new Vector2(540f, 800f), new Vector2(200f, 120f), _modal).Button;
        FocusScope scope = _modal.AddComponent<FocusScope>();
        scope.Dismissed += () =>
        {
            _dismissed++;
            // The scope reports Escape but does not close anything itself. Hiding the modal here
            // is what gives the keyboard back.
            _modal.SetActive(false);
        };
        // Hidden before the first frame runs, so the modal has not claimed the keyboard when a
        // test begins.
        _modal.SetActive(false);
        _form.Ui.Runtime.RunFrame();
    }

    private EventSystem Events => _form.Events;

    [Fact]
    public void An_opened_modal_takes_the_keyboard_and_keeps_tab_and_typing_inside()
    {
        _form.Run("Tab|\"Anna\"");
        Assert.Same(_behind.SceneObject, Events.Selected);

        _modal.SetActive(true);
        // The modal takes the selection before the text is delivered, so the x does not reach the
        // field behind.
        _form.Run("\"x\"");
        Assert.Same(_close.SceneObject, Events.Selected);

        _form.Run("Tab|Tab");
        Assert.Same(_close.SceneObject, Events.Selected); // round the two controls and back
        // Goes to OK and back to Close. The text and the Backspace must leave the field's contents
        // alone.
        _form.Run("Tab|Shift+Tab|\"typed\"|Backspace");
        Assert.Same(_close.SceneObject, Events.Selected);
        Assert.Equal("Anna", _behind.Text);

        int presses = 0;
        _ok.Clicked += () => presses++;
        // Code can select outside the modal, but the scope takes the selection back before the
        // next keys arrive. Enter does not press OK either.
        Events.SetSelected(_behind.SceneObject);
        _form.Run("\"y\"|Enter");
        Assert.Equal(("Anna", 0), (_behind.Text, presses));
    }

    [Fact]
    public void Escape_dismisses_the_modal_and_the_keyboard_goes_back_to_the_control_behind()
    {
        _form.Run("Tab");
        _modal.SetActive(true);
        // Moves off the modal's first control, so the return does not depend on where inside the
        // modal the selection was.
        _form.Run("Tab");

        _form.Run("Escape");

        Assert.Equal(1, _dismissed);
        Assert.False(_modal.ActiveSelf);
        Assert.Same(_behind.SceneObject, Events.Selected);
        // The field accepts text again, and Escape with no modal open raises no further dismissal.
        _form.Run("\"B\"|Escape");
        Assert.Equal(("B", 1), (_behind.Text, _dismissed));
    }

    [Fact]
    public void A_focus_request_selects_the_first_interactable_control_unless_a_modal_holds_the_keyboard()
    {
        SceneObject page = _form.Ui.Element("Page", new Vector2(540f, 400f), new Vector2(1080f, 400f));
        Button disabled = _form.Ui.AddButton("Disabled", new Vector2(300f, 200f), new Vector2(200f, 120f), page).Button;
        Button enabled = _form.Ui.AddButton("Enabled", new Vector2(700f, 200f), new Vector2(200f, 120f), page).Button;
        disabled.Interactable = false;

        page.SetActive(false);
        // The page is hidden, so the request finds nothing to select.
        Events.FocusFirstIn(page);
        _form.Ui.Runtime.RunFrame();
        Assert.Null(Events.Selected);

        page.SetActive(true);
        _modal.SetActive(true);
        // The modal opened in the same frame wins over the request for the page behind it.
        Events.FocusFirstIn(page);
        _form.Ui.Runtime.RunFrame();
        Assert.Same(_close.SceneObject, Events.Selected);

        _form.Run("Escape");
        Events.FocusFirstIn(page);
        _form.Ui.Runtime.RunFrame();
        // The first button on the page is not interactable, so the second gets the selection.
        Assert.Same(enabled.SceneObject, Events.Selected);
    }

    [Fact]
    public void Modals_stack_each_gives_the_keyboard_back_to_the_one_below_and_one_closed_underneath_leaves_it_on_top_then_behind_both()
    {
        SceneObject second = _form.Ui.Element("Second", new Vector2(540f, 960f), new Vector2(600f, 600f));
        Button yes = _form.Ui.AddButton("Yes", new Vector2(300f, 300f), new Vector2(200f, 120f), second).Button;
        second.SetActive(false);
        // The scope is added while its object is hidden, so it takes nothing until it is shown.
        second.AddComponent<FocusScope>().Dismissed += () => second.SetActive(false);
        _form.Run("Tab");

        _modal.SetActive(true);
        _form.Run("Tab");
        Assert.Same(_ok.SceneObject, Events.Selected);
        second.SetActive(true);
        _form.Ui.Runtime.RunFrame();
        Assert.Same(yes.SceneObject, Events.Selected);

        _form.Run("Escape");
        // Returns to OK, the control in use when the second modal opened, and not to the first
        // modal's initial one.
        Assert.Same(_ok.SceneObject, Events.Selected);
        _form.Run("Escape");
        Assert.Same(_behind.SceneObject, Events.Selected);

        // Closing a modal that is not on top leaves the selection in the one on top.
        _modal.SetActive(true);
        _form.Ui.Runtime.RunFrame();
        second.SetActive(true);
        _form.Ui.Runtime.RunFrame();
        _modal.SetActive(false);
        Assert.Same(yes.SceneObject, Events.Selected);
        // The top modal has a single control, so Tab comes round to it again.
        _form.Run("Tab");
        Assert.Same(yes.SceneObject, Events.Selected); // the keyboard stays in the modal on top

        // The one on top came over a control of the modal now closed: it gives the keyboard to what that one would have.
        _form.Run("Escape");
        Assert.Same(_behind.SceneObject, Events.Selected);
    }

    [Fact]
    public void Closing_a_modal_keeps_a_selection_made_outside_it_and_never_returns_to_a_hidden_control()
    {
        _modal.SetActive(true);
        _form.Ui.Runtime.RunFrame();
        Events.SetSelected(_behind.SceneObject); // by code, outside the modal, which came up with nothing selected
        // Hands nothing back, because the selection is no longer inside the modal being closed.
        _modal.SetActive(false);
        Assert.Same(_behind.SceneObject, Events.Selected);

        Events.SetSelected(_behind.SceneObject);
        _modal.SetActive(true);
        _form.Ui.Runtime.RunFrame();
        // Hides the control that the modal would return to, so closing it must end with nothing
        // selected.
        _behind.SceneObject.SetActive(false);
        _form.Run("Escape");
        Assert.Null(Events.Selected);
    }
}
