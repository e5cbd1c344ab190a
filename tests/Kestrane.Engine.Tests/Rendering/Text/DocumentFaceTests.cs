/*
 * Checks DocumentFace and FontSubset against a real font file: how text is wrapped and measured,
 * which letters a subset keeps and what pixels drawing leaves behind. Most tests reach one result
 * in two ways and compare them, such as the whole font beside a subset, a font with a fallback
 * beside the whole font, or a mixed line beside its runs shaped one by one. Render and
 * RenderShaped draw onto bitmaps of the same size, from the same origin and in the same ink,
 * because SameInk compares pixel by pixel with no tolerance.
 */
using Kestrane.Engine.Rendering.Text;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>Document text: line wrapping by shaped widths, the letters a subset keeps, and the order mixed-direction runs are drawn in.</summary>
public sealed class DocumentFaceTests
{
    /// <summary>
    /// Fits the bitmaps the render helpers make: with the baseline at row 24 of 32, there are 24
    /// rows for the ascent, which is at most 20 at this size, and 8 for the descent.
    /// </summary>
    private const float Size = 20f;
    /// <summary>
    /// The first letter, meem, joins the one after it, so shaping may draw it with its initial form
    /// U+FEE3, which the subset tests measure by itself.
    /// </summary>
    private const string Arabic = "مرحبا";
    private const string Peace = "سلام";
    /// <summary>
    /// Red and green are both zero, which the pixel checks rely on: InkCount tells ink from the
    /// white ground by red alone, and the colour test expects red to equal green in a blended
    /// pixel.
    /// </summary>
    private static readonly SKColor ink = new(0, 0, 200);
    private static readonly string fontFile = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>
    /// CR LF counts as one break, a blank line survives as an empty string, repeated spaces shrink
    /// to one, trailing ones go, and empty text still gives one line. At width 0 no letter fits,
    /// yet each line takes one, so "aa bb cc" ends as six lines.
    /// </summary>
    [Theory]
    [InlineData("one two\nthree", 1000f, new[] { "one two", "three" })]
    [InlineData("one\r\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("one\n\ntwo", 1000f, new[] { "one", "", "two" })]
    [InlineData("one   two ", 1000f, new[] { "one two" })]
    [InlineData("", 1000f, new[] { "" })]
    [InlineData("aa bb cc", 0f, new[] { "a", "a", "b", "b", "c", "c" })]
    public void Wrap_breaks_at_line_breaks_and_between_words(string text, float width, string[] expected)
    {
        using var face = new DocumentFace(fontFile);

        Assert.Equal(expected, face.Wrap(text, Size, width));
    }

    [Fact]
    public void A_line_exactly_as_wide_as_the_box_stays_whole_and_a_hair_narrower_box_breaks_it()
    {
        using var face = new DocumentFace(fontFile);
        // The sum is the exact limit for "aa bb", so the fit test has to include equality. With
        // 0.01 less, "bb" moves down and shares a line with "cc", which still fits because "bb cc"
        // is the narrower pair.
        float width = face.Measure("aa", Size) + face.Measure(" ", Size) + face.Measure("bb", Size);

        Assert.Equal(["aa bb", "cc"], face.Wrap("aa bb cc", Size, width));
        Assert.Equal(["aa", "bb cc"], face.Wrap("aa bb cc", Size, width - 0.01f));
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_whole_letters_that_fit()
    {
        using var face = new DocumentFace(fontFile);
        // The width of "abcd" is the line width here. The long word does not fill up the line "x"
        // is on: it starts on its own line and is cut into "abcd", "efgh" and the rest, "ij". With
        // 0.01 less, "abcd" no longer fits, so "abcdef" splits after three letters.
        float four = face.Measure("abcd", Size);

        Assert.Equal(["x", "abcd", "efgh", "ij"], face.Wrap("x abcdefghij", Size, four));
        Assert.Equal(["abc", "def"], face.Wrap("abcdef", Size, four - 0.01f));
        Assert.Equal(["x", "abcd"], face.Wrap("x abcd", Size, four)); // exactly as wide as the line: whole
        // A letter and its combining accent stay together even when the pair does not fit.
        Assert.Equal(["e\u0301", "e\u0301"], face.Wrap("e\u0301e\u0301", Size, 1f));
    }

    [Fact]
    public void Measure_scales_with_the_size_and_an_empty_line_is_zero_wide()
    {
        using var face = new DocumentFace(fontFile);

        Assert.Equal(0f, face.Measure(string.Empty, Size));
        // Doubling the size has to double the width, which would fail if advances were rounded to
        // whole pixels at each size.
        Assert.Equal(2f * face.Measure("Wave", 10f), face.Measure("Wave", 20f), 0.01f);
        Assert.InRange(face.Measure("Wave", 10f), 20f, 40f);
        // A change of direction inside a line must add or lose no width, so the mixed line is as
        // wide as its two parts measured apart.
        Assert.Equal(face.Measure("Anna ", Size) + face.Measure(Arabic, Size), face.Measure("Anna " + Arabic, Size), 0.01f);
        // Ascent is a share of the size, whatever size was measured last.
        Assert.InRange(face.Ascent, 0.85f, 1f);
    }

    [Fact]
    public void A_subset_keeps_the_covered_letters_and_the_space_and_leaves_the_rest_out()
    {
        byte[] subset = FontSubset.Of(fontFile, "Hé!");
        using var data = SKData.CreateCopy(subset);
        using SKTypeface typeface = SKTypeface.FromData(data);
        using var font = new SKFont(typeface);

        // GetGlyph gives 0, the missing glyph, for a character the font does not map. The space is
        // checked too although the subset text has none, since a subset must keep it regardless.
        Assert.All("Hé! ", c => Assert.NotEqual(0, font.GetGlyph(c)));
        Assert.All("Zx?", c => Assert.Equal(0, font.GetGlyph(c)));
        Assert.True(subset.Length < new FileInfo(fontFile).Length / 10, $"subset is {subset.Length} bytes");
        Assert.Throws<ArgumentNullException>(() => FontSubset.Of(fontFile, null!));
    }

    [Fact]
    public void A_subset_keeps_the_accented_letters_the_shaper_composes_a_letter_and_its_mark_into()
    {
        // The shaper can compose e and its two marks into the single letter U+1EC5, so a subset
        // built only from the characters as typed would lack the glyph that is drawn. The lone
        // surrogate at the end checks that malformed UTF-16 does not stop the subset from being
        // made.
        using var data = SKData.CreateCopy(FontSubset.Of(fontFile, "Nguye\u0302\u0303n\uD800"));
        using SKTypeface typeface = SKTypeface.FromData(data);
        using var font = new SKFont(typeface);

        Assert.All("e\u0302\u0303\u1EC5", c => Assert.NotEqual(0, font.GetGlyph(c))); // ễ, as the shaper draws it
    }

    [Fact]
    public void A_subset_face_measures_its_letters_as_the_whole_font_does()
    {
        using var whole = new DocumentFace(fontFile);
        using var latin = new DocumentFace(fontFile, "Hello");

        Assert.Equal(whole.Measure("Hello", Size), latin.Measure("Hello", Size), 0.01f);
        // Letters outside "Hello" measure as the missing glyph, whose width differs from theirs.
        // U+FEE3 on the next line shows that a Latin subset does not carry the Arabic presentation
        // forms.
        Assert.NotEqual(whole.Measure("Z", Size), latin.Measure("Z", Size), 0.01f);
        Assert.NotEqual(whole.Measure("\uFEE3", Size), latin.Measure("\uFEE3", Size), 0.01f);
    }

    /// <summary>
    /// The subset text holds only base letters, while the forms tested lie in the presentation
    /// blocks. U+FB52 belongs to a letter the text does not contain, so keeping only the forms of
    /// the letters used would fail here.
    /// </summary>
    [Theory]
    [InlineData("\uFB52")]
    [InlineData("\uFBFF")]
    [InlineData("\uFE70")]
    [InlineData("\uFEE3")]
    [InlineData("\uFEFF")]
    public void An_arabic_subset_keeps_the_presentation_forms_its_joined_letters_are_drawn_with(string form)
    {
        using var whole = new DocumentFace(fontFile);
        using var arabic = new DocumentFace(fontFile, "Anna " + Arabic);

        Assert.Equal(whole.Measure(form, Size), arabic.Measure(form, Size), 0.01f);
    }

    /// <summary>
    /// Each range is tested at both ends together with the neighbour just outside: U+0590 to
    /// U+08FF, U+FB1D to U+FDFF and U+FE70 to U+FEFF read right to left. U+FE6F, for example, is
    /// false and U+FE70 true.
    /// </summary>
    [Theory]
    [InlineData('\u058F', false)]
    [InlineData('\u0590', true)]
    [InlineData('\u08FF', true)]
    [InlineData('\u0900', false)]
    [InlineData('\uFB1C', false)]
    [InlineData('\uFB1D', true)]
    [InlineData('\uFDFF', true)]
    [InlineData('\uFE00', false)]
    [InlineData('\uFE6F', false)]
    [InlineData('\uFE70', true)]
    [InlineData('\uFEFF', true)]
    [InlineData('\uFF00', false)]
    public void Hebrew_and_arabic_blocks_and_their_presentation_forms_read_right_to_left(char c, bool rightToLeft)
    {
        Assert.Equal(rightToLeft, DocumentFace.IsRightToLeft(c));
    }

    [Fact]
    public void A_missing_font_file_is_refused_and_a_file_that_is_no_font_cannot_be_subset()
    {
        string missing = Path.Combine(AppContext.BaseDirectory, "Fonts", "NoSuchFont.ttf");
        // A fresh folder for each run keeps parallel runs from meeting on the same file; the
        // finally block removes it even when an assertion throws.
        string notAFont = Path.Combine(Directory.CreateTempSubdirectory("kestrane-font-").FullName, "notes.ttf");
        File.WriteAllText(notAFont, "plain text, not a font");
        try
        {
            var ex = Assert.Throws<FileNotFoundException>(() => new DocumentFace(missing));
            Assert.Equal("The font file could not be read.", ex.Message);
            // Passing text makes the constructor cut a subset, and that step is the one whose
            // message is expected here.
            var subset = Assert.Throws<InvalidDataException>(() => new DocumentFace(notAFont, "abc"));
            Assert.Equal("The font could not be subset.", subset.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(notAFont)!, recursive: true);
        }
    }

    [Theory]
    // Left-to-right paragraph: the Arabic word sits right of "Anna ", shown as it is alone.
    [InlineData("Anna " + Arabic, false, new[] { "Anna ", Arabic })]
    // A space between an Arabic and a Latin word goes with the paragraph's side.
    [InlineData(Arabic + " Anna", false, new[] { Arabic, " Anna" })]
    [InlineData("Hi " + Arabic + " Bob", false, new[] { "Hi ", Arabic, " Bob" })]
    // Two Arabic words make one right-to-left run: the second is shown left of the first.
    [InlineData("Hi " + Arabic + " " + Peace, false, new[] { "Hi ", Arabic + " " + Peace })]
    // Right-to-left paragraph: the Latin word is read last, so it sits at the left end.
    [InlineData(Arabic + " Anna", true, new[] { "Anna", Arabic + " " })]
    // A space between two Latin words stays in their run, so they keep their order.
    [InlineData(Arabic + " Anna Bob", true, new[] { "Anna Bob", Arabic + " " })]
    // Punctuation at the end of a right-to-left paragraph goes to its left end.
    [InlineData("Anna!", true, new[] { "!", "Anna" })]
    public void Mixed_direction_lines_draw_each_run_as_it_is_shaped_alone(string text, bool rightToLeft, string[] shownLeftToRight)
    {
        // Null text keeps the whole font, so only run order and shaping can make the two pictures
        // differ.
        using var face = new DocumentFace(fontFile, null, rightToLeft);

        using SKBitmap line = Render(face, text);
        using SKBitmap runs = RenderShaped(shownLeftToRight);

        // Two blank bitmaps would also count as the same, so ink has to be present before the
        // comparison means anything.
        Assert.True(InkCount(line) > 0);
        Assert.True(SameInk(line, runs), "the line differs from its runs drawn one by one");
    }

    [Theory]
    [InlineData("Hlo", "Hello world", false, true)] // the faces alternate inside words
    [InlineData("Hlo", "Hello world", false, false)] // whole fonts, the fallback's loaded as it is asked for
    [InlineData("", "Wave to Oslo", false, true)]
    [InlineData("Ann", "Anna " + Arabic, false, true)] // a right-to-left word from the fallback
    [InlineData("مر", Arabic + " 123", true, true)] // a right-to-left word cut between the two fonts, drawn from its right
    [InlineData("e", "e\u0301te", false, true)] // a letter and a mark the font lacks go to the fallback together
    public void Letters_the_font_lacks_are_measured_and_drawn_from_the_fallback_as_the_whole_font_draws_them(string letters, string text, bool rightToLeft, bool subset)
    {
        using var partial = new PartialFont(letters);
        // With subset true the face is told which text it will draw; with false it gets null and
        // works from whole fonts. Both ways must give the same width and the same pixels.
        using var drawn = new DocumentFace(partial.Font.File.Path, subset ? text : null, rightToLeft, partial.Fallback);
        using var whole = new DocumentFace(fontFile, null, rightToLeft);

        Assert.Equal(whole.Measure(text, Size), drawn.Measure(text, Size), 0.01f);
        using SKBitmap expected = Render(whole, text);
        using SKBitmap actual = Render(drawn, text);
        Assert.True(SameInk(expected, actual), "the line differs from the whole font's");
    }

    [Fact]
    public void Without_a_fallback_or_outside_the_subset_a_missing_letter_is_the_fonts_empty_box()
    {
        using var partial = new PartialFont("ab");
        // The three faces differ only in the declared text and the fallback. The first declares W
        // but has nowhere to find it, the second has a fallback but never declared W, and the
        // third has both. The empty box and W differ in width, so measuring "aWb" tells which one
        // was used.
        using var none = new DocumentFace(partial.Font.File.Path, "abW");
        using var cut = new DocumentFace(partial.Font.File.Path, "ab", fallback: partial.Fallback);
        using var covered = new DocumentFace(partial.Font.File.Path, "abW", fallback: partial.Fallback);
        using var whole = new DocumentFace(fontFile);

        Assert.NotEqual(whole.Measure("aWb", Size), none.Measure("aWb", Size), 0.01f);
        Assert.Equal(none.Measure("aWb", Size), cut.Measure("aWb", Size), 0.01f); // W was not in what the document said it draws
        Assert.Equal(whole.Measure("aWb", Size), covered.Measure("aWb", Size), 0.01f);
    }

    [Fact]
    public void Text_is_drawn_in_its_colour_with_smooth_edges()
    {
        using var face = new DocumentFace(fontFile);

        using SKBitmap drawn = Render(face, "Oslo");

        var colours = new List<SKColor>();
        for (int x = 0; x < drawn.Width; x++)
        {
            for (int y = 0; y < drawn.Height; y++)
            {
                colours.Add(drawn.GetPixel(x, y));
            }
        }

        Assert.Contains(ink, colours);
        // Half coverage of white by the ink gives about (128, 128, 228), so red and green stay
        // equal at any coverage. Edges smoothed per colour channel would break that.
        Assert.All(colours, c => Assert.Equal(c.Red, c.Green)); // white blended with blue only
        // Red between 40 and 215 means roughly 16 to 84 percent coverage, which leaves out both
        // solid ink and bare ground.
        Assert.True(colours.Count(c => c.Red is > 40 and < 215) > 20, "edge pixels are blended");
    }

    [Fact]
    public void Drawing_nothing_leaves_the_canvas_blank_and_a_missing_canvas_is_refused()
    {
        using var face = new DocumentFace(fontFile);

        using SKBitmap blank = Render(face, string.Empty);

        Assert.Equal(0, InkCount(blank));
        Assert.Throws<ArgumentNullException>(() => face.Draw(null!, "a", 0f, 0f, Size, SKColors.Black));
        // Empty text must not return before the null check, so a missing canvas is refused even
        // when there is nothing to draw.
        Assert.Throws<ArgumentNullException>(() => face.Draw(null!, string.Empty, 0f, 0f, Size, SKColors.Black));
    }

    /// <summary>
    /// The caller owns the bitmap and disposes it; the canvas is released here once its drawing is
    /// flushed. The white ground is needed because InkCount takes a low red value as ink.
    /// </summary>
    private static SKBitmap Render(DocumentFace face, string text, float x = 0f)
    {
        var bitmap = new SKBitmap(new SKImageInfo(240, 32, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        face.Draw(canvas, text, 4f + x, 24f, Size, ink);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Each text shaped and drawn as one run, as HarfBuzz orders it by itself, one after the other from the left.</summary>
    private static SKBitmap RenderShaped(string[] runs)
    {
        var bitmap = new SKBitmap(new SKImageInfo(240, 32, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using SKTypeface typeface = SKTypeface.FromFile(fontFile);
        using var shaper = new SkiaSharp.HarfBuzz.SKShaper(typeface);
        // Subpixel placing and antialiased edges have to agree with how DocumentFace draws, or
        // SameInk fails on the first edge pixel that differs.
        using var font = new SKFont(typeface, Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var paint = new SKPaint { Color = ink, IsAntialias = true };
        canvas.Clear(SKColors.White);
        float x = 4f;
        foreach (string run in runs)
        {
            SkiaSharp.HarfBuzz.CanvasExtensions.DrawShapedText(canvas, shaper, run, x, 24f, SKTextAlign.Left, font, paint);
            // The pen moves by the shaped width without rounding, so a later run may start between
            // two pixels, as it can inside a whole line.
            x += shaper.Shape(run, font).Width;
        }

        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Bounds come from the first bitmap, so the second must be at least as large; the render
    /// helpers make both 240 by 32.
    /// </summary>
    private static bool SameInk(SKBitmap a, SKBitmap b)
    {
        for (int x = 0; x < a.Width; x++)
        {
            for (int y = 0; y < a.Height; y++)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static int InkCount(SKBitmap bitmap)
    {
        int inked = 0;
        for (int x = 0; x < bitmap.Width; x++)
        {
            for (int y = 0; y < bitmap.Height; y++)
            {
                // Red falls from 255 to 0 as coverage rises, so a pixel counts once about half of
                // it is covered: 75 percent leaves 64 and counts, 25 percent leaves 191 and does
                // not.
                inked += bitmap.GetPixel(x, y).Red < 128 ? 1 : 0;
            }
        }

        return inked;
    }
}
