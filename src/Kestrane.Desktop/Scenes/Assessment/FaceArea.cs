using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>One face-area toggle: its label chip at the side of the face, its point on the face, the line between.</summary>
internal static class FaceArea
{
    private const float ChipWidth = 300f;
    private const float ChipHeight = 96f;
    public const float RowPitch = 128f;

    /// <summary>The side of a point's dot on the face.</summary>
    public const float DotSize = 24f;
    /// <summary>
    /// Height of a sub-page, which stops above the footer; the Lines container fills it, so its
    /// centre lies at half this value.
    /// </summary>
    private const float PageHeight = Ui.StageHeight - PageShapes.FooterHeight;

    public static Toggle Add(Placement at, string term, Vector2 point, bool left)
    {
        float chipTop = at.Top;
        float chipLeft = left ? 24f : Ui.StageWidth - 24f - ChipWidth;
        SceneObject chip = Ui.Place(at.Chips, $"Area {at.Index + 1}", new Vector2(chipLeft, chipTop), new Vector2(ChipWidth, ChipHeight));
        Image card = Ui.Panel(chip, Palette.sand, cornerRadius: 48f, raycast: true);
        Image outline = Ui.Panel(Ui.Fill(chip, "Outline"), Palette.teal, cornerRadius: 48f);
        Ui.Panel(Ui.Fill(chip, "Inner", 5f, 5f, 5f, 5f), Palette.sand, cornerRadius: 43f);
        Label label = Widgets.Term(Ui.Fill(chip, "Label", 24f, 0f, 24f, 0f), term, TypeScale.Caption, Palette.ink, HorizontalAlignment.Center, VerticalAlignment.Middle);
        SceneObject check = Ui.Place(chip, "Check", new Vector2(left ? ChipWidth - 44f : -12f, -16f), new Vector2(56f, 56f));
        Ui.Panel(check, Palette.teal, cornerRadius: 28f);
        Ui.Picture(Ui.Fill(check, "Mark", 10f, 10f, 10f, 10f), "icon-check-white", 64);

        // The point starts anchored on the face diagram; the viewer moves it into the line container.
        var pointRect = new RectTransform
        {
            AnchorMin = new Vector2(point.X, 1f - point.Y),
            AnchorMax = new Vector2(point.X, 1f - point.Y),
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(DotSize, DotSize),
        };
        Image dot = Ui.Panel(at.Face.CreateChild($"Point {at.Index + 1}", pointRect), Palette.line, cornerRadius: DotSize / 2f);

        // The line ends at the chip's inner edge, in the container's centre-based coordinates.
        Vector2 end = LeaderEnd(chipTop, left);
        var targetRect = new RectTransform
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = Vector2.Zero,
            AnchoredPosition = new Vector2(end.X - (Ui.StageWidth / 2f), (PageHeight / 2f) - end.Y),
        };
        RectTransform target = (RectTransform)at.Lines.CreateChild($"Target {at.Index + 1}", targetRect).Transform;
        Polyline line = Ui.Fill(at.Lines, $"Line {at.Index + 1}").AddComponent<Polyline>(l => l.Width = 4f);

        Toggle toggle = chip.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = card;
            t.Graphic = outline;
        });
        Widgets.Focus(chip, toggle, 48f);
        chip.AddComponent<ToggleFaceSelectionViewer>(v =>
        {
            v._toggle = toggle;
            v._lineRenderer = line;
            v._point = dot;
            v._textComponent = label;
            v._check = check;
            v._isOnColor = Palette.teal;
            v._isOffColor = Palette.inkSoft;
            v._target = target;
            v._lineElements = (RectTransform)at.Lines.Transform;
        });
        return toggle;
    }

    /// <summary>Where a leader ends, in page units from the top left: the inner edge of its chip, level with the chip's middle.</summary>
    public static Vector2 LeaderEnd(float chipTop, bool left) =>
        new(left ? 24f + ChipWidth : Ui.StageWidth - 24f - ChipWidth, chipTop + (ChipHeight / 2f));

    /// <summary>Where one area goes: the chips' and lines' containers, the face, its list position and its chip's top edge.</summary>
    public readonly record struct Placement(SceneObject Chips, SceneObject Lines, SceneObject Face, int Index, float Top);
}
