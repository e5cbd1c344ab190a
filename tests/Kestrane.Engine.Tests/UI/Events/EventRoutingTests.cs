/*
 * Feeds scripted pointer, wheel, key and text input to a UI scene and compares the handler calls
 * with an expected list. Small components at the end of the class write a line to a shared log
 * when they are called, and Step moves the pointer, runs one frame and returns the lines from that
 * frame. Target creates the objects that the pointer can hit; nesting them shows which events
 * climb to an ancestor. Further tests read the event system directly for selection, tab order, hit
 * order and what disabling it discards.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI.Events;

/// <summary>Which handler hears which pointer, wheel and key event, and in what order.</summary>
public sealed class EventRoutingTests
{
    /// <summary>
    /// Canvas points, far enough apart that 200-unit targets on them do not overlap. The canvas is
    /// 1080 by 1920 and the window half that, so two units make one pixel.
    /// </summary>
    private static readonly Vector2 left = new(300f, 960f);
    private static readonly Vector2 right = new(800f, 960f);
    private readonly UiScene _scene = new();
    private readonly List<string> _heard = [];

    private EventSystem Events => _scene.Runtime.FindFirst<EventSystem>()!;

    /// <summary>
    /// The image gives the pointer something to hit. With a parent, the centre is measured from the
    /// parent's corner, so (100, 100) puts a child exactly over a 200-unit parent.
    /// </summary>
    private SceneObject Target(string name, Vector2 center, SceneObject? parent = null)
    {
        SceneObject element = _scene.Element(name, center, new Vector2(200f, 200f), parent);
        element.AddComponent<Image>();
        return element;
    }

    /// <summary>Moves (or presses, or releases) the pointer to a canvas point and runs a frame; returns what was heard.</summary>
    private string[] Step(Vector2 canvasPoint, bool? down = null)
    {
        // Cleared before the frame, so lines logged by direct calls between steps are dropped too.
        _heard.Clear();
        _scene.Input.MoveTo(_scene.Screen(canvasPoint));
        // Null leaves the button as it is, which lets a step move a held pointer.
        if (down is { } pressed)
        {
            _scene.Input.PointerDown = pressed;
        }

        _scene.Runtime.RunFrame();
        // Returns a copy, since the next step empties the list.
        return [.. _heard];
    }

    [Fact]
    public void Hover_press_drag_and_release_reach_the_handlers_under_the_pointer_in_order()
    {
        SceneObject a = Target("A", left);
        SceneObject b = Target("B", right);
        a.AddComponent<Probe>(p => p.Log = _heard);
        b.AddComponent<Probe>(p => p.Log = _heard);
        // Covers B without a handler of its own, so what B hears below has climbed from this
        // child.
        Target("Inside B", new Vector2(100f, 100f), b);
        _scene.Runtime.RunFrame();

        Assert.Equal(["A enter"], Step(left));
        Assert.Equal(["A exit", "B enter"], Step(right));
        // The press is delivered before the selection changes.
        Assert.Equal(["B down", "B select"], Step(right, down: true));
        Assert.Same(b, Events.Selected);
        Assert.Empty(Step(right + new Vector2(19f, 0f))); // 9.5 pixels: short of a drag
        // 20 units are 10 pixels, which is enough to begin. The beginning and the first movement
        // arrive in the same frame.
        Assert.Equal(["B begin drag", "B drag 1"], Step(right + new Vector2(20f, 0f)));
        // The pointer is held but has not moved, so no further drag event is sent.
        Assert.Empty(Step(right + new Vector2(20f, 0f)));
        // B keeps receiving the drag although the pointer is over A. Hover still follows the
        // pointer, and A can tell that a drag is under way.
        Assert.Equal(["B exit", "A enter dragging", "B drag 1"], Step(left));
        Assert.Equal(["B up", "B end drag"], Step(left, down: false)); // released elsewhere: no click

        // Pressing A reaches its down handler first; then the old selection is told, and then the
        // new one.
        Assert.Equal(["A down", "B deselect", "A select"], Step(left, down: true));
        Assert.Equal(["A up", "A click"], Step(left, down: false));
        Assert.Empty(Step(left));
        Assert.Equal(["A exit", "B enter"], Step(right)); // the drag is over

        _scene.Input.Scroll(new Vector2(0f, 2f));
        // The wheel goes to the object under the pointer after this frame's move, not to the one
        // it was over before.
        Assert.Equal(["B exit", "A enter", "A scroll 2"], Step(left));
        _scene.Input.Key(KeyCode.Enter);
        _scene.Input.Type("é");
        // Keys and text reach A because the earlier press selected it. E9 is the hexadecimal code
        // point of é.
        Assert.Equal(["A key Enter", "A text E9"], Step(left));

        b.SetActive(false);
        Assert.Equal(["A exit"], Step(right));
    }

    [Fact]
    public void A_press_and_release_that_stay_put_click_a_drag_taken_by_an_ancestor_does_not()
    {
        SceneObject list = Target("List", right);
        list.AddComponent<Dragger>(d => d.Log = _heard);
        SceneObject item = Target("Item", new Vector2(100f, 100f), list);
        item.AddComponent<Clicker>(c => c.Log = _heard);
        _scene.Runtime.RunFrame();

        Step(right, down: true);
        Assert.Equal(["click"], Step(right, down: false));
        Assert.Same(item, Events.Selected); // a click handler alone is what gets selected

        Step(right, down: true);
        // 40 units are 20 pixels, past the threshold. The item has no drag handler, so the list
        // above it takes the drag.
        Assert.Equal(["begin drag"], Step(right + new Vector2(0f, 40f)));
        // The pointer is back over the item where it was pressed, but the drag has cancelled the
        // click.
        Assert.Equal(["end drag"], Step(right, down: false));

        // A drag's end goes to the drag handler even when the press had no down handler to hear the release.
        Events.DragThreshold = 100f;
        // The same 20-pixel movement now falls short of the threshold, so the press stays a click.
        Step(right, down: true);
        Assert.Empty(Step(right + new Vector2(0f, 40f)));
        Assert.Equal(["click"], Step(right, down: false));
    }

    [Fact]
    public void Tab_goes_through_the_controls_by_canvas_order_wraps_round_and_skips_those_not_interactable()
    {
        (Button a, _) = _scene.AddButton("A", left, new Vector2(200f, 200f));
        (Button off, _) = _scene.AddButton("Off", new Vector2(540f, 300f), new Vector2(200f, 200f));
        (Button b, _) = _scene.AddButton("B", right, new Vector2(200f, 200f));
        off.Interactable = false;
        SceneObject under = _scene.Scene.CreateObject("Under", null, new RectTransform());
        // The lower sort order puts this canvas first in the tab order, although it was created
        // after the buttons.
        under.AddComponent<Canvas>(c => c.SortOrder = -1);
        Button first = under.CreateChild("First", new RectTransform()).AddComponent<Button>();
        _scene.Runtime.RunFrame();
        string Tab(bool shift = false)
        {
            _scene.Input.Key(KeyCode.Tab, shift: shift);
            _scene.Runtime.RunFrame();
            return Events.Selected?.Name ?? "none";
        }

        // The fourth Tab wraps from B to First, and Shift+Tab from First wraps back to B. The
        // button that is not interactable is skipped in both directions.
        Assert.Equal(["First", "A", "B", "First", "B"], new[] { Tab(), Tab(), Tab(), Tab(), Tab(shift: true) });
        Events.SetSelected(null);
        Assert.Equal("B", Tab(shift: true)); // backwards from nothing starts at the end
        Events.SetSelected(null);
        Assert.Equal("First", Tab());
        Assert.Same(first.SceneObject, Events.Selected);

        // With Off already disabled, this leaves no control to go to, and neither Tab nor a focus
        // request may select one.
        foreach (Button button in new[] { a, b, first })
        {
            button.Interactable = false;
        }

        Events.SetSelected(null);
        Assert.Equal("none", Tab());
        // The request is carried out by the next frame, so a frame must run before the selection
        // is checked.
        Events.FocusFirstIn(_scene.CanvasObject);
        _scene.Runtime.RunFrame();
        Assert.Null(Events.Selected);
    }

    [Fact]
    public void Selection_is_heard_by_the_selected_object_itself_not_its_parent()
    {
        SceneObject parent = Target("Parent", left);
        parent.AddComponent<Probe>(p => p.Log = _heard);
        SceneObject child = Target("Child", new Vector2(100f, 100f), parent);
        _scene.Runtime.RunFrame();

        Events.SetSelected(child);
        _scene.Input.Key(KeyCode.Enter);
        _scene.Input.Type("x");
        // The child has the selection and no handlers, so the key and the text are dropped. They
        // do not climb to the parent as pointer events do.
        _scene.Runtime.RunFrame();
        Events.SetSelected(parent);
        // Selecting the object that is already selected raises no second report.
        Events.SetSelected(parent);

        Assert.Equal(["Parent select"], _heard);
    }

    [Fact]
    public void Overlay_canvases_are_hit_before_screen_camera_canvases_and_offscreen_ones_never()
    {
        Camera Camera(RenderTexture? target) => _scene.Scene.CreateObject("Camera").AddComponent<Camera>(c => c.TargetTexture = target);
        // Builds a canvas shown through the given camera. It scales to the same reference size as
        // the main one, so its panel lies under the same window point.
        SceneObject Layer(string name, Camera camera, int order)
        {
            SceneObject root = _scene.Scene.CreateObject(name, null, new RectTransform());
            root.AddComponent<Canvas>(c => (c.TargetCamera, c.SortOrder) = (camera, order));
            root.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
            SceneObject panel = _scene.Element($"{name} panel", left, new Vector2(200f, 200f), root);
            panel.AddComponent<Image>();
            return panel;
        }

        using var texture = new RenderTexture(540, 960); // the size of the window, so its panel lies under the same point
        SceneObject screen = Layer("Screen", Camera(null), -5);
        // Has the highest sort order here, so it would win if canvases drawn to a texture took
        // part.
        SceneObject offscreen = Layer("Offscreen", Camera(texture), 9);
        SceneObject overlay = Target("Overlay", left);
        _scene.Runtime.RunFrame();

        Assert.Same(overlay, Events.Raycast(_scene.Screen(left)));
        SceneObject below = _scene.Scene.CreateObject("Below", null, new RectTransform());
        below.AddComponent<Canvas>(c => c.SortOrder = -1);
        below.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
        _scene.Element("Below panel", left, new Vector2(200f, 200f), below).AddComponent<Image>();
        _scene.Runtime.RunFrame();
        Assert.Same(overlay, Events.Raycast(_scene.Screen(left))); // later in the hierarchy, but sorted below
        below.SetActive(false);
        overlay.SetActive(false);
        // No overlay is left, so the canvas drawn by the window's camera is hit despite its order
        // of -5.
        Assert.Same(screen, Events.Raycast(_scene.Screen(left)));
        screen.SetActive(false);
        Assert.Null(Events.Raycast(_scene.Screen(left)));
        // Shows that the empty result above comes from where the canvas is drawn, not from its
        // being inactive.
        Assert.True(offscreen.ActiveInHierarchy);
    }

    [Fact]
    public void The_release_goes_to_the_pressed_handler_or_its_neighbour_and_selection_to_the_pressed_object()
    {
        SceneObject list = Target("List", left);
        list.AddComponent<Clicker>(c => c.Log = _heard);
        SceneObject row = Target("Row", new Vector2(100f, 100f), list);
        row.AddComponent<Upper>(u => u.Log = _heard); // first on the row, but not what was pressed
        row.AddComponent<Probe>(p => p.Log = _heard);
        SceneObject panel = Target("Panel", right);
        panel.AddComponent<Clicker>(c => c.Log = _heard);
        SceneObject split = Target("Split", new Vector2(100f, 100f), panel);
        split.AddComponent<Downer>(d => d.Log = _heard);
        split.AddComponent<Upper>(u => u.Log = _heard);
        _scene.Runtime.RunFrame();

        // Moves there first, so that the enter event stays out of the next step's list.
        Step(left);
        Assert.Equal(["Row down", "Row select"], Step(left, down: true));
        Assert.Same(row, Events.Selected);
        // The probe took the press, so it hears the release and the click. The other release
        // handler on the row and the click handler on the list stay silent.
        Assert.Equal(["Row up", "Row click"], Step(left, down: false));

        Step(right);
        Assert.Equal(["down", "Row deselect"], Step(right, down: true));
        Assert.Same(split, Events.Selected); // the down handler's object, not the click handler's above it
        // The handler that took the press cannot hear a release, so the other component on that
        // object does. The click climbs to the panel.
        Assert.Equal(["up", "click"], Step(right, down: false));
    }

    [Fact]
    public void A_disabled_event_system_forgets_the_press_and_the_default_clipboard_is_the_process_own()
    {
        SceneObject a = Target("A", left);
        a.AddComponent<Probe>(p => p.Log = _heard);
        _scene.Runtime.RunFrame();
        Step(left, down: true);

        Events.Enabled = false;
        Events.Enabled = true;
        // Hover was forgotten along with the press, so A is entered again although the pointer has
        // not moved.
        Assert.Equal(["A enter"], Step(left, down: false)); // no release, no click: the press was forgotten

        Assert.Null(Events.Clipboard);
        // With no clipboard assigned, a fallback is used that starts empty and keeps its text
        // between calls.
        Assert.Equal(string.Empty, Events.ActiveClipboard.GetText());
        Events.ActiveClipboard.SetText("kept");
        Assert.Equal("kept", Events.ActiveClipboard.GetText());
    }

    [Fact]
    public void A_disabled_event_system_forgets_a_drag_under_way_and_the_focus_asked_for_and_a_held_pointer_presses_afresh()
    {
        SceneObject a = Target("A", left);
        a.AddComponent<Probe>(p => p.Log = _heard);
        _scene.AddButton("Button", right, new Vector2(200f, 200f));
        _scene.Runtime.RunFrame();
        Step(left, down: true);
        Assert.Equal(["A begin drag", "A drag 1"], Step(left + new Vector2(20f, 0f)));
        // Asked for but not yet carried out, since no frame runs before the event system is
        // disabled.
        Events.FocusFirstIn(_scene.CanvasObject);

        Events.Enabled = false;
        Events.Enabled = true;
        // The button is still held, so the first frame afterwards counts as a new press at the
        // current point. There is no select line because A kept the selection.
        Assert.Equal(["A enter", "A down"], Step(left + new Vector2(20f, 0f)));
        Assert.Same(a, Events.Selected);
        // The movement made before the disabling no longer counts, so the release is a click and
        // not the end of a drag.
        Assert.Equal(["A up", "A click"], Step(left + new Vector2(20f, 0f), down: false));
    }

    /// <summary>
    /// Logs its object's name with the event, which tells several probes in one log apart. It
    /// handles the pointer, drag, wheel, selection and key events, so a missing line means that the
    /// event was not delivered.
    /// </summary>
    private sealed class Probe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IDragHandler, IScrollHandler, ISelectHandler, IKeyHandler
    {
        /// <summary>
        /// Tests replace this with the shared list when they add the component; without that, the
        /// lines would go to a list of its own.
        /// </summary>
        public List<string> Log { get; set; } = [];

        public void OnPointerEnter(PointerEvent pointer) => Log.Add($"{Name} enter{(pointer.IsDragging ? " dragging" : string.Empty)}");

        public void OnPointerExit(PointerEvent pointer) => Log.Add($"{Name} exit");

        public void OnPointerDown(PointerEvent pointer) => Log.Add($"{Name} down{(pointer.IsDragging ? " dragging" : string.Empty)}");

        public void OnPointerUp(PointerEvent pointer) => Log.Add($"{Name} up");

        public void OnPointerClick(PointerEvent pointer) => Log.Add($"{Name} click");

        public void OnBeginDrag(PointerEvent pointer) => Log.Add($"{Name} begin drag");

        /// <summary>
        /// Writes 1 while the event says that a drag is under way and 0 otherwise, so the expected
        /// lines check that flag too.
        /// </summary>
        public void OnDrag(PointerEvent pointer) => Log.Add($"{Name} drag {(pointer.IsDragging ? 1 : 0)}");

        public void OnEndDrag(PointerEvent pointer) => Log.Add($"{Name} end drag");

        public void OnScroll(PointerEvent pointer) => Log.Add($"{Name} scroll {pointer.Wheel.Y}");

        public void OnSelect() => Log.Add($"{Name} select");

        public void OnDeselect() => Log.Add($"{Name} deselect");

        public void OnKey(KeyEvent key) => Log.Add($"{Name} key {key.Key}");

        public void OnText(int codepoint) => Log.Add($"{Name} text {codepoint:X}");
    }

    /// <summary>
    /// Handles clicks and nothing else, so presses, releases and drags over it have to find another
    /// handler.
    /// </summary>
    private sealed class Clicker : Component, IPointerClickHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerClick(PointerEvent pointer) => Log.Add("click");
    }

    private sealed class Dragger : Component, IDragHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnBeginDrag(PointerEvent pointer) => Log.Add("begin drag");

        /// <summary>
        /// Left empty so that the log shows just where a drag begins and ends.
        /// </summary>
        public void OnDrag(PointerEvent pointer)
        {
        }

        public void OnEndDrag(PointerEvent pointer) => Log.Add("end drag");
    }

    /// <summary>
    /// Takes a press without being able to hear its release, which forces the release to go
    /// elsewhere.
    /// </summary>
    private sealed class Downer : Component, IPointerDownHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerDown(PointerEvent pointer) => Log.Add("down");
    }

    /// <summary>
    /// Hears a release without taking the press, the counterpart of the component above.
    /// </summary>
    private sealed class Upper : Component, IPointerUpHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnPointerUp(PointerEvent pointer) => Log.Add("up");
    }
}
