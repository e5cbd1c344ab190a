using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Routes input to the interface, once per frame in the input phase (driven by <see cref="UiSystem"/>):
/// <list type="number">
/// <item>The pointer is ray-cast against raycast-target graphics, topmost first (last drawn wins); canvas groups
/// that do not block raycasts are skipped. The hit object's nearest handler up the hierarchy gets each event.</item>
/// <item>Enter/exit follow the hovered handler; a press goes to the down handler and selects the hit control;
/// a release goes to the same up handler, and a click only when released over the same click handler.</item>
/// <item>Moving past <see cref="DragThreshold"/> while pressed starts a drag; a drag that goes to another handler
/// than the press (a list under a button) cancels the click.</item>
/// <item>The wheel goes to the hovered scroll handler; keys and text to the selected object's key handlers.</item>
/// <item>Tab (Shift+Tab) moves the selection to the next (previous) interactable <see cref="Selectable"/> in
/// reading order (top to bottom, then along each row in the reading direction; canvas by canvas in drawing
/// order), wrapping round; the selected control does not see the Tab.</item>
/// <item>The arrow keys go to the nearest <see cref="ArrowKeyGrid"/> at or above the selection, which moves the
/// selection among its controls without pressing anything; with none, they reach the selected control.</item>
/// <item>While a <see cref="FocusScope"/> is in force (the last one enabled), Tab stays among its controls, keys
/// and text reach only a control inside it, and Escape dismisses it.</item>
/// <item><see cref="FocusFirstIn"/> selects where the keyboard starts under an object (a <see cref="FocusStart"/>,
/// else its first interactable control) at the next input phase, once the object's controls have settled (a page
/// that has just opened); a scope coming into force does the same for its own controls.</item>
/// </list>
/// </summary>
/// <remarks>
/// Each concern has its own type, and this one wires them: <see cref="PointerRaycaster"/> finds the hit,
/// <see cref="PointerRouter"/> turns the pointer into events (<see cref="HoverTracker"/>, <see cref="PressTracker"/>,
/// <see cref="DragTracker"/>), <see cref="FocusNavigator"/> finds the next control, <see cref="FocusScopeStack"/>
/// keeps the scopes, <see cref="PendingFocus"/> makes the selections asked for, <see cref="KeyRouter"/> hands on the
/// keys, and <see cref="Selection"/> holds what is selected.
/// </remarks>
public sealed class EventSystem : Component
{
    private readonly MemoryClipboard _memoryClipboard = new();
    private readonly Selection _selection = new();
    private readonly PointerRaycaster _raycaster;
    private readonly PointerRouter _pointer;
    private readonly FocusScopeStack _scopes;
    private readonly FocusNavigator _navigator;
    private readonly PendingFocus _pendingFocus;
    private readonly KeyRouter _keys;
    private readonly InputActivity _activity = new();

    public EventSystem()
    {
        // Raycasting and Tab order read the canvases in turn, never at once, so they share the lists.
        var canvases = new CanvasDrawingOrder();
        _raycaster = new PointerRaycaster(canvases);
        _pointer = new PointerRouter(_raycaster, _selection);
        _scopes = new FocusScopeStack(_selection);
        _navigator = new FocusNavigator(canvases, _selection, _scopes);
        _pendingFocus = new PendingFocus(_selection, _scopes, _navigator);
        _keys = new KeyRouter(_selection, _scopes, _navigator);
    }

    /// <summary>Pixels the pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public SceneObject? Selected => _selection.Current;

    /// <summary>
    /// The frame time (<see cref="FrameTime.Elapsed"/>) of the last frame whose input showed someone at the machine
    /// (<see cref="InputActivity"/>); negative infinity before any.
    /// </summary>
    public double LastInputTime { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// The clipboard input fields copy to and paste from: this when set, otherwise the window's (the input source,
    /// when it is a clipboard), otherwise one inside the process.
    /// </summary>
    public IClipboard? Clipboard { get; set; }

    internal IClipboard? DefaultClipboard { get; set; }

    internal IClipboard ActiveClipboard => Clipboard ?? DefaultClipboard ?? _memoryClipboard;

    /// <summary>Selects the next (or, with <paramref name="backwards"/>, the previous) interactable control, wrapping round.</summary>
    public void SelectNext(bool backwards = false) => _navigator.SelectNext(Runtime, backwards);

    /// <summary>
    /// Asks for the keyboard to start under <paramref name="root"/> at the next input phase (<see cref="StartIn"/>;
    /// nothing is selected when it has no control or is hidden then). While a scope outside <paramref name="root"/>
    /// is in force the request waits for it to go.
    /// </summary>
    public void FocusFirstIn(SceneObject root) => _pendingFocus.Request(root);

    /// <summary>The first interactable control under <paramref name="root"/> in reading order, or null.</summary>
    public SceneObject? FirstInteractableIn(SceneObject root) => _navigator.FirstInteractableIn(root);

    /// <summary>
    /// Where the keyboard starts under <paramref name="root"/>: in the first shown <see cref="FocusStart"/> holding a
    /// shown control (its toggle that is on, else its first interactable control, or its first one while none can be
    /// used yet), else on the first interactable control in reading order; null when there is none.
    /// </summary>
    public SceneObject? StartIn(SceneObject root) => _navigator.StartIn(root);

    /// <summary>The object whose graphic is topmost under <paramref name="position"/>, or null.</summary>
    public SceneObject? Raycast(Vector2 position) => _raycaster.Raycast(Runtime, position);

    /// <summary>Selects <paramref name="target"/> (null: nothing); the old and new selections hear it.</summary>
    public void SetSelected(SceneObject? target) => _selection.Set(target);

    /// <summary>The nearest enabled component of contract <typeparamref name="T"/> on the object or (with <paramref name="up"/>) its ancestors.</summary>
    public static T? FindHandler<T>(SceneObject? start, bool up = true)
        where T : class
    {
        for (SceneObject? node = start; node is not null; node = up ? node.Parent : null)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    internal void Enter(FocusScope scope) => _scopes.Enter(scope);

    internal void Leave(FocusScope scope) => _scopes.Leave(scope);

    internal void Process(InputState input)
    {
        if (_activity.Saw(input))
        {
            LastInputTime = Runtime.Time.Elapsed;
        }

        _pointer.Route(Runtime, input, DragThreshold);
        _pendingFocus.Apply();
        _keys.Route(Runtime, input);
    }

    protected internal override void OnDisabled()
    {
        _pendingFocus.Cancel();
        _pointer.Reset();
    }
}
