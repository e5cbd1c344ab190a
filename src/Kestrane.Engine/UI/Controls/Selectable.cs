using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Base of the controls: tracks hover, press and selection, and eases its <see cref="TargetGraphic"/>'s tint to
/// the state's colour over <see cref="ColorStates.FadeSeconds"/>. A control is interactable when
/// <see cref="Interactable"/> is on, the component is enabled and active, and no enclosing canvas group forbids it;
/// otherwise it ignores input and shows its disabled colour.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler
{
    private Color4 _fromTint = Color4.White;
    private Color4 _toTint = Color4.White;
    private float _fade = 1f;
    private bool _started;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that takes the state colours; the object's first graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorStates Colors { get; set; } = ColorStates.Default;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsSelected { get; private set; }

    public SelectionState State => !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEvent pointer) => IsHovered = true;

    public virtual void OnPointerExit(PointerEvent pointer) => IsHovered = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    // A control shown in the middle of a frame is drawn before its next OnFrame: its tint snaps here, so that frame
    // does not show the graphic's bare colours (a white label on a white face).
    protected internal override void OnEnabled() => UpdateTint(0f);

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        _started = false;
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = Colors.Normal;
        }
    }

    protected internal override void OnFrame() => UpdateTint(Runtime.Time.DeltaTime);

    /// <summary>Moves the tint toward the current state's colour; the first frame snaps.</summary>
    private void UpdateTint(float deltaTime)
    {
        Graphic? graphic = TargetGraphic;
        if (graphic is null)
        {
            return;
        }

        Color4 target = Colors.For(State);
        if (!_started)
        {
            _started = true;
            _fromTint = _toTint = target;
            _fade = 1f;
            graphic.Tint = target;
            return;
        }

        if (target != _toTint)
        {
            _fromTint = graphic.Tint;
            _toTint = target;
            _fade = 0f;
        }

        // Stryker disable once Equality : a finished fade computed again lands on the same colour
        if (_fade < 1f)
        {
            _fade = Colors.FadeSeconds > 0f ? Math.Min(1f, _fade + (deltaTime / Colors.FadeSeconds)) : 1f;
            graphic.Tint = Color4.Lerp(_fromTint, _toTint, _fade);
        }
    }
}
