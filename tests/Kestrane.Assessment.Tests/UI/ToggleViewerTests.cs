/*
 * Checks the two components that show a toggle's state: one colours an answer's label, the other
 * colours a point, a line and a label, shows a check mark and draws the line from the face to its
 * target. Each test builds its objects under a canvas on a headless screen, then changes
 * Toggle.IsOn and reads the colours directly, without running a frame. The line test does run
 * frames, because the point can be moved only after layout has placed the face.
 */
using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class ToggleViewerTests : IDisposable
{
    private static readonly Color4 on = new(0f, 0.5f, 0.5f);
    private static readonly Color4 off = new(0.4f, 0.4f, 0.4f);

    private readonly AssessmentWorld _world = new(_ => { });
    private readonly SceneObject _canvas;

    public ToggleViewerTests()
    {
        // Has the same size as the canvas reference below, so the scale is 1 and the expected
        // positions can be written in canvas units.
        var screen = new HeadlessRenderBackend(1080, 1920);
        _world.Runtime.AddSystem(new UiSystem(screen, new ManualInputSource()));
        _world.Load();
        _canvas = _world.Runtime.Scenes.ActiveScene!.CreateObject("Canvas", null, new RectTransform());
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both starting states are run, so the first colour is checked against the toggle's state and
    /// not against a fixed default.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_label_takes_the_colour_of_its_toggle_state_from_the_start(bool startsOn)
    {
        SceneObject answer = _canvas.CreateChild("Answer", new RectTransform());
        Toggle toggle = answer.AddComponent<Toggle>(t => t.IsOn = startsOn);
        Label label = answer.CreateChild("Text", new RectTransform()).AddComponent<Label>();
        // The viewer is given colours only; it has to find the toggle on its own object and the
        // label on a child. The toggle's state is set before the viewer is added, so no change
        // event announces it.
        answer.AddComponent<ToggleSelectionViewer>(v => (v._isOnTextColor, v._isOffTextColor) = (on, off));
        Assert.Equal(startsOn ? on : off, label.Color);

        // Goes to the opposite state and back, so both directions are covered whichever state came
        // first.
        toggle.IsOn = !startsOn;
        Assert.Equal(startsOn ? off : on, label.Color);
        toggle.IsOn = startsOn;
        Assert.Equal(startsOn ? on : off, label.Color);
    }

    [Fact]
    public void A_face_area_colours_point_line_and_label_and_shows_its_check_only_while_on()
    {
        (Toggle toggle, ToggleFaceSelectionViewer viewer) = BuildFaceArea();
        // Image, Polyline and Label share the Graphic base, so one list can check that the three
        // change colour together.
        Graphic[] coloured = [viewer._point!, viewer._lineRenderer!, viewer._textComponent!];
        Assert.All(coloured, g => Assert.Equal(off, g.Color));
        Assert.False(viewer._check!.ActiveSelf);

        toggle.IsOn = true;
        Assert.All(coloured, g => Assert.Equal(on, g.Color));
        Assert.True(viewer._check.ActiveSelf);

        toggle.IsOn = false;
        Assert.All(coloured, g => Assert.Equal(off, g.Color));
        Assert.False(viewer._check.ActiveSelf);
    }

    [Fact]
    public void The_point_moves_into_the_line_container_where_it_was_and_the_line_runs_from_it_to_the_target()
    {
        (_, ToggleFaceSelectionViewer viewer) = BuildFaceArea();
        RectTransform point = viewer._point!.RectTransform;

        // Layout has to place the face before the viewer can read where the point appears; moving
        // it earlier would keep a position from before layout.
        _world.Runtime.RunFrames(3);

        // The face's bottom-left is laid out at (100, 1050) and the point at a quarter across, three quarters up: (200, 1350),
        // which from the centre of the 1080 x 1920 container is (-340, 390).
        Assert.Same(viewer._lineElements!.Object, point.Object.Parent);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (point.AnchorMin, point.AnchorMax));
        // The parent and the anchors have changed, yet the world position must be the one the
        // point had on the face.
        Assert.Equal(0f, Vector2.Distance(new Vector2(200f, 1350f), new Vector2(point.Position.X, point.Position.Y)), 0.01f);
        Assert.Equal(0f, Vector2.Distance(new Vector2(-340f, 390f), point.AnchoredPosition), 0.01f);
        // Both ends are measured from the centre of the same container: the point at (-340, 390)
        // and the target at (300, -200).
        Assert.Equal([point.AnchoredPosition, new Vector2(300f, -200f)], viewer._lineRenderer!.Points);
    }

    private (Toggle Toggle, ToggleFaceSelectionViewer Viewer) BuildFaceArea()
    {
        // The face is placed by a layout group, so the point is where it shows only once layout has run.
        SceneObject column = _canvas.CreateChild("Column", new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            SizeDelta = new Vector2(400f, 600f),
            AnchoredPosition = new Vector2(100f, 900f),
        });
        // The column's top is at 900 + 600 = 1500. The padding of 50 and the face height of 400
        // put the face's bottom at 1050, the figure the position test starts from.
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new LayoutPadding(0f, 0f, 50f, 0f);
            (g.ChildForceExpandWidth, g.ChildForceExpandHeight) = (false, false);
        });
        SceneObject face = column.CreateChild("Face", new RectTransform { SizeDelta = new Vector2(400f, 400f) });
        // The preferred size keeps the face at 400 x 400, as the group is told not to stretch its
        // children.
        face.AddComponent<LayoutElement>(e => (e.PreferredWidth, e.PreferredHeight) = (400f, 400f));
        Image point = face.CreateChild("Point", new RectTransform
        {
            AnchorMin = new Vector2(0.25f, 0.75f),
            AnchorMax = new Vector2(0.25f, 0.75f),
            SizeDelta = new Vector2(24f, 24f),
        }).AddComponent<Image>();
        // Stretched over the canvas, so its centre is (540, 960) and offsets inside it are counted
        // from there.
        SceneObject lines = _canvas.CreateChild("Lines", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One });
        var target = (RectTransform)lines.CreateChild("Target", new RectTransform { AnchoredPosition = new Vector2(300f, -200f) }).Transform;
        // Fills the container as well, so the line's points and the anchored positions of point
        // and target share one origin.
        Polyline line = lines.CreateChild("Line", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One }).AddComponent<Polyline>();
        SceneObject chip = _canvas.CreateChild("Chip", new RectTransform());
        Label label = chip.CreateChild("Text", new RectTransform()).AddComponent<Label>();
        SceneObject check = chip.CreateChild("Check", new RectTransform());
        Toggle toggle = chip.AddComponent<Toggle>();
        // The toggle sits on the chip, apart from the face, so the viewer is handed its parts by
        // reference instead of searching for them.
        ToggleFaceSelectionViewer viewer = chip.AddComponent<ToggleFaceSelectionViewer>(v =>
        {
            v._toggle = toggle;
            v._lineRenderer = line;
            v._point = point;
            v._textComponent = label;
            v._check = check;
            v._isOnColor = on;
            v._isOffColor = off;
            v._target = target;
            v._lineElements = (RectTransform)lines.Transform;
        });
        return (toggle, viewer);
    }
}
