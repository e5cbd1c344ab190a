using System.Collections;
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// The look of a face-area toggle: a point on the face, a connector line from it to the area's label, a check mark
/// while on. Before its first frame the point moves into the shared line container (keeping its place on screen)
/// and the line is drawn from the point to the target, both in the container's centre-based coordinates.
/// </summary>
public sealed class ToggleFaceSelectionViewer : Component
{
    internal Toggle? _toggle;
    internal Polyline? _lineRenderer;
    internal Image? _point;
    internal Label? _textComponent;
    internal SceneObject? _check;
    internal Color4 _isOnColor;
    internal Color4 _isOffColor;
    internal RectTransform? _target;
    internal RectTransform? _lineElements;

    private static readonly Vector2 centre = new(0.5f, 0.5f);

    protected override void OnCreate()
    {
        _toggle!.ValueChanged += OnChangeState;
        OnChangeState(_toggle.IsOn);
    }

    protected override void OnStart() => StartRoutine(SetUpLine());

    private static void ChangeParent(RectTransform element, RectTransform parent)
    {
        Vector3 world = element.Position;
        element.Object.SetParent(parent.Object);
        element.Position = world;
        element.AnchorMax = centre;
        element.AnchorMin = centre;
        element.Position = world;
    }

    private void OnChangeState(bool isOn)
    {
        _check!.SetActive(isOn);
        SetColor(isOn ? _isOnColor : _isOffColor);
    }

    private void SetColor(Color4 color)
    {
        _lineRenderer!.Color = color;
        _point!.Color = color;
        _textComponent!.Color = color;
    }

    private IEnumerator SetUpLine()
    {
        Canvas.UpdateAllNow(Runtime);
        ChangeParent(_point!.RectTransform, _lineElements!);
        yield return null;
        _lineRenderer!.SetPoints([_point.RectTransform.AnchoredPosition, _target!.AnchoredPosition]);
    }
}
