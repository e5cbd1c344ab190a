/*
 * Checks where BesideTextEnd puts a swatch next to two stacked labels in a row. The constructor
 * builds the row, both labels and the swatch, and gives the labels and the gap to the component. A
 * test then sets direction, texts and alignment, runs a frame, and compares world rectangles with
 * an end computed from the labels' measured layouts. The reading direction lives in the static
 * Services, so it must be set before the frame runs and is reset on disposal.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Layout;

/// <summary>A swatch kept after the end of a caption and its answer, both filling a row 1000 units wide.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BesideTextEndTests : IDisposable
{
    private const float Gap = 24f;
    /// <summary>
    /// Must stay wide enough that its end plus the gap and the swatch passes the row's edge, or the
    /// cases that expect the row's end would test nothing.
    /// </summary>
    private const string Long = "Ultramarine blue from the far side of the sea, as deep as the night itself";

    private readonly UiScene _scene = new();
    private readonly SceneObject _row;
    private readonly Label _caption;
    private readonly Label _answer;
    private readonly SceneObject _swatch;
    private readonly BesideTextEnd _beside;

    public BesideTextEndTests()
    {
        _row = _scene.Element("Row", new Vector2(540f, 960f), new Vector2(1000f, 200f));
        _caption = Text("Caption", 150f);
        _answer = Text("Answer", 70f);
        _swatch = _scene.Element("Swatch", new Vector2(900f, 100f), new Vector2(40f, 40f), _row);
        // The swatch starts centred at (900, 100) in the row; the component may move it along x
        // from there.
        _beside = _swatch.AddComponent<BesideTextEnd>(b => (b.Texts, b.Gap) = ([_caption, _answer], Gap));
    }

    /// <summary>
    /// xUnit builds a new instance for each case, but Services is static: without the reset, a
    /// right-to-left language would leak into later tests.
    /// </summary>
    public void Dispose() => Services.Reset();

    private float Scale => _scene.Canvas.ScaleFactor;

    /// <summary>
    /// Read anew at each use and already in world units, so canvas lengths such as Gap are
    /// multiplied by Scale before they are compared with it.
    /// </summary>
    private Rect Swatch => ((RectTransform)_swatch.Transform).WorldRect;

    private Rect Row => ((RectTransform)_row.Transform).WorldRect;

    /// <summary>
    /// Both boxes span the whole row, so their edges are the row's edges. Wrapping is off so that a
    /// long text keeps its full width on one line instead of folding back inside the box.
    /// </summary>
    private Label Text(string name, float y) =>
        _scene.Element(name, new Vector2(500f, y), new Vector2(1000f, 50f), _row).AddComponent<Label>(l => (l.Font, l.Wrap) = (TestFonts.Regular, false));

    [Theory]
    [InlineData(false, HorizontalAlignment.Left, "Colour", "Burnt sienna orange", "answer")]
    [InlineData(false, HorizontalAlignment.Left, "Colour of the walls", "Red", "caption")]
    [InlineData(false, HorizontalAlignment.Left, "Colour", "", "caption")]
    [InlineData(false, HorizontalAlignment.Left, "", "", "nothing")]
    [InlineData(false, HorizontalAlignment.Left, "Colour", Long, "the row's end")]
    [InlineData(false, HorizontalAlignment.Right, "Colour", "Burnt sienna orange", "answer")]
    [InlineData(true, HorizontalAlignment.Left, "Colour of the walls", "Red", "caption")]
    [InlineData(true, HorizontalAlignment.Left, "", "Burnt sienna orange", "answer")]
    [InlineData(true, HorizontalAlignment.Left, "", "", "nothing")]
    [InlineData(true, HorizontalAlignment.Left, Long, "Red", "the row's end")]
    [InlineData(true, HorizontalAlignment.Right, "Colour", "Burnt sienna orange", "answer")]
    public void It_stands_a_gap_after_the_farther_text_end_in_the_reading_direction_and_within_its_row(
        bool rightToLeft, HorizontalAlignment alignment, string caption, string answer, string after)
    {
        ReadingDirection.Set(rightToLeft);
        (_caption.Text, _caption.HorizontalAlignment) = (caption, alignment);
        (_answer.Text, _answer.HorizontalAlignment) = (answer, alignment);
        _scene.Runtime.RunFrame();

        // Right-aligned as shown, the text runs leftwards from its box's right edge and the swatch stands before it.
        bool fromRight = _caption.ShownAlignment == HorizontalAlignment.Right;
        // Right-to-left mirrors the alignment: Left is shown as Right and the reverse, so exactly
        // one of the two conditions makes the text run from the right.
        Assert.Equal(rightToLeft != (alignment == HorizontalAlignment.Right), fromRight);
        Rect box = _caption.RectTransform.WorldRect;
        // With both texts empty the end is the box's starting edge, so the swatch stands one gap
        // in from it. For the row's end this value is not used.
        float end = after switch
        {
            "caption" => fromRight ? box.XMax - _caption.Layout.Width : box.X + _caption.Layout.Width,
            "answer" => fromRight ? box.XMax - _answer.Layout.Width : box.X + _answer.Layout.Width,
            _ => fromRight ? box.XMax : box.X,
        };
        if (after == "the row's end")
        {
            // The swatch is held inside the row: at scale 0.5 the row spans 20 to 520 and the
            // swatch is 20 wide, so its left edge is at 500, or at 20 when the text runs from the
            // right.
            Assert.Equal(fromRight ? Row.X : Row.XMax - Swatch.Width, Swatch.X, 0.01f);
        }
        else
        {
            Assert.Equal(fromRight ? end - (Gap * Scale) - Swatch.Width : end + (Gap * Scale), Swatch.X, 0.01f);
        }

        Assert.Equal((40f * Scale, Row.Y + (80f * Scale)), (Swatch.Width, Swatch.Y)); // only the horizontal place moves
    }

    [Fact]
    public void Without_texts_or_without_room_it_stays_where_it_was()
    {
        _caption.Text = "Colour";
        _beside.Texts = [];
        _scene.Runtime.RunFrame();
        var swatch = (RectTransform)_swatch.Transform;
        // The swatch's left edge is 20 units before its centre: (900 - 20) × 0.5 + 20 = 460 at the
        // default scale.
        Assert.Equal(((900f - 20f) * Scale) + Row.X, Swatch.X, 0.01f);

        // A row squeezed to nothing (no scale to measure the gap in) leaves the swatch's place in it as it was.
        _beside.Texts = [_caption];
        ((RectTransform)_row.Transform).SizeDelta = new Vector2(0f, 200f);
        _scene.Runtime.RunFrame();
        // Compares the anchored position, not the world one: narrowing the row about its centre
        // moves its left edge, and the swatch with it.
        Assert.Equal(new Vector2(900f, 100f), swatch.AnchoredPosition);
    }
}
