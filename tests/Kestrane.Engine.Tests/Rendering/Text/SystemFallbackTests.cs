using Kestrane.Engine.Rendering.Text;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>
/// The fallback on the machine's own fonts: fontconfig's answer agrees with what its command-line tool lists,
/// whatever is installed (a bold font for bold text where one has the letter), and a CJK name the shipped font lacks is drawn with an installed font that has it.
/// </summary>
public sealed class SystemFallbackTests
{
    private const string Name = "王小明";

    [CoveringFontFact("a")]
    public void The_lookup_names_an_installed_font_that_has_the_letter_or_nothing_where_none_has_it()
    {
        using var lookup = new SystemFontLookup();
        // Latin, CJK, Arabic, a letter outside the first plane, an emoji, and an unassigned code point no font has.
        foreach (string letter in (string[])["a", "王", "ب", "\U00020000", "\U0001F600", "\u0378"])
        {
            IReadOnlyList<string> listed = InstalledFonts.Covering(letter)!;
            foreach (bool bold in (bool[])[false, true])
            {
                FontFile? found = lookup.Covering(char.ConvertToUtf32(letter, 0), bold);
                if (listed.Count == 0)
                {
                    Assert.Null(found);
                    continue;
                }

                Assert.NotNull(found);
                // Bold is asked for in bold: a bold font that has the letter comes first where there is one.
                Assert.Contains(found.Value.Path, bold && InstalledFonts.Covering(letter, bold: true) is [_, ..] inBold ? inBold : listed);
                using SKTypeface typeface = SKTypeface.FromFile(found.Value.Path, found.Value.Index);
                using var font = new SKFont(typeface);
                Assert.True(font.ContainsGlyph(char.ConvertToUtf32(letter, 0)), $"{found} lacks U+{char.ConvertToUtf32(letter, 0):X4}");
            }
        }

        lookup.Dispose();
        Assert.Null(lookup.Covering('a', bold: false)); // a closed lookup answers nothing
    }

    [CoveringFontFact(Name)]
    public void A_cjk_name_is_drawn_from_an_installed_font_that_has_it_not_as_empty_boxes()
    {
        using Font font = Font.FromFile(PartialFont.regularFile);
        using var fallback = new FontFallback();
        font.Fallback = fallback;
        FontFace face = font.GetFace(48);
        var layout = new TextLayout();

        layout.Build(face, Name, 0f, wrap: false, lineSpacing: 1.3f);

        PlacedGlyph[] glyphs = layout.Glyphs(0).ToArray();
        Assert.Equal(3, glyphs.Length);
        Assert.Equal(3, glyphs.Select(g => g.Id).Distinct().Count(g => g != 0));
        FontFace drawnFrom = Assert.Single(glyphs.Select(g => g.Face).Distinct());
        Assert.NotSame(face, drawnFrom);
        Assert.Equal(48, drawnFrom.PixelSize);
        Assert.Contains(fallback.FileFor(Name[0], bold: false)!.Value.Path, InstalledFonts.Covering(Name)!);
        // Ideographs are square: each advances about one em, and the line is their sum.
        Assert.All(Enumerable.Range(0, 3), i => Assert.InRange(layout.Advance(i), 40f, 56f));
        Assert.Equal(layout.Advance(0) + layout.Advance(1) + layout.Advance(2), layout.Width);

        // Each is rasterised as its own drawing, none of them the shipped font's empty box.
        var boxes = new TextLayout();
        boxes.Build(TestFonts.Regular.GetFace(48), Name, 0f, wrap: false, lineSpacing: 1.3f);
        Assert.All(boxes.Glyphs(0).ToArray(), g => Assert.Equal(0, g.Id));
        float[] box = Cell(TestFonts.Regular.GetFace(48), 0);
        float[][] cells = [.. glyphs.Select(g => Cell(drawnFrom, g.Id))];
        Assert.All(cells, c => Assert.True(c.Sum() > 50f, "the glyph has ink"));
        Assert.All(cells, c => Assert.NotEqual(box, c));
        Assert.NotEqual(cells[0], cells[1]);
        Assert.NotEqual(cells[1], cells[2]);
    }

    /// <summary>The coverage of a rasterised glyph's atlas cell, row by row, with its size first.</summary>
    private static float[] Cell(FontFace face, ushort id)
    {
        GlyphMetrics cell = face.Glyph(id);
        var values = new List<float> { cell.Width, cell.Height };
        for (int y = 0; y < cell.Height; y++)
        {
            for (int x = 0; x < cell.Width; x++)
            {
                values.Add(face.Atlas.GetPixel(cell.AtlasX + x, face.Atlas.Height - 1 - (cell.AtlasY + y)).A);
            }
        }

        return [.. values];
    }
}
