/*
 * Lays text out with TextLayout and checks its lines, widths, caret places, glyph order and hit
 * testing. Nearly all expected positions come from Measure, which lays a piece of text alone on
 * one unwrapped line, so the tests compare the layout with itself and hold no pixel widths of the
 * font. A test first calls Build and then queries the layout. Several call Build again on the same
 * instance to show that nothing of the previous text remains. The last test drives a Label through
 * scene frames and counts its rebuilds.
 */
using System.Globalization;
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.UI;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.Rendering.Text;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Cuts the lines out of the layout's own text by start and length. Trailing spaces are trimmed
    /// because a line's length can include them, as in the line (0, 4) that holds "ab" and two
    /// spaces.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => layout.Text.Substring(l.Start, l.Length).TrimEnd(' ')).ToArray();

    /// <summary>The width of <paramref name="text"/> laid out alone on one line, trailing spaces included.</summary>
    private static float Measure(string text, FontFace? face = null)
    {
        var layout = new TextLayout();
        layout.Build(face ?? TestFonts.Regular.GetFace(24), text, 0f, wrap: false, lineSpacing: 1f);
        // Reads the pen after the last character instead of Width, because Width leaves out
        // trailing spaces: for "ab  " the pen counts both spaces.
        return layout.PenX(text.Length);
    }

    /// <summary>
    /// A width of 0 sets no limit even with wrap on. A word too long for the box first fills the
    /// room after its leading spaces, then breaks between characters. After a newline the break
    /// starts afresh, so "abcdefghij" can fill its own lines below an empty first one.
    /// </summary>
    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 130f, new[] { "one two", "three" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("abcdefghijklmnop", 100f, new[] { "abcdefg", "hijklmn", "op" })]
    [InlineData("abc", 1f, new[] { "a", "b", "c" })] // at least one character a line
    [InlineData("\nabcdefghij", 60f, new[] { "", "abcd", "efghi", "j" })]
    [InlineData(" abcdefghij", 60f, new[] { " abc", "defg", "hij" })] // leading spaces stay with the word they stand before
    [InlineData("one\n  abcdefghij", 60f, new[] { "one", "  abc", "defg", "hij" })]
    [InlineData("q\u0301q", 1f, new[] { "q\u0301", "q" })] // a combining mark stays with its letter
    public void Text_wraps_at_spaces_newlines_and_inside_overlong_words(string text, float width, string[] expected)
    {
        FontFace face = TestFonts.Regular.GetFace(24);
        var layout = new TextLayout();

        layout.Build(face, text, width, wrap: true, lineSpacing: 1.3f);

        Assert.Equal(expected, Lines(layout));
        // A line may be wider than the box just when it holds a single text element, since that
        // cannot be split further. ParseCombiningCharacters counts "q" and its accent as one
        // element, so that pair passes at a width of 1.
        Assert.All(layout.Lines, line => Assert.True(
            width <= 0f || line.Width <= width || StringInfo.ParseCombiningCharacters(layout.Text.Substring(line.Start, line.Length)).Length == 1));
        // Compared without tolerance: wrapping must give a line the same width as its text laid
        // out alone, with the spaces at its end left out.
        Assert.All(layout.Lines, line => Assert.Equal(Measure(layout.Text.Substring(line.Start, line.Length).TrimEnd(' ')), line.Width));
        Assert.Equal(layout.Lines.Max(l => l.Width), layout.Width);
        // Line height applies between lines, so one line is just ascent plus descent and three
        // lines add 2 × 31. The step is a whole number although 24 × 1.3 is 31.2.
        Assert.Equal(face.Ascent + face.Descent + ((expected.Length - 1) * 31f), layout.Height);
        Assert.Equal(31f, layout.LineHeight);
    }

    [Theory]
    [InlineData("aa bb", true)] // exactly as wide as the box: one line
    [InlineData("aa bb", false)]
    public void A_line_exactly_as_wide_as_the_box_stays_whole(string text, bool exact)
    {
        // One pixel less than the full width is enough to push "bb" to the next line, so the two
        // cases stand on either side of the limit.
        float width = Measure(text) - (exact ? 0f : 1f);
        var layout = new TextLayout();

        layout.Build(TestFonts.Regular.GetFace(24), text, width, wrap: true, lineSpacing: 1f);

        Assert.Equal(exact ? [text] : ["aa", "bb"], Lines(layout));
        // When the line breaks, the space at index 2 belongs to neither line: the first covers 0
        // to 1 and the second starts at 3. Unbroken, one line covers all five characters.
        Assert.Equal(exact ? [new TextLine(0, 5, Measure(text))] : [new TextLine(0, 2, Measure("aa")), new TextLine(3, 2, Measure("bb"))], layout.Lines);
        // The space has a glyph entry while it stands inside a line, and none once it has become
        // the break.
        Assert.Equal(exact ? [0, 1, 2, 3, 4] : [0, 1, 3, 4], Enumerable.Range(0, layout.Lines.Count).SelectMany(l => layout.Glyphs(l).ToArray()).Select(g => g.Char));
        // Right of "aa": the space, or beside the text when the space broke the line (it belongs to neither line).
        Assert.Equal(exact ? 2 : -1, layout.CharacterAt(Measure("aa") + 1f, 1f, 500f, 100f, HorizontalAlignment.Left, VerticalAlignment.Top));
    }

    [Fact]
    public void Spaces_never_start_a_wrapped_line_and_trailing_spaces_do_not_count_for_its_width()
    {
        var layout = new TextLayout();

        // The box has room for "ab" and two of the three spaces. The third, at index 4, becomes
        // the break, so the first line is (0, 4) and the second starts at 5 and keeps its two
        // trailing spaces in its length.
        layout.Build(TestFonts.Regular.GetFace(24), "ab   cd  ", Measure("ab  "), wrap: true, lineSpacing: 1f);

        Assert.Equal([new TextLine(0, 4, Measure("ab")), new TextLine(5, 4, Measure("cd"))], layout.Lines);
        Assert.Equal(Measure("ab"), layout.Width);
        // Spaces at a line's end are part of its length but give no glyphs, so indices 2, 3, 7 and
        // 8 are missing here.
        Assert.Equal([0, 1, 5, 6], Enumerable.Range(0, layout.Lines.Count).SelectMany(l => layout.Glyphs(l).ToArray()).Select(g => g.Char));
        // The spaces at a line's end still take caret places after the text.
        Assert.Equal(Measure("ab "), layout.PenX(3));
        // Index 8 is the place after "cd" and one space, measured from the start of the second
        // line at index 5.
        Assert.Equal(Measure("cd "), layout.PenX(8));
    }

    [Fact]
    public void Carets_and_characters_sit_at_the_measured_pen_of_their_line()
    {
        // A layout that was never built must still answer: empty text, caret 0, and -1 for no
        // character under the point.
        var layout = new TextLayout();
        Assert.Equal(string.Empty, layout.Text);
        Assert.Equal(0, layout.NearestCaret(0, 50f));
        Assert.Equal(-1, layout.CharacterAt(0f, 0f, 100f, 100f, HorizontalAlignment.Left, VerticalAlignment.Top));

        // The final newline opens a third, empty line at index 8, which is also the caret place
        // after the whole text.
        layout.Build(TestFonts.Regular.GetFace(24), "1234\n56\n", 0f, wrap: false, lineSpacing: 1f);

        Assert.Equal([new TextLine(0, 4, Measure("1234")), new TextLine(5, 2, Measure("56")), new TextLine(8, 0, 0f)], layout.Lines);
        // Nine caret places for eight characters. The pen returns to 0 at indices 5 and 8, where
        // lines start, while the newlines at 4 and 7 sit at the end of the line they close.
        float[] pens = [0f, Measure("1"), Measure("12"), Measure("123"), Measure("1234"), 0f, Measure("5"), Measure("56"), 0f];
        Assert.Equal(pens, Enumerable.Range(0, 9).Select(layout.PenX));
        Assert.Equal(Measure("12"), layout.CharX(2));
        Assert.Equal(Measure("3"), layout.Advance(2));
        Assert.False(layout.IsRightToLeft(2));
        Assert.Equal(4, layout.NearestCaret(0, 500f));
        // A line number outside the text is clamped, not refused: -3 means the first line, and 7
        // further down means the last. A position beyond either end of the line gives its first or
        // last caret place.
        Assert.Equal(0, layout.NearestCaret(-3, -5f));
        Assert.Equal(6, layout.NearestCaret(1, Measure("5") + 1f));
        Assert.Equal(5, layout.NearestCaret(1, (Measure("5") / 2f) - 0.5f));
        Assert.Equal(5, layout.NearestCaret(1, Measure("5") / 2f)); // halfway: the earlier place
        Assert.Equal(Measure("1234"), layout.CharX(4)); // the line feed sits at its line's end
        Assert.Equal(8, layout.NearestCaret(7, 30f));

        // Only the asked line's places count, even where another line has one nearer.
        layout.Build(TestFonts.Regular.GetFace(24), "1234\nWW", 0f, wrap: false, lineSpacing: 1f);
        // The position asked for is exactly the end of "WW", caret 7 on the second line, so a
        // search over all lines would return 7 instead of a place from 0 to 4.
        Assert.InRange(layout.NearestCaret(0, Measure("WW")), 0, 4);
    }

    [Fact]
    public void Glyphs_run_left_to_right_on_each_line_and_count_over_all_lines()
    {
        // Char is an index into the whole text, while X starts again at 0 on each line. The
        // newline at index 4 has no glyph, which makes six glyphs for seven characters.
        var layout = new TextLayout();

        layout.Build(TestFonts.Regular.GetFace(24), "Wave\nto", 0f, wrap: false, lineSpacing: 1f);

        Assert.Equal(6, layout.GlyphTotal);
        Assert.Equal([0, 1, 2, 3], layout.Glyphs(0).ToArray().Select(g => g.Char));
        Assert.Equal([5, 6], layout.Glyphs(1).ToArray().Select(g => g.Char));
        Assert.Equal([0f, Measure("t")], layout.Glyphs(1).ToArray().Select(g => g.X));
        Assert.All(layout.Glyphs(0).ToArray(), g => Assert.Equal(layout.CharX(g.Char), g.X));

        // A combining mark takes no room: it is pulled back over its letter.
        layout.Build(TestFonts.Regular.GetFace(24), "q\u0301", 0f, wrap: false, lineSpacing: 1f);
        // Unicode has no single character for q with an acute accent, so letter and mark stay two
        // glyphs and the mark's own position can be checked.
        Assert.Equal(2, layout.GlyphTotal);
        Assert.True(layout.Glyphs(0)[1].X < layout.PenX(2), "the mark starts left of the pen after its letter");
    }

    [Fact]
    public void Bold_characters_measure_with_the_bold_face_and_only_where_flagged()
    {
        FontFace regular = TestFonts.Regular.GetFace(24), bold = TestFonts.Bold.GetFace(24);
        var layout = new TextLayout();

        // Three flags for four characters: a character without a flag is regular. The widths must
        // then add up as regular, bold, bold, regular.
        layout.Build(regular, bold, "WWWW", [false, true, true], 0f, wrap: false, lineSpacing: 1f);

        Assert.True(layout.HasBold);
        Assert.Equal([false, true, true, false, false], Enumerable.Range(0, 5).Select(layout.IsBold));
        float boldW = Measure("W", bold), regularW = Measure("W");
        // The faces must differ in width, or the sums below would hold even if the flags were
        // ignored.
        Assert.NotEqual(regularW, boldW);
        Assert.Equal(regularW + boldW + boldW + regularW, layout.Width);
        Assert.Equal([false, true, true, false], layout.Glyphs(0).ToArray().Select(g => g.Face == bold));
        Assert.Equal([0f, regularW, regularW + boldW, regularW + boldW + boldW], layout.Glyphs(0).ToArray().Select(g => g.X));

        // Without a bold face the flags do nothing; a rebuild forgets the last one's bold.
        layout.Build(regular, null, "WWWW", [true, true, true, true], 0f, wrap: false, lineSpacing: 1f);
        Assert.False(layout.HasBold);
        Assert.False(layout.IsBold(0));
        Assert.Equal(4 * regularW, layout.Width);
        // Flags beyond the end of the text are ignored, so five flags for two characters make
        // exactly two bold ones.
        layout.Build(regular, bold, "WW", [true, true, true, true, true], 0f, wrap: false, lineSpacing: 1f);
        Assert.Equal(2 * boldW, layout.Width);
        layout.Build(regular, bold, "WW", [false, false, true], 0f, wrap: false, lineSpacing: 1f);
        Assert.False(layout.HasBold); // a flag past the text's end marks nothing
        // The longer all-bold text is built first so that a flag left at index 2 would show up
        // after the shorter build.
        layout.Build(regular, bold, "WWWW", [true, true, true, true], 0f, wrap: false, lineSpacing: 1f);
        layout.Build(regular, bold, "WW", [true, true], 0f, wrap: false, lineSpacing: 1f);
        Assert.False(layout.IsBold(2)); // the caret place after the text
        // Alternating flags make four runs of one character, so the face has to change at every
        // boundary and not just once.
        layout.Build(regular, bold, "WWWW", [true, false, true, false], 0f, wrap: false, lineSpacing: 1f);
        Assert.Equal((2 * boldW) + (2 * regularW), layout.Width);
        layout.Build(regular, "WW", 0f, wrap: false, lineSpacing: 1f);
        Assert.False(layout.HasBold);
        Assert.Equal(2 * regularW, layout.Width);
    }

    [Fact]
    public void A_long_text_with_many_runs_grows_the_buffers_and_a_short_one_after_it_lays_out_afresh()
    {
        FontFace regular = TestFonts.Regular.GetFace(24), bold = TestFonts.Bold.GetFace(24);
        string text = string.Concat(Enumerable.Repeat("Wa", 20));
        // Every odd character is bold, which turns the 40 characters into 40 runs of one letter.
        bool[] flags = [.. Enumerable.Range(0, text.Length).Select(i => i % 2 == 1)];
        var layout = new TextLayout();

        layout.Build(regular, bold, text, flags, 0f, wrap: false, lineSpacing: 1f);

        // A tolerance is needed because adding 40 float advances one by one can round differently
        // from multiplying one pair by 20.
        Assert.Equal(20 * (Measure("W") + Measure("a", bold)), layout.Width, 0.01f);
        Assert.Equal(40, layout.GlyphTotal);
        Assert.Equal(Measure("W") + Measure("a", bold), layout.CharX(2));
        Assert.Equal([.. Enumerable.Range(0, 40)], layout.Glyphs(0).ToArray().Select(g => g.Char));

        // The same instance now gets two characters. Lines, glyph total and pen must describe "to"
        // alone, whatever the larger buffers still hold.
        layout.Build(regular, "to", 0f, wrap: false, lineSpacing: 1f);

        Assert.Equal(Measure("to"), layout.Width);
        Assert.Equal([new TextLine(0, 2, Measure("to"))], layout.Lines);
        Assert.Equal(2, layout.GlyphTotal);
        Assert.Equal(Measure("to"), layout.PenX(2));
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 0f)]
    [InlineData(VerticalAlignment.Middle, 0.5f)]
    [InlineData(VerticalAlignment.Bottom, 1f)]
    public void Vertical_alignment_moves_the_first_line_down_by_the_room_left(VerticalAlignment vertical, float share)
    {
        var layout = new TextLayout();
        layout.Build(TestFonts.Regular.GetFace(24), "ab", 0f, wrap: false, lineSpacing: 1f);
        float room = 101f - layout.Height;

        // Only the middle share is rounded to a whole pixel: a room of 73 would give 36.5, which
        // MathF.Round takes to the even 36. Top and bottom are compared with the plain product.
        Assert.Equal(vertical == VerticalAlignment.Middle ? MathF.Round(room * share) : room * share, layout.TopOffset(101f, vertical));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1f)]
    public void Horizontal_alignment_moves_each_line_by_its_own_room(HorizontalAlignment horizontal, float share)
    {
        var layout = new TextLayout();
        layout.Build(TestFonts.Regular.GetFace(24), "Wave\nto", 0f, wrap: false, lineSpacing: 1f);

        // The room is the box width less this line's own width, so the shorter "to" moves further
        // right than "Wave" when centred or right-aligned.
        Assert.Equal(MathF.Round((201f - Measure("Wave")) * share), layout.LineOffset(0, 201f, horizontal));
        Assert.Equal(MathF.Round((201f - Measure("to")) * share), layout.LineOffset(1, 201f, horizontal));
    }

    [Fact]
    public void The_character_under_a_point_is_found_by_line_band_and_character_edges()
    {
        var layout = new TextLayout();
        layout.Build(TestFonts.Regular.GetFace(24), "1234\n56", 0f, wrap: false, lineSpacing: 1f);
        float w = Measure("1"), lh = layout.LineHeight, h = layout.Height;
        // Points are measured from the top left corner of a 200 × 100 box, with y growing
        // downwards.
        int At(float x, float y, HorizontalAlignment ha = HorizontalAlignment.Left, VerticalAlignment va = VerticalAlignment.Top) =>
            layout.CharacterAt(x, y, 200f, 100f, ha, va);

        // Makes sure there is a strip below the second line's band; without it the check at the
        // full height further down would prove nothing.
        Assert.True(h > 2 * lh, "the last line's descent reaches below two line heights");
        Assert.Equal(0, At(0f, 0f));
        Assert.Equal(0, At(w - 0.01f, 1f));
        // A character owns its left edge but not its right one: at exactly w the answer is already
        // character 1. Bands work the same way, so y equal to the line height belongs to the
        // second line.
        Assert.Equal(1, At(w, 1f));
        Assert.Equal(-1, At(Measure("1234"), 1f));
        Assert.Equal(-1, At(-0.01f, 1f));
        Assert.Equal(-1, At(1f, -0.01f));
        Assert.Equal(0, At(1f, lh - 0.01f));
        Assert.Equal(5, At(1f, lh));
        Assert.Equal(5, At(1f, h)); // the descent below the last band still belongs to the last line
        Assert.Equal(-1, At(1f, h + 0.01f));
        Assert.Equal(-1, At(Measure("56") + 1f, lh + 1f)); // beside a short line

        // With other alignments the hit test must move the text as LineOffset and TopOffset do.
        // One pixel inside the moved corner finds character 0, while points left of it or above it
        // find nothing.
        float right = layout.LineOffset(0, 200f, HorizontalAlignment.Right), down = layout.TopOffset(100f, VerticalAlignment.Bottom);
        Assert.Equal(0, At(right + 1f, down + 1f, HorizontalAlignment.Right, VerticalAlignment.Bottom));
        Assert.Equal(-1, At(1f, down + 1f, HorizontalAlignment.Right, VerticalAlignment.Bottom));
        Assert.Equal(-1, At(right + 1f, down - 1f, HorizontalAlignment.Right, VerticalAlignment.Bottom));
    }

    [Fact]
    public void A_run_is_shaped_whole_so_the_font_kerning_applies()
    {
        TextShaper.Sized shaper = TestFonts.Regular.GetFace(24).Shaper;
        var glyphs = new ShapedGlyph[4];
        // Take(count) below keeps to the glyphs the shaper reports, as the array has four slots
        // for two letters.
        int count = shaper.Shape("AV", 0, 2, rightToLeft: false, ref glyphs, 0);
        float shaped = glyphs.Take(count).Sum(g => g.Advance);

        Assert.True(shaped < Measure("A") + Measure("V"), "the font kerns A and V");
        // Letters shaped one at a time would give the wider sum of "A" and "V", so equality with
        // the shaped run shows that the layout passes the whole run to the shaper.
        Assert.Equal(shaped, Measure("AV"));
    }

    [Fact]
    public void Null_face_or_text_is_refused()
    {
        var layout = new TextLayout();

        Assert.Throws<ArgumentNullException>(() => layout.Build(null!, "a", 0f, wrap: false, lineSpacing: 1f));
        Assert.Throws<ArgumentNullException>(() => layout.Build(TestFonts.Regular.GetFace(24), null!, 0f, wrap: false, lineSpacing: 1f));
        // The arguments are checked before the build is counted, so a refused call leaves the
        // count at 0.
        Assert.Equal(0, layout.BuildCount);
    }

    [Fact]
    public void Each_pixel_size_gets_its_own_face_and_each_glyph_is_rasterised_once_by_id()
    {
        FontFace small = TestFonts.Regular.GetFace(14);
        FontFace large = TestFonts.Regular.GetFace(64);
        var layout = new TextLayout();

        Assert.Same(small, TestFonts.Regular.GetFace(14));
        Assert.Equal(14, small.PixelSize);
        layout.Build(small, "W", 0f, wrap: false, lineSpacing: 1.3f);
        float smallW = layout.Width;
        layout.Build(large, "W", 0f, wrap: false, lineSpacing: 1.3f);
        // 64 is about 4.6 times 14, so a factor of four leaves room for rounding and hinting in
        // the advances.
        Assert.True(layout.Width > 4 * smallW);

        var drawn = new DrawContext(new HeadlessRenderBackend(400, 40));
        layout.Build(small, "éñßÿĀŁőž\u2019\u20AC", 0f, wrap: false, lineSpacing: 1.3f);
        drawn.DrawText(Matrix4x4.Identity, new Rect(0f, 0f, 400f, 40f), layout, HorizontalAlignment.Left, VerticalAlignment.Top, Color4.White);
        // The count is taken after a first draw that already contains ñ and é. Drawing them again,
        // in another order and twice over, must add no glyph to the face.
        int glyphs = small.GlyphCount;
        layout.Build(small, "ñéñé", 0f, wrap: false, lineSpacing: 1.3f);
        drawn.DrawText(Matrix4x4.Identity, new Rect(0f, 0f, 400f, 40f), layout, HorizontalAlignment.Left, VerticalAlignment.Top, Color4.White);
        Assert.Equal(glyphs, small.GlyphCount);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_its_text_size_or_width_changes()
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Label", new Vector2(540f, 960f), new Vector2(600f, 200f));
        Label label = element.AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = "Crème brûlée";
        });
        // Lets the first layout settle before the builds are counted; the five idle frames that
        // follow must not add one.
        scene.Runtime.RunFrames(3);
        int builds = label.Layout.BuildCount;

        scene.Runtime.RunFrames(5);
        Assert.Equal(builds, label.Layout.BuildCount);

        // Each change gets a frame of its own, so text, font size and width show up as three
        // separate builds.
        label.Text = "Łódź";
        scene.Runtime.RunFrame();
        label.FontSize = 48f;
        scene.Runtime.RunFrame();
        ((RectTransform)element.Transform).SizeDelta = new Vector2(300f, 200f);
        scene.Runtime.RunFrame();

        Assert.Equal(builds + 3, label.Layout.BuildCount);
        // The face follows the size on screen and not FontSize itself: 48 comes out as a 24 pixel
        // face in this scene.
        Assert.Equal(24, label.Layout.Face!.PixelSize);
    }
}
