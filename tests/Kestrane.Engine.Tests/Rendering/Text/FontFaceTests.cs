/*
 * Follows text from a font file to pixels: Font hands out one FontFace per pixel size, the face's
 * Shaper turns characters into glyph ids with advances and clusters, and Prepare or Glyph finds
 * room for each glyph in the face's Atlas. UnicodeBidi is tested beside it, for the levels and
 * visual order of mixed-direction text. Tests that load their own Font dispose it, which ends its
 * atlases as well, while the shaping tests borrow the shared TestFonts.Regular and must leave it
 * alive. FirstId leads from text to a glyph id, and Ink and Touch examine the atlas cells.
 */
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>Fonts, their faces per pixel size and the glyph atlas, and the shaper under them.</summary>
public sealed class FontFaceTests
{
    private static readonly string fontFile = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>
    /// Each cause has its own exception type: a missing file, a file that is present but unreadable
    /// as a font, and a null path. The first two messages are compared whole, path included, so
    /// rewording them in Font means changing them here.
    /// </summary>
    [Fact]
    public void A_font_file_that_is_missing_or_no_font_is_refused_with_its_reason()
    {
        string missing = Path.Combine(AppContext.BaseDirectory, "Fonts", "NoSuchFont.ttf");
        string folder = Directory.CreateTempSubdirectory("kestrane-font-").FullName;
        string notAFont = Path.Combine(folder, "NotAFont.ttf");
        File.WriteAllText(notAFont, "plain text");
        try
        {
            var gone = Assert.Throws<FileNotFoundException>(() => Font.FromFile(missing));
            Assert.Equal($"Font file '{missing}' was not found: are the Assets/Fonts copied next to the app?", gone.Message);
            var bad = Assert.Throws<InvalidDataException>(() => Font.FromFile(notAFont));
            Assert.Equal($"'{notAFont}' is not a font file the rasteriser can read.", bad.Message);
            Assert.Throws<ArgumentNullException>(() => Font.FromFile(null!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Faces_are_made_once_per_clamped_size_and_a_disposed_font_makes_no_more()
    {
        var font = Font.FromFile(fontFile);

        Assert.Equal("DejaVuSans", font.Name);
        Assert.Same(font.GetFace(24), font.GetFace(24));
        Assert.Equal(1, font.GetFace(0).PixelSize);
        // Sizes 1 and -5 must give the same object, so the size has to be clamped before the face
        // is looked up; clamping later would make two faces of one size.
        Assert.Same(font.GetFace(1), font.GetFace(-5));
        Assert.Equal(Font.MaxPixelSize, font.GetFace(10_000).PixelSize);

        // The face is fetched before disposal because GetFace throws afterwards. Disposing twice
        // must be harmless, and size 30 was not requested earlier, so the last call would have to
        // make a new face.
        FontFace face = font.GetFace(24);
        font.Dispose();
        font.Dispose();

        Assert.True(face.Atlas.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => font.GetFace(30));
    }

    /// <summary>
    /// The expected metrics are rounded up, not to the nearest pixel: an ascent near 93 at size 100
    /// scales to about 22.3 at size 24, yet 23 is expected. Rounding down could cut off the top row
    /// of a tall glyph.
    /// </summary>
    [Theory]
    [InlineData(24, 23f, 6f, 512, 128)]
    [InlineData(28, 26f, 7f, 512, 128)]
    [InlineData(100, 93f, 24f, 2048, 512)]
    public void Face_metrics_are_whole_pixels_and_the_atlas_starts_at_a_row_of_glyphs(int size, float ascent, float descent, int atlasWidth, int atlasHeight)
    {
        using var font = Font.FromFile(fontFile);
        FontFace face = font.GetFace(size);

        Assert.Equal(ascent, face.Ascent);
        Assert.Equal(descent, face.Descent);
        Assert.Equal((atlasWidth, atlasHeight), (face.Atlas.Width, face.Atlas.Height));
    }

    [Fact]
    public void Glyphs_are_rasterised_once_white_with_their_ink_in_alpha_and_never_overlap_as_the_atlas_grows()
    {
        using var font = Font.FromFile(fontFile);
        // The size is large enough that the 62 letters and digits overflow the starting height, so
        // the test covers cells placed both before and after the atlas grows.
        FontFace face = font.GetFace(250);
        int startHeight = face.Atlas.Height;
        string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

        // Giving the letters twice checks that a repeated glyph is not rasterised again: the count
        // stays 62, not 124.
        face.Prepare(letters + letters);

        Assert.Equal(letters.Length, face.GlyphCount);
        Assert.True(face.Atlas.Height > startHeight, "the atlas grew");
        var cells = new List<GlyphMetrics>();
        var shaped = new ShapedGlyph[letters.Length];
        int count = face.Shaper.Shape(letters, 0, letters.Length, rightToLeft: false, ref shaped, 0);
        for (int i = 0; i < count; i++)
        {
            cells.Add(face.Glyph(shaped[i].Id));
        }

        // Looking glyphs up after Prepare must only find them; a higher count would mean that
        // shaping the text again led to ids Prepare had not stored.
        Assert.Equal(letters.Length, face.GlyphCount);
        foreach (GlyphMetrics cell in cells)
        {
            // A one-pixel border stays free on every side. In an atlas 2048 wide, a cell 100 wide
            // may start at 1947 at most, which fills columns up to 2046 and leaves 2047 clear.
            Assert.InRange(cell.AtlasX, 1, face.Atlas.Width - cell.Width - 1);
            Assert.InRange(cell.AtlasY, 1, face.Atlas.Height - cell.Height - 1);
            Assert.True(Ink(face.Atlas, cell) > 100f, $"glyph at {cell.AtlasX},{cell.AtlasY} has no ink");
            // A clear ring inside the cell: the ink is whole, not cut at an edge.
            Assert.Equal(0f, Ink(face.Atlas, cell with { Height = 1 }) + Ink(face.Atlas, cell with { AtlasY = cell.AtlasY + cell.Height - 1, Height = 1 }));
            Assert.Equal(0f, Ink(face.Atlas, cell with { Width = 1 }) + Ink(face.Atlas, cell with { AtlasX = cell.AtlasX + cell.Width - 1, Width = 1 }));
        }

        for (int a = 0; a < cells.Count; a++)
        {
            // Starting at a + 1 tests each pair once and never a cell against itself, which would
            // always touch.
            for (int b = a + 1; b < cells.Count; b++)
            {
                Assert.False(Touch(cells[a], cells[b]), $"cells {a} and {b} touch");
            }
        }

        Assert.Equal(new Color4(1f, 1f, 1f, 0f), face.Atlas.GetPixel(0, 0));
        Assert.Equal(new Color4(1f, 1f, 1f, 0f), face.Atlas.GetPixel(face.Atlas.Width - 1, face.Atlas.Height - 1));
        Assert.Throws<ArgumentNullException>(() => face.Prepare(null!));
    }

    [Fact]
    public void The_text_system_tells_each_face_by_its_atlas_as_it_grows_and_a_white_picture_of_the_same_shape_is_none()
    {
        using var font = Font.FromFile(fontFile);
        FontFace small = font.GetFace(14), large = font.GetFace(250);
        // Preparing many large letters makes this atlas grow first, so the lookup below must still
        // work after the atlas has changed size.
        large.Prepare("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");
        // The picture has the small atlas's size and the colour of its empty pixels, so a lookup
        // that went by shape or content would wrongly return a face.
        using var picture = new Texture(small.Atlas.Width, small.Atlas.Height);
        picture.Fill(new Color4(1f, 1f, 1f, 0f));

        Assert.Same(small, FontFace.OfAtlas(small.Atlas));
        Assert.Same(large, FontFace.OfAtlas(large.Atlas));
        Assert.NotEqual(large.Atlas.Width, large.Atlas.Height);
        Assert.Null(FontFace.OfAtlas(picture));
    }

    [Fact]
    public void A_new_glyph_is_drawn_antialiased_and_marks_the_atlas_for_upload()
    {
        using var font = Font.FromFile(fontFile);
        FontFace face = font.GetFace(30);
        // Both values are read before Prepare, since they are compared with the atlas afterwards:
        // the version must rise while the height stays.
        int version = face.Atlas.Version, height = face.Atlas.Height;

        face.Prepare("O");
        GlyphMetrics o = face.Glyph(FirstId(face, "O"));

        Assert.True(face.Atlas.Version > version);
        Assert.Equal(height, face.Atlas.Height); // one glyph fits without growing
        int partial = 0;
        for (int y = 0; y < o.Height; y++)
        {
            for (int x = 0; x < o.Width; x++)
            {
                // The row is flipped because cells count from the top and GetPixel from the
                // bottom: in an atlas 128 high, the first row of a cell at AtlasY 1 is read from
                // row 126.
                float a = face.Atlas.GetPixel(o.AtlasX + x, face.Atlas.Height - 1 - (o.AtlasY + y)).A;
                partial += a is > 0.05f and < 0.95f ? 1 : 0;
            }
        }

        Assert.True(partial > 10, $"{partial} edge pixels are partly covered");
    }

    [Fact]
    public void A_full_atlas_at_its_largest_leaves_further_glyphs_out_and_keeps_the_others()
    {
        using var font = Font.FromFile(fontFile);
        FontFace face = font.GetFace(Font.MaxPixelSize);
        // Gives the letters from U+0041 to U+017E, since Range takes a start and a count; the
        // filter drops signs between them. At the largest size they need more room than the atlas
        // may have.
        string letters = string.Concat(Enumerable.Range(0x41, 0x17F - 0x41).Select(c => (char)c).Where(char.IsLetter));

        face.Prepare(letters);

        Assert.Equal(8192, face.Atlas.Height);
        var shaped = new ShapedGlyph[letters.Length];
        int count = face.Shaper.Shape(letters, 0, letters.Length, rightToLeft: false, ref shaped, 0);
        GlyphMetrics[] cells = [.. shaped.Take(count).Select(g => face.Glyph(g.Id))];
        Assert.True(cells[0].Width > 0 && Ink(face.Atlas, cells[0]) > 100f, "the first glyph is kept");
        // A glyph that finds no room comes back with all-zero metrics, not an exception. Early
        // glyphs keep their cells and the last one goes without, which is why the next check
        // filters on a width above zero.
        Assert.Equal(new GlyphMetrics(0f, 0f, 0, 0, 0, 0), cells[^1]);
        Assert.All(cells.Where(c => c.Width > 0), c => Assert.InRange(c.AtlasY + c.Height, 1, face.Atlas.Height - 1));
    }

    [Fact]
    public void A_glyph_without_ink_takes_no_atlas_room()
    {
        using var font = Font.FromFile(fontFile);
        FontFace face = font.GetFace(30);
        var shaped = new ShapedGlyph[1];
        face.Shaper.Shape(" ", 0, 1, rightToLeft: false, ref shaped, 0);

        Assert.Equal(new GlyphMetrics(0f, 0f, 0, 0, 0, 0), face.Glyph(shaped[0].Id));
        face.Prepare("I");
        GlyphMetrics i = face.Glyph(FirstId(face, "I"));
        Assert.Equal((1, 1), (i.AtlasX, i.AtlasY)); // the first cell, after the padding
        // The space counts as a known glyph although it has no cell, so it and "I" make two.
        Assert.Equal(2, face.GlyphCount);
    }

    [Fact]
    public void Shaping_gives_whole_pixel_advances_in_visual_order_with_clusters_into_the_text()
    {
        TextShaper.Sized shaper = TestFonts.Regular.GetFace(24).Shaper;
        // One slot is too few on purpose: the array goes in by ref so the shaper can replace it
        // with a larger one. The second call appends from the count the first returned, and the
        // glyphs already there must survive.
        var glyphs = new ShapedGlyph[1];

        int count = shaper.Shape("xx12مرحبا", 2, 2, rightToLeft: false, ref glyphs, 0);
        count = shaper.Shape("xx12مرحبا", 4, 5, rightToLeft: true, ref glyphs, count);

        Assert.Equal(7, count);
        Assert.True(glyphs.Length >= 7);
        // Clusters index the whole string, not the run. The digits give 2 and 3, and the Arabic
        // run, stored from left to right as seen, gives 8 down to 4.
        Assert.Equal([2, 3, 8, 7, 6, 5, 4], glyphs.Take(count).Select(g => g.Cluster));
        Assert.All(glyphs.Take(count), g => Assert.Equal(MathF.Round(g.Advance), g.Advance));
        Assert.All(glyphs.Take(count), g => Assert.True(g.Advance > 0f));
        Assert.Same(shaper, TestFonts.Regular.GetFace(24).Shaper);
    }

    [Fact]
    public void A_combining_mark_is_offset_onto_its_letter_by_a_fraction_of_the_size()
    {
        TextShaper.Sized shaper = TestFonts.Regular.GetFace(24).Shaper;
        var glyphs = new ShapedGlyph[4];

        // Unicode has no single character for q with an acute accent, so the mark remains a glyph
        // of its own; a pair such as e and acute could be composed into one and leave no offset to
        // test.
        int count = shaper.Shape("q\u0301", 0, 2, rightToLeft: false, ref glyphs, 0);

        Assert.Equal(2, count);
        ShapedGlyph mark = glyphs[1];
        Assert.Equal(0f, mark.Advance);
        Assert.True(mark.OffsetX != 0f || mark.OffsetY != 0f, "the mark is moved onto its letter");
        Assert.InRange(mark.OffsetX, -24f, 24f);
        Assert.InRange(mark.OffsetY, -24f, 24f);

        count = shaper.Shape("Q\u0301", 0, 2, rightToLeft: false, ref glyphs, 0);
        Assert.Equal(2, count);
        Assert.InRange(glyphs[1].OffsetY, 1f, 24f); // raised over a capital
    }

    [Fact]
    public void A_paragraph_level_the_algorithm_refuses_is_reported()
    {
        // The value 200 is neither an embedding level ICU accepts, which end at 125, nor one of
        // its two default markers, 0xFE and 0xFF. Only the start of the message is compared, as
        // the error code follows it.
        var ex = Assert.Throws<InvalidOperationException>(() => UnicodeBidi.Levels("ab", 200, new byte[2]));

        Assert.StartsWith("ICU ubidi_setPara failed with error ", ex.Message, StringComparison.Ordinal);
        Assert.Equal(0, UnicodeBidi.Levels("ab", UnicodeBidi.DefaultLeftToRight, new byte[2]));
    }

    [Fact]
    public void A_letter_joins_across_a_run_boundary_because_the_text_around_it_is_context()
    {
        TextShaper.Sized shaper = TestFonts.Regular.GetFace(24).Shaper;
        var glyphs = new ShapedGlyph[4];

        shaper.Shape("ب", 0, 1, rightToLeft: true, ref glyphs, 0);
        ushort alone = glyphs[0].Id;
        // Only the second letter is shaped, but the shaper gets the whole string and sees the
        // letter before it, so it picks a joined form. Passing just the run's own substring would
        // give the same id as the lone letter.
        shaper.Shape("بب", 1, 1, rightToLeft: true, ref glyphs, 0);
        ushort joined = glyphs[0].Id;

        Assert.NotEqual(alone, joined);
        Assert.Equal(1, glyphs[0].Cluster);
    }

    /// <summary>
    /// 0xFE and 0xFF let the first strong letter decide and fall back to left-to-right or
    /// right-to-left. "12" has no strong letter, so 0xFF gives paragraph level 1 and raises the
    /// digits to 2, while 0xFE leaves both at 0. A space between two directions takes the
    /// paragraph's level.
    /// </summary>
    [Theory]
    [InlineData("abc", 0xFE, 0, new byte[] { 0, 0, 0 })]
    [InlineData("ab אב", 0xFE, 0, new byte[] { 0, 0, 0, 1, 1 })]
    [InlineData("אב ab", 0xFE, 1, new byte[] { 1, 1, 1, 2, 2 })]
    [InlineData("12", 0xFF, 1, new byte[] { 2, 2 })]
    [InlineData("12", 0xFE, 0, new byte[] { 0, 0 })]
    public void Levels_follow_the_first_strong_letter_or_the_default_direction(string paragraph, byte direction, byte level, byte[] levels)
    {
        var result = new byte[paragraph.Length];

        Assert.Equal(level, UnicodeBidi.Levels(paragraph, direction, result));
        Assert.Equal(levels, result);
    }

    /// <summary>
    /// Each entry of the order is the index of the character shown at that place from the left. For
    /// levels 1, 2, 2, 1 the inner pair is reversed first, giving 0, 2, 1, 3, and then the whole
    /// line, giving 3, 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 1, 1, 0 }, new[] { 0, 2, 1, 3 })]
    [InlineData(new byte[] { 1, 2, 2, 1 }, new[] { 3, 1, 2, 0 })]
    public void Visual_order_reverses_each_right_to_left_level(byte[] levels, int[] order)
    {
        var result = new int[levels.Length];

        UnicodeBidi.VisualOrder(levels, result);

        Assert.Equal(order, result);
    }

    private static ushort FirstId(FontFace face, string text)
    {
        // Shaping may yield more glyphs than characters, hence the spare slots. The text must not
        // be empty, or the id returned is just the array's default 0.
        var shaped = new ShapedGlyph[text.Length + 4];
        face.Shaper.Shape(text, 0, text.Length, rightToLeft: false, ref shaped, 0);
        return shaped[0].Id;
    }

    // Cells keep a pixel apart, so a sampled edge never takes a neighbour's ink.
    private static bool Touch(GlyphMetrics a, GlyphMetrics b) =>
        a.AtlasX <= b.AtlasX + b.Width && b.AtlasX <= a.AtlasX + a.Width && a.AtlasY <= b.AtlasY + b.Height && b.AtlasY <= a.AtlasY + a.Height;

    /// <summary>The alpha summed over a glyph's cell (atlas rows count from the top; the texture's row 0 is its bottom).</summary>
    private static float Ink(Texture atlas, GlyphMetrics cell)
    {
        float sum = 0f;
        for (int y = 0; y < cell.Height; y++)
        {
            for (int x = 0; x < cell.Width; x++)
            {
                Color4 pixel = atlas.GetPixel(cell.AtlasX + x, atlas.Height - 1 - (cell.AtlasY + y));
                // Covered or not, each pixel read must be white, so coverage shows in alpha alone
                // and the sum counts fully covered pixels: two half-covered ones add 1.
                Assert.Equal(1f, pixel.R);
                sum += pixel.A;
            }
        }

        return sum;
    }
}
