/*
 * Finds the toggle on its own object and a label through the object's children at creation, then
 * recolours that label from one handler.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>An answer toggle whose label colour follows its on/off state.</summary>
public sealed class ToggleSelectionViewer : Component
{
    internal Color4 _isOnTextColor;
    internal Color4 _isOffTextColor;

    private Toggle? _toggle;
    private Label? _textComponent;

    protected override void OnCreate()
    {
        _toggle = GetComponent<Toggle>();
        _textComponent = SceneObject.GetComponentInChildren<Label>();
        _toggle!.ValueChanged += OnChangedState;
        // Subscribing alone colours nothing, so the handler also runs once here for the state the
        // toggle starts in.
        OnChangedState(_toggle.IsOn);
    }

    private void OnChangedState(bool isOn) => _textComponent!.Color = isOn ? _isOnTextColor : _isOffTextColor;
}
