using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>
/// Letters a font lacks, drawn from its fallback: each from the font that has it, laid out, broken into lines and
/// aligned by the fallback glyphs' own advances, right to left as well; the empty box where no font has them.
/// </summary>
public sealed class FontFallbackTests
{
    private const int Size = 24;

    [Theory]
    [InlineData("", "Hello world", 0f, false)] // every letter from the fallback, the spaces from the font
    [InlineData("Hlo ", "Hello world", 0f, false)] // the faces alternate inside words
    [InlineData("Hlo ", "Hello wonderful world of fonts", 150f, false)] // lines break by the fallback's advances
    [InlineData("ab", "ab ab\nWWWWWWWWW", 100f, false)] // a word of fallback letters wider than the line breaks inside
    [InlineData("Ann", "Anna مرحبا", 0f, false)] // a right-to-left word from the fallback in a left-to-right line
    [InlineData("مر", "مرحبا 123", 0f, true)] // a right-to-left word cut between the two faces
    [InlineData("e", "e\u0301te", 0f, false)] // a letter and a mark the font lacks
    [InlineData("a", "a\U0001D538a", 0f, false)] // a letter outside the first plane (two UTF-16 units)
    public void Text_drawn_partly_from_the_fallback_lays_out_as_the_whole_font_lays_it_out(string letters, string text, float width, bool rightToLeft)
    {
        using var partial = new PartialFont(letters);

        TextLayout drawn = Build(partial.Font.GetFace(Size), text, width, rightToLeft);
        TextLayout whole = Build(TestFonts.Regular.GetFace(Size), text, width, rightToLeft);

        Assert.Equal(whole.Lines, drawn.Lines);
        Assert.Equal(whole.Width, drawn.Width);
        Assert.Equal(Enumerable.Range(0, text.Length + 1).Select(whole.PenX), Enumerable.Range(0, text.Length + 1).Select(drawn.PenX));
        Assert.Equal(Enumerable.Range(0, text.Length).Select(whole.CharX), Enumerable.Range(0, text.Length).Select(drawn.CharX));
        Assert.Equal(Placed(whole).Select(g => (g.Char, g.X, g.Y)), Placed(drawn).Select(g => (g.Char, g.X, g.Y)));
        Assert.DoesNotContain(Placed(drawn), g => g.Id == 0);
        Assert.Equal(whole.LineOffset(0, 400f, HorizontalAlignment.Right), drawn.LineOffset(0, 400f, HorizontalAlignment.Right));
    }

    [Theory]
    [InlineData("Hlo ", "Hello world", "pfppppfpfpf")]
    [InlineData("", "Hi there", "ffpfffff")]
    [InlineData("e", "e\u0301te", "fffp")] // the mark goes where its letter can have it too
    [InlineData("e\u0301", "e\u0301te", "ppfp")]
    [InlineData("مر", "مرحبا", "ppfff")]
    [InlineData("a", "a\U0001D538a", "pffp")]
    public void Each_letter_is_drawn_from_the_font_that_has_it_and_every_face_drawn_is_listed_once(string letters, string text, string faces)
    {
        using var partial = new PartialFont(letters);
        FontFace face = partial.Font.GetFace(Size);
        FontFace fallback = partial.Fallback.FontFor('W', bold: false)!.GetFace(Size);

        TextLayout layout = Build(face, text, 0f, rightToLeft: false);

        Assert.All(Placed(layout), g => Assert.Same(faces[g.Char] == 'p' ? face : fallback, g.Face));
        Assert.Equal(faces.Contains('f', StringComparison.Ordinal) ? [face, fallback] : [face], layout.Faces);
    }

    [Fact]
    public void Bold_text_asks_for_a_bold_fallback_and_takes_its_advances()
    {
        var asked = new List<(int, bool)>();
        using var partial = new PartialFont("ab", bold: true, lookup: (c, bold) =>
        {
            asked.Add((c, bold));
            return new FontFile(bold ? PartialFont.boldFile : PartialFont.regularFile);
        });

        TextLayout layout = Build(partial.Font.GetFace(Size), "abW", 0f, rightToLeft: false);

        Assert.Equal([('W', true)], asked);
        Assert.Equal(Build(TestFonts.Bold.GetFace(Size), "abW", 0f, rightToLeft: false).Width, layout.Width);
    }

    [Theory]
    [InlineData("no font has it")]
    [InlineData("the font named lacks it too")]
    [InlineData("the file named is no font")]
    [InlineData("the file named is missing")]
    public void A_letter_no_font_has_is_drawn_as_the_fonts_empty_box_with_its_width(string why)
    {
        FontFile? named = why switch
        {
            "no font has it" => null,
            "the font named lacks it too" => new FontFile(PartialFont.regularFile),
            "the file named is no font" => new FontFile(typeof(FontFallbackTests).Assembly.Location),
            _ => new FontFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "Gone.ttf")),
        };
        using var partial = new PartialFont("ab", lookup: (_, _) => named);
        FontFace face = partial.Font.GetFace(Size);

        TextLayout layout = Build(face, "a王b", 0f, rightToLeft: false);

        PlacedGlyph box = Placed(layout)[1];
        Assert.True(box.Id == 0, why);
        Assert.Same(face, box.Face);
        Assert.True(layout.Advance(1) > 0f, "the box takes room");
        Assert.Equal([face], layout.Faces);
        Assert.Null(partial.Fallback.FileFor('王', bold: false));
    }

    [Fact]
    public void Each_letter_is_looked_up_once_and_each_font_file_loaded_once()
    {
        int lookups = 0;
        using var partial = new PartialFont("a", lookup: (_, _) =>
        {
            lookups++;
            return new FontFile(PartialFont.regularFile);
        });

        TextLayout first = Build(partial.Font.GetFace(Size), "aWxW", 0f, rightToLeft: false);
        TextLayout again = Build(partial.Font.GetFace(Size + 8), "xW", 0f, rightToLeft: false);

        Assert.Equal(2, lookups);
        Assert.Same(partial.Fallback.FontFor('W', bold: false), partial.Fallback.FontFor('x', bold: false));
        Assert.Equal(new FontFile(PartialFont.regularFile), partial.Fallback.FileFor('x', bold: false));
        Assert.Equal(Size + 8, again.Faces[1].PixelSize); // the fallback is drawn at the size of the text
        partial.Fallback.Dispose();
        Assert.Throws<ObjectDisposedException>(() => partial.Fallback.FileFor('y', bold: false));
    }

    private static TextLayout Build(FontFace face, string text, float width, bool rightToLeft)
    {
        var layout = new TextLayout();
        layout.Build(face, null, text, [], width, wrap: width > 0f, 1.3f, rightToLeft);
        return layout;
    }

    private static PlacedGlyph[] Placed(TextLayout layout) => [.. Enumerable.Range(0, layout.Lines.Count).SelectMany(l => layout.Glyphs(l).ToArray())];
}
