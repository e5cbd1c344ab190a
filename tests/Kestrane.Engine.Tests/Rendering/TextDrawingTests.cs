/*
 * Draws built layouts through a DrawContext into a backend that records vertices instead of
 * rendering, then checks the resulting quads. Layout builds an unwrapped text at 24 pixels, and
 * Draw sends it to a fresh RecordingBackend and returns what arrived. The backend reduces each
 * group of six vertices to its bounds in position and atlas coordinates. Expected places are
 * computed from the face's metrics and the layout's own offsets, in a target space where y grows
 * upwards.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>What a drawn layout hands the backend: one textured quad per inked glyph, placed, coloured and mapped onto the atlas.</summary>
public sealed class TextDrawingTests
{
    private static readonly Color4 white = new(1f, 1f, 1f);
    private static readonly Color4 red = new(1f, 0f, 0f);
    private static readonly Color4 blue = new(0f, 0f, 1f);
    /// <summary>
    /// Whole numbers keep the expected places on the pixel grid: the box runs from 10 to 310 across
    /// and from 20 up to 120. Tests that need a fraction change X or Y themselves.
    /// </summary>
    private static readonly Rect defaultBox = new(10f, 20f, 300f, 100f);

    private static FontFace Regular => TestFonts.Regular.GetFace(24);

    private static TextLayout Layout(string text, FontFace? bold = null, bool[]? flags = null)
    {
        var layout = new TextLayout();
        // Without a wrap width the lines come from newlines alone. An empty flag array leaves all
        // characters regular even when a bold face is given.
        layout.Build(Regular, bold, text, flags ?? [], 0f, wrap: false, lineSpacing: 1f);
        return layout;
    }

    private static List<Quad> Draw(
        TextLayout layout,
        Rect? box = null,
        HorizontalAlignment horizontal = HorizontalAlignment.Left,
        VerticalAlignment vertical = VerticalAlignment.Top,
        Matrix4x4? localToWorld = null,
        Vector2 scroll = default,
        Color4[]? palette = null,
        byte[]? colors = null,
        Matrix4x4? worldToTarget = null,
        float alpha = 1f)
    {
        // A new backend for every call, so the list returned holds the quads of this draw alone
        // and two results can be compared by index.
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { Alpha = alpha, WorldToTarget = worldToTarget ?? Matrix4x4.Identity };
        // With the defaults one box unit is one target pixel, and an empty colour array gives all
        // characters the first palette entry.
        context.DrawText(localToWorld ?? Matrix4x4.Identity, box ?? defaultBox, layout, horizontal, vertical, palette ?? [white], colors ?? [], scroll);
        return backend.Quads;
    }

    [Fact]
    public void Each_inked_glyph_becomes_one_quad_at_its_rasterised_size_under_the_first_baseline()
    {
        TextLayout layout = Layout("1 2");
        FontFace face = Regular;

        List<Quad> quads = Draw(layout);

        Assert.Equal(2, quads.Count); // the space has no ink
        Assert.All(quads, q => Assert.Same(face.Atlas, q.Texture));
        GlyphMetrics one = face.Glyph(layout.Glyphs(0)[0].Id);
        // The baseline lies one ascent below the box's top edge. Top counts downwards from the
        // baseline to the glyph's upper edge, so a glyph 18 high with a Top of -18 has its lower
        // edge exactly on the baseline.
        Assert.Equal(new Vector2(defaultBox.X + one.Left, defaultBox.YMax - face.Ascent - one.Top - one.Height), quads[0].Min);
        Assert.Equal(new Vector2(one.Width, one.Height), quads[0].Size);
        // The second quad belongs to the third character, because the space between the digits has
        // an entry in the layout but no quad.
        Assert.Equal(MathF.Round(defaultBox.X + layout.CharX(2) + face.Glyph(layout.Glyphs(0)[2].Id).Left), quads[1].Min.X);
        Assert.All(quads, q =>
        {
            // The atlas area must have as many texels as the quad has pixels, or the glyph would
            // be drawn stretched.
            Assert.Equal(q.Size.X, q.UvSize.X * face.Atlas.Width, 0.001f);
            Assert.Equal(q.Size.Y, q.UvSize.Y * face.Atlas.Height, 0.001f);
        });
    }

    [Fact]
    public void Each_quad_maps_onto_the_atlas_cell_that_holds_its_glyph()
    {
        TextLayout layout = Layout("1");
        FontFace face = Regular;
        Texture atlas = face.Atlas;

        Quad quad = Draw(layout).Single();

        // The cell holds the glyph's ink; just outside it (the padding) the atlas is empty.
        int x0 = (int)MathF.Round(quad.UvMin.X * atlas.Width), y0 = (int)MathF.Round(quad.UvMin.Y * atlas.Height);
        // x1 and y1 lie just past the cell, and the loops run from one before it up to and
        // including them. A cell 10 wide at x 5 is scanned from 4 to 15, with columns 4 and 15
        // counted as border.
        int x1 = x0 + (int)quad.Size.X, y1 = y0 + (int)quad.Size.Y;
        float inside = 0f, border = 0f;
        for (int y = y0 - 1; y <= y1; y++)
        {
            for (int x = x0 - 1; x <= x1; x++)
            {
                float a = atlas.GetPixel(x, y).A;
                bool edge = x < x0 || y < y0 || x == x1 || y == y1;
                inside += edge ? 0f : a;
                border += edge ? a : 0f;
            }
        }

        // An empty cell would pass the border check as well, so the ink inside is checked first.
        Assert.True(inside > 10f, $"the cell holds {inside} of ink");
        Assert.Equal(0f, border);
    }

    [Fact]
    public void A_text_whose_new_glyphs_grow_the_atlas_maps_every_quad_onto_the_grown_atlas()
    {
        // A face of its own: its atlas starts small, and this one text fills it several times over.
        using Font font = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        FontFace face = font.GetFace(48);
        int before = face.Atlas.Height;
        var layout = new TextLayout();
        // 350 characters, from 0x21 to 0x17E, in a single text, so the atlas has to grow while
        // this one draw is under way.
        layout.Build(face, null, new string([.. Enumerable.Range(0x21, 0x17F - 0x21).Select(c => (char)c)]), [], 0f, wrap: false, lineSpacing: 1f);
        var backend = new RecordingBackend();

        new DrawContext(backend).DrawText(Matrix4x4.Identity, defaultBox, layout, HorizontalAlignment.Left, VerticalAlignment.Top, white);

        Assert.True(face.Atlas.Height > before, $"the atlas stayed {before} high");
        // Coordinates worked out before the atlas grew would be too large: a 32 pixel glyph in a
        // 256 high atlas spans 0.125, which covers 64 pixels once the height is 512.
        Assert.All(backend.Quads, q => Assert.Equal(q.Size.Y, q.UvSize.Y * face.Atlas.Height, 0.001f));
    }

    [Fact]
    public void Lines_alignment_scroll_and_the_box_move_the_glyphs_by_whole_pixels()
    {
        // The same digit on both lines has the same bearings, so the two quads may differ by the
        // line height and nothing else.
        TextLayout layout = Layout("1\n1");
        Vector2 first = Draw(layout)[0].Min, second = Draw(layout)[1].Min;

        Assert.Equal(first - new Vector2(0f, layout.LineHeight), second);
        Assert.Equal(first + new Vector2(layout.LineOffset(0, defaultBox.Width, HorizontalAlignment.Center), 0f), Draw(layout, horizontal: HorizontalAlignment.Center)[0].Min);
        Assert.Equal(first + new Vector2(layout.LineOffset(0, defaultBox.Width, HorizontalAlignment.Right), 0f), Draw(layout, horizontal: HorizontalAlignment.Right)[0].Min);
        // TopOffset is a distance downwards and y grows upwards here, so it is subtracted. Scroll
        // is added as it stands: (-5, 3) moves the text left and up.
        Assert.Equal(first - new Vector2(0f, layout.TopOffset(defaultBox.Height, VerticalAlignment.Bottom)), Draw(layout, vertical: VerticalAlignment.Bottom)[0].Min);
        Assert.Equal(first + new Vector2(-5f, 3f), Draw(layout, scroll: new Vector2(-5f, 3f))[0].Min);
        Assert.Equal(first + new Vector2(7f, 9f), Draw(layout, box: defaultBox with { X = 17f, Y = 29f })[0].Min);
        // A box off the pixel grid: glyphs still land on whole pixels.
        Assert.Equal(first, Draw(layout, box: defaultBox with { X = 10.3f, Y = 19.8f })[0].Min);
    }

    [Fact]
    public void A_scaled_canvas_keeps_glyphs_at_their_pixel_size_and_aligns_in_the_scaled_box()
    {
        TextLayout layout = Layout("1");
        Quad plain = Draw(layout).Single();
        Matrix4x4 twice = Matrix4x4.CreateScale(2f);

        Quad scaled = Draw(layout, worldToTarget: twice).Single();
        Quad right = Draw(layout, worldToTarget: twice, horizontal: HorizontalAlignment.Right).Single();

        Assert.Equal(plain.Size, scaled.Size);
        // Doubling moves the box's left edge from 10 to 20, while the glyph's bearing stays in
        // pixels. The quad therefore shifts by defaultBox.X and keeps its size.
        Assert.Equal(plain.Min.X + defaultBox.X, scaled.Min.X);
        // Alignment uses the box as it appears on the target, 600 wide and 200 high, against a
        // text width that is not scaled.
        Assert.Equal(scaled.Min.X + layout.LineOffset(0, defaultBox.Width * 2f, HorizontalAlignment.Right), right.Min.X);
        Quad bottom = Draw(layout, worldToTarget: twice, vertical: VerticalAlignment.Bottom).Single();
        Assert.Equal(scaled.Min.Y - layout.TopOffset(defaultBox.Height * 2f, VerticalAlignment.Bottom), bottom.Min.Y);
        // A canvas scaled to nothing gives no quads at all.
        Assert.Empty(Draw(layout, worldToTarget: Matrix4x4.CreateScale(0f)));
    }

    [Fact]
    public void A_turned_canvas_turns_the_glyphs_and_leaves_them_off_the_pixel_grid()
    {
        TextLayout layout = Layout("1");
        Quad plain = Draw(layout).Single();

        // A quarter turn swaps the quad's width and height and carries the box's X into the
        // target's Y, so the fraction in 10.3 must show up in Min.Y.
        Quad turned = Draw(layout, box: defaultBox with { X = 10.3f }, localToWorld: Matrix4x4.CreateRotationZ(MathF.PI / 2f)).Single();

        Assert.Equal(plain.Size.Y, turned.Size.X, 0.001f);
        Assert.Equal(plain.Size.X, turned.Size.Y, 0.001f);
        Assert.NotEqual(MathF.Round(turned.Min.Y), turned.Min.Y, 0.01f);
    }

    [Theory]
    [InlineData(0.866f, 0.5f, -0.5f, 0.866f)] // turned
    [InlineData(1f, 0f, 0.5f, 1f)] // sheared
    [InlineData(1f, 0.5f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, 1f)] // mirrored
    [InlineData(1f, 0f, 0f, -1f)] // flipped
    public void Only_an_upright_canvas_snaps_glyphs_to_whole_pixels(float m11, float m12, float m21, float m22)
    {
        TextLayout layout = Layout("1");
        var canvas = new Matrix4x4(m11, m12, 0f, 0f, m21, m22, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);
        // A shift of 0.3 pixels exposes snapping: rounded glyphs would stay where they are or jump
        // a whole pixel. On the turned canvas the quad must move by about 0.26 across and 0.15 up.
        var shift = new Vector2(0.3f, 0f);

        Vector2 onGrid = Draw(layout, localToWorld: canvas).Single().Min;
        Vector2 offGrid = Draw(layout, box: defaultBox with { X = defaultBox.X + shift.X }, localToWorld: canvas).Single().Min;

        Vector2 moved = Vector2.TransformNormal(shift, canvas);
        Assert.Equal(MathF.Abs(moved.X), MathF.Abs(offGrid.X - onGrid.X), 0.001f);
        Assert.Equal(MathF.Abs(moved.Y), MathF.Abs(offGrid.Y - onGrid.Y), 0.001f);
    }

    [Fact]
    public void A_combining_mark_is_drawn_over_its_letter()
    {
        List<Quad> quads = Draw(Layout("q\u0301"));

        Assert.Equal(2, quads.Count);
        // The centre of the accent is compared, not its edges, since a mark may reach past the
        // side of its letter.
        float middle = quads[1].Min.X + (quads[1].Size.X / 2f);
        Assert.InRange(middle, quads[0].Min.X, quads[0].Min.X + quads[0].Size.X);
        // The accent's lower edge may dip below the letter's upper edge, but by less than 12
        // pixels.
        Assert.True(quads[1].Min.Y > quads[0].Min.Y + quads[0].Size.Y - 12f, "the accent sits up at the letter's top");

        // Over a capital the shaper raises the accent.
        List<Quad> capital = Draw(Layout("Q\u0301"));
        // Both texts share the same baseline, so the lower edges of the two accents can be
        // compared directly.
        Assert.True(capital[1].Min.Y > quads[1].Min.Y, "the accent over a capital sits higher than over a small letter");
    }

    [Fact]
    public void Characters_take_their_palette_colour_faded_by_the_context_alpha()
    {
        TextLayout layout = Layout("1234");

        // Index 1 picks red and 0 white. Index 7 lies past the palette and takes its last entry,
        // blue, and the fourth character has no index and takes the first.
        List<Quad> quads = Draw(layout, palette: [white, red, blue], colors: [1, 0, 7], alpha: 0.5f);

        Assert.Equal([red.WithAlpha(0.5f), white.WithAlpha(0.5f), blue.WithAlpha(0.5f), white.WithAlpha(0.5f)], quads.Select(q => q.Color));
        // A character whose palette colour is fully transparent gives no quad, which leaves three
        // of the four. An alpha of 0 on the context drops them all.
        Assert.Equal(3, Draw(layout, palette: [white, red with { A = 0f }], colors: [0, 1]).Count);
        Assert.Empty(Draw(layout, palette: [white], alpha: 0f));
    }

    [Fact]
    public void Bold_glyphs_come_from_the_bold_atlas_in_a_second_draw()
    {
        FontFace bold = TestFonts.Bold.GetFace(24);
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);

        context.DrawText(Matrix4x4.Identity, defaultBox, Layout("123", bold, [false, true, false]), HorizontalAlignment.Left, VerticalAlignment.Top, white);
        context.DrawText(Matrix4x4.Identity, defaultBox, Layout("123", bold), HorizontalAlignment.Left, VerticalAlignment.Top, white);

        // Six vertices a glyph: the first text makes one call for its two regular digits and one
        // for the bold digit. The second has a bold face but no flags, so a single call holds all
        // three.
        Assert.Equal([6 * 2, 6, 6 * 3], backend.Calls);
        // Glyphs are grouped by atlas, not kept in reading order: digits 1 and 3 come before the
        // bold 2.
        Assert.Equal([Regular.Atlas, Regular.Atlas, bold.Atlas, Regular.Atlas, Regular.Atlas, Regular.Atlas], backend.Quads.Select(q => q.Texture));
    }

    [Fact]
    public void Long_text_draws_every_glyph_in_one_call_and_nothing_is_drawn_without_a_built_text_or_a_colour()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);
        string text = string.Concat(Enumerable.Repeat("12345", 12));

        context.DrawText(Matrix4x4.Identity, defaultBox, Layout(text), HorizontalAlignment.Left, VerticalAlignment.Top, white);
        Assert.Equal([6 * 60], backend.Calls);

        // None of the next five draws may reach the backend, not even with an empty call: a layout
        // never built, an empty text, an empty palette, a transparent colour, and spaces without
        // ink.
        context.DrawText(Matrix4x4.Identity, defaultBox, new TextLayout(), HorizontalAlignment.Left, VerticalAlignment.Top, white);
        context.DrawText(Matrix4x4.Identity, defaultBox, Layout(string.Empty), HorizontalAlignment.Left, VerticalAlignment.Top, white);
        context.DrawText(Matrix4x4.Identity, defaultBox, Layout(text), HorizontalAlignment.Left, VerticalAlignment.Top, [], [], Vector2.Zero);
        context.DrawText(Matrix4x4.Identity, defaultBox, Layout(text), HorizontalAlignment.Left, VerticalAlignment.Top, white with { A = 0f });
        context.DrawText(Matrix4x4.Identity, defaultBox, Layout("   "), HorizontalAlignment.Left, VerticalAlignment.Top, white);
        Assert.Single(backend.Calls);
        Assert.Throws<ArgumentNullException>(() => context.DrawText(Matrix4x4.Identity, defaultBox, null!, HorizontalAlignment.Left, VerticalAlignment.Top, white));
    }

    /// <summary>
    /// Min is the lower left corner of the bounds on the target, and UvMin the smallest atlas
    /// coordinates. Being a record struct, it compares by value.
    /// </summary>
    private readonly record struct Quad(Vector2 Min, Vector2 Size, Vector2 UvMin, Vector2 UvSize, Color4 Color, Texture? Texture);

    /// <summary>Keeps every quad drawn, as the bounds of its six vertices.</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public List<Quad> Quads { get; } = [];

        /// <summary>
        /// One entry per DrawTriangles call with its vertex count, which shows how glyphs were
        /// batched; Quads runs on across calls.
        /// </summary>
        public List<int> Calls { get; } = [];

        public int SurfaceWidth => 1024;

        public int SurfaceHeight => 1024;

        public float DpiScale => 1f;

        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
        {
            Calls.Add(vertices.Length);
            // Relies on each glyph arriving as six vertices in a row. Twelve vertices give groups
            // at 0 and 6, and a remainder of fewer than six is counted in Calls but makes no quad.
            for (int q = 0; q + 6 <= vertices.Length; q += 6)
            {
                ReadOnlySpan<DrawVertex> v = vertices.Slice(q, 6);
                // The bounds start from the first vertex and not from zero, which would otherwise
                // hold the minimum at 0 for a quad lying wholly on the positive side.
                Vector2 min = v[0].Position, max = v[0].Position, uvMin = v[0].Uv, uvMax = v[0].Uv;
                foreach (DrawVertex vertex in v)
                {
                    min = Vector2.Min(min, vertex.Position);
                    max = Vector2.Max(max, vertex.Position);
                    uvMin = Vector2.Min(uvMin, vertex.Uv);
                    uvMax = Vector2.Max(uvMax, vertex.Uv);
                }

                // The first vertex stands for the colour of the whole quad. For a turned glyph the
                // size is that of the upright box around it.
                Quads.Add(new Quad(min, max - min, uvMin, uvMax - uvMin, v[0].Color, texture));
            }
        }

        /// <summary>
        /// The members from here on keep no record, as the tests judge a draw by its vertices and
        /// textures alone.
        /// </summary>
        public void BeginTarget(RenderTexture? target)
        {
        }

        public void Clear(Color4 color)
        {
        }

        public void SetClip(Rect? pixels)
        {
        }

        public void EndTarget()
        {
        }

        public void ReadPixels(RenderTexture source, Texture destination)
        {
        }

        public Texture CaptureSurface() => new(1, 1);
    }
}
