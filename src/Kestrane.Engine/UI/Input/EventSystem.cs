using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.UI.Input;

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
/// drawing order, wrapping round; the selected control does not see the Tab.</item>
/// <item>While a <see cref="FocusScope"/> is in force (the last one enabled), Tab stays among its controls, keys
/// and text reach only a control inside it, and Escape dismisses it.</item>
/// <item><see cref="FocusFirstIn"/> selects the first interactable control under an object at the next input
/// phase, once the object's controls have settled (a page that has just opened).</item>
/// </list>
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEvent _pointer = new();
    private readonly List<Scene> _scenes = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly MemoryClipboard _memoryClipboard = new();
    private readonly List<FocusScope> _scopes = [];
    private SceneObject? _focusRequest;
    private bool _scopeFocusPending;
    private bool _wasDown;
    private Vector2 _lastPosition;
    private IPointerEnterHandler? _hovered;
    private IPointerDownHandler? _pressed;
    private IPointerClickHandler? _clickCandidate;
    private IDragHandler? _drag;
    private bool _dragging;

    /// <summary>Pixels the pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public SceneObject? Selected { get; private set; }

    /// <summary>
    /// The clipboard input fields copy to and paste from: this when set, otherwise the window's (the input source,
    /// when it is a clipboard), otherwise one inside the process.
    /// </summary>
    public IClipboard? Clipboard { get; set; }

    internal IClipboard? DefaultClipboard { get; set; }

    internal IClipboard ActiveClipboard => Clipboard ?? DefaultClipboard ?? _memoryClipboard;

    /// <summary>Selects the next (or, with <paramref name="backwards"/>, the previous) interactable control, wrapping round.</summary>
    public void SelectNext(bool backwards = false)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _selectables.Clear();
        if (_scopes.Count > 0)
        {
            _scopes[^1].SceneObject.GetComponentsInChildren(_selectables);
        }
        else
        {
            Canvas.CollectRoots(Runtime, _scenes, _canvases);
            Canvas.SortBySortOrder(_canvases);
            for (int i = 0; i < _canvases.Count; i++)
            {
                _canvases[i].SceneObject.GetComponentsInChildren(_selectables);
            }
        }

        int current = -1;
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (ReferenceEquals(_selectables[i].SceneObject, Selected))
            {
                current = i;
                break;
            }
        }

        int count = _selectables.Count;
        for (int step = 1; step <= count; step++)
        {
            int start = current < 0 ? (backwards ? 0 : -1) : current;
            int index = ((start + (backwards ? -step : step)) % count + count) % count;
            if (_selectables[index].IsInteractable())
            {
                SetSelected(_selectables[index].SceneObject);
                break;
            }
        }

        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _selectables.Clear();
    }

    /// <summary>
    /// Asks for the first interactable control under <paramref name="root"/>, in drawing order, to be selected at
    /// the next input phase (nothing is selected when it has none or is hidden then). While a scope outside
    /// <paramref name="root"/> is in force the request waits for it to go.
    /// </summary>
    public void FocusFirstIn(SceneObject root) => _focusRequest = root;

    /// <summary>The first interactable control under <paramref name="root"/> in drawing order, or null.</summary>
    public SceneObject? FirstInteractableIn(SceneObject root)
    {
        // Stryker disable once Statement : the scratch list is emptied after every use as well
        _selectables.Clear();
        root.GetComponentsInChildren(_selectables);
        SceneObject? first = null;
        for (int i = 0; i < _selectables.Count && first is null; i++)
        {
            if (_selectables[i].IsInteractable())
            {
                first = _selectables[i].SceneObject;
            }
        }

        // Stryker disable once Statement : emptied before every use too; this only lets go of the controls early
        _selectables.Clear();
        return first;
    }

    internal void Enter(FocusScope scope)
    {
        // Stryker disable once Statement : a scope enters once per enabling and leaves on disabling, so it is never listed twice
        _scopes.Remove(scope);
        scope.ReturnTo = Selected;
        _scopes.Add(scope);
        _scopeFocusPending = true;
    }

    internal void Leave(FocusScope scope)
    {
        int index = _scopes.IndexOf(scope);
        if (index < 0)
        {
            return;
        }

        _scopes.RemoveAt(index);
        _scopeFocusPending &= _scopes.Count > 0;

        // A scope above this one that came over one of its controls gives the keyboard, when it goes, to what this
        // one would have: its own control is hidden by then.
        for (int i = index; i < _scopes.Count; i++)
        {
            if (_scopes[i].ReturnTo is { } above && IsInside(above, scope.SceneObject))
            {
                _scopes[i].ReturnTo = scope.ReturnTo;
            }
        }

        if (index == _scopes.Count && (Selected is null || IsInside(Selected, scope.SceneObject)))
        {
            SceneObject? back = scope.ReturnTo;
            SetSelected(back.IsLive() && back!.ActiveInHierarchy ? back : null);
        }

        scope.ReturnTo = null;
    }

    /// <summary>The object whose graphic is topmost under <paramref name="position"/>, or null.</summary>
    public SceneObject? Raycast(Vector2 position)
    {
        Canvas.CollectRoots(Runtime, _scenes, _canvases);
        Canvas.SortBySortOrder(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = _canvases[i];
            if (canvas.TargetCamera is null)
            {
                SceneObject? hit = RaycastTree(canvas.SceneObject, position);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = _canvases[i];
            if (canvas.TargetCamera is { TargetTexture: null })
            {
                SceneObject? hit = RaycastTree(canvas.SceneObject, position);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Selects <paramref name="target"/> (null: nothing); the old and new selections hear it.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (ReferenceEquals(target, Selected))
        {
            return;
        }

        if (Selected is not null)
        {
            FindHandler<ISelectHandler>(Selected, up: false)?.OnDeselect();
        }

        Selected = target;
        if (target is not null)
        {
            FindHandler<ISelectHandler>(target, up: false)?.OnSelect();
        }
    }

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

    internal void Process(InputState input)
    {
        Vector2 position = input.PointerPosition;
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        _pointer.Wheel = input.Wheel;
        _lastPosition = position;
        SceneObject? hit = Raycast(position);

        UpdateHover(hit);
        if (input.PointerDown && !_wasDown)
        {
            PressAt(hit, position);
        }
        else if (input.PointerDown && _wasDown)
        {
            DragTo(position);
        }
        // Stryker disable once Logical : a release with nothing pressed changes nothing
        else if (!input.PointerDown && _wasDown)
        {
            ReleaseAt(hit);
        }

        _wasDown = input.PointerDown;
        if (input.Wheel != Vector2.Zero)
        {
            FindHandler<IScrollHandler>(hit)?.OnScroll(_pointer);
        }

        ApplyFocusRequest();
        DeliverKeys(input);
    }

    protected internal override void OnDisabled()
    {
        _focusRequest = null;
        _scopeFocusPending = false;
        _hovered = null;
        _pressed = null;
        _clickCandidate = null;
        _drag = null;
        _dragging = false;
        _wasDown = false;
    }

    private static SceneObject? RaycastTree(SceneObject node, Vector2 position)
    {
        // Stryker disable once Block : nothing under an inactive object is active, so nothing there is hit anyway
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            return null;
        }

        IReadOnlyList<SceneObject> children = node.Children;
        if (node.GetComponent<RectMask>() is not { } mask || mask.Passes(position))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                SceneObject? hit = RaycastTree(children[i], position);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic && graphic.HitTest(position))
            {
                return node;
            }
        }

        return null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        IPointerEnterHandler? now = FindHandler<IPointerEnterHandler>(hit);
        if (ReferenceEquals(now, _hovered))
        {
            return;
        }

        (_hovered as IPointerExitHandler)?.OnPointerExit(_pointer);
        if (_hovered is not IPointerExitHandler && _hovered is not null)
        {
            FindHandler<IPointerExitHandler>(((Component)_hovered).SceneObject)?.OnPointerExit(_pointer);
        }

        _hovered = now;
        now?.OnPointerEnter(_pointer);
    }

    private void PressAt(SceneObject? hit, Vector2 position)
    {
        _pointer.PressPosition = position;
        _pointer.PressedObject = hit;
        _pointer.IsDragging = false;
        _pressed = FindHandler<IPointerDownHandler>(hit);
        _clickCandidate = FindHandler<IPointerClickHandler>(hit);
        _drag = FindHandler<IDragHandler>(hit);
        _dragging = false;
        _pressed?.OnPointerDown(_pointer);

        Component? selectable = (Component?)_pressed ?? (Component?)_clickCandidate;
        SetSelected(selectable?.SceneObject);
    }

    private void DragTo(Vector2 position)
    {
        if (_drag is null)
        {
            return;
        }

        if (!_dragging && Vector2.Distance(position, _pointer.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _pointer.IsDragging = true;
            if (!ReferenceEquals(_drag, _pressed))
            {
                _clickCandidate = null;
            }

            _drag.OnBeginDrag(_pointer);
        }

        if (_dragging && _pointer.Delta != Vector2.Zero)
        {
            _drag.OnDrag(_pointer);
        }
    }

    private void ReleaseAt(SceneObject? hit)
    {
        IPointerUpHandler? up = _pressed as IPointerUpHandler ?? FindHandler<IPointerUpHandler>((_pressed as Component)?.SceneObject);
        up?.OnPointerUp(_pointer);
        if (_clickCandidate is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickCandidate))
        {
            _clickCandidate.OnPointerClick(_pointer);
        }

        if (_dragging)
        {
            _drag?.OnEndDrag(_pointer);
        }

        _pointer.IsDragging = false;
        _pressed = null;
        _clickCandidate = null;
        _drag = null;

        // Stryker disable once Boolean : only a held pointer reads it, and every press sets it afresh
        _dragging = false;
    }

    private static bool IsInside(SceneObject node, SceneObject root)
    {
        for (SceneObject? at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyFocusRequest()
    {
        if (_scopeFocusPending)
        {
            _scopeFocusPending = false;
            SetSelected(FirstInteractableIn(_scopes[^1].SceneObject));
        }

        SceneObject? root = _focusRequest;
        if (root is null || (_scopes.Count > 0 && root.IsLive() && !IsInside(root, _scopes[^1].SceneObject)))
        {
            return;
        }

        _focusRequest = null;
        if (root.IsLive() && root.ActiveInHierarchy)
        {
            SetSelected(FirstInteractableIn(root));
        }
    }

    /// <summary>Whether keys may reach the selection: always, unless a scope is in force and it lies outside.</summary>
    private bool SelectionTakesKeys() =>
        Selected is not null && (_scopes.Count == 0 || IsInside(Selected, _scopes[^1].SceneObject));

    private void DeliverKeys(InputState input)
    {
        // Stryker disable once Block,Statement : a shortcut: with no keys and no text the loops below do nothing
        if (input.Keys.Count == 0 && input.Characters.Count == 0)
        {
            return;
        }

        for (int i = 0; i < input.Keys.Count; i++)
        {
            KeyEvent key = input.Keys[i];
            if (key.Key == KeyCode.Tab)
            {
                SelectNext(key.Shift);
            }
            else if (key.Key == KeyCode.Escape && _scopes.Count > 0)
            {
                _scopes[^1].Dismiss();
            }
            else if (SelectionTakesKeys())
            {
                FindHandler<IKeyHandler>(Selected, up: false)?.OnKey(key);
            }
        }

        IKeyHandler? handler = SelectionTakesKeys() ? FindHandler<IKeyHandler>(Selected, up: false) : null;
        if (handler is null)
        {
            return;
        }

        for (int i = 0; i < input.Characters.Count; i++)
        {
            handler.OnText(input.Characters[i]);
        }
    }
}
