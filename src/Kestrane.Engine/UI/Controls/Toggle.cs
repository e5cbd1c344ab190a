using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// An on/off control. A click flips it; <see cref="ValueChanged"/> reports every real change with the new value.
/// <see cref="Graphic"/> (the check mark) is shown only while on. In a <see cref="ToggleGroup"/>, switching one on
/// switches the others off (each notified), and a group that does not allow switching off keeps its last toggle on.
/// A toggle takes part in its group only while it is enabled and active.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IKeyHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled)
            {
                JoinGroup();
            }
        }
    }

    public void OnPointerClick(PointerEvent pointer) => Flip();

    public void OnKey(KeyEvent key)
    {
        if (key.Key is KeyCode.Enter or KeyCode.Space)
        {
            Flip();
        }
    }

    internal void Set(bool value, bool notify)
    {
        bool before = _isOn;
        _isOn = value;
        ToggleGroup? group = _group;

        // The group keeps on only a last toggle that was on: one already off stays off, even while none is on.
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled &&
            (_isOn || (before && !group.AnyTogglesOn() && !group.AllowSwitchOff)))
        {
            _isOn = true;
            group.NotifyToggleOn(this, notify);
        }

        ShowGraphic();
        if (before != _isOn && notify)
        {
            Notify.Raise(ValueChanged, _isOn, $"toggle '{Name}'");
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        JoinGroup();
        ShowGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }

    private void Flip()
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void JoinGroup()
    {
        if (_group is null)
        {
            return;
        }

        _group.Register(this);
        if (_isOn && _group.IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify: true);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
