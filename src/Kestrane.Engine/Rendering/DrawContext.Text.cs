using System.Numerics;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Rendering;

/// <summary>Text drawing: glyph quads from a built <see cref="TextLayout"/>.</summary>
public sealed partial class DrawContext
{
    /// <summary>
    /// Draws a built layout inside <paramref name="box"/> (local units). The layout is in pixels of its face;
    /// on an unrotated object every glyph lands on whole pixels, which keeps small text sharp.
    /// </summary>
    public void DrawText(in Matrix4x4 localToWorld, Rect box, TextLayout layout, HorizontalAlignment horizontal, VerticalAlignment vertical, Color4 color) =>
        DrawText(localToWorld, box, layout, horizontal, vertical, [color], [], Vector2.Zero);

    /// <summary>
    /// Draws a layout whose characters take colours from <paramref name="palette"/>: character i gets
    /// <c>palette[colorOfChar[i]]</c> (all of them <c>palette[0]</c> when <paramref name="colorOfChar"/> is empty).
    /// Bold characters come from the layout's bold face, characters its faces lack from their fallbacks' faces.
    /// <paramref name="scroll"/> shifts the text by that many pixels (a field scrolling its text left moves it by a
    /// negative x).
    /// </summary>
    public void DrawText(
        in Matrix4x4 localToWorld,
        Rect box,
        TextLayout layout,
        HorizontalAlignment horizontal,
        VerticalAlignment vertical,
        ReadOnlySpan<Color4> palette,
        ReadOnlySpan<byte> colorOfChar,
        Vector2 scroll)
    {
        ArgumentNullException.ThrowIfNull(layout);
        FontFace? face = layout.Face;
        if (face is null || palette.Length == 0 || layout.Text.Length == 0)
        {
            return;
        }

        Matrix4x4 m = localToWorld * WorldToTarget;
        float scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 0f)
        {
            return;
        }

        // From here on, work in "pixel-local" space: local axes, pixel units, origin at the box's top-left.
        Matrix4x4 pixelLocal = Matrix4x4.CreateScale(1f / scale) * Matrix4x4.CreateTranslation(box.X, box.YMax, 0f) * m;
        bool axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 > 0f;
        if (axisAligned)
        {
            // Snap the origin to a whole pixel so every glyph does too.
            Vector2 origin = Vector2.Transform(Vector2.Zero, pixelLocal);
            pixelLocal.M41 += MathF.Round(origin.X) - origin.X;
            pixelLocal.M42 += MathF.Round(origin.Y) - origin.Y;
        }

        float boxWidth = box.Width * scale;
        float boxHeight = box.Height * scale;
        IReadOnlyList<FontFace> faces = layout.Faces;
        for (int f = 0; f < faces.Count; f++)
        {
            DrawGlyphs(pixelLocal, layout, faces[f], boxWidth, boxHeight, horizontal, vertical, palette, colorOfChar, scroll);
        }
    }

    /// <summary>One draw call for the glyphs of one face (one atlas): the regular face, the bold one, each fallback's.</summary>
    private void DrawGlyphs(
        in Matrix4x4 pixelLocal,
        TextLayout layout,
        FontFace face,
        float boxWidth,
        float boxHeight,
        HorizontalAlignment horizontal,
        VerticalAlignment vertical,
        ReadOnlySpan<Color4> palette,
        ReadOnlySpan<byte> colorOfChar,
        Vector2 scroll)
    {
        float top = layout.TopOffset(boxHeight, vertical) - scroll.Y;
        float atlasWidth = face.Atlas.Width, atlasHeight;
        IReadOnlyList<TextLine> lines = layout.Lines;
        int glyphs;
        Span<DrawVertex> v = Buffer(Math.Max(6, layout.GlyphTotal * 6));
        do
        {
            atlasHeight = face.Atlas.Height;
            glyphs = 0;
            for (int l = 0; l < lines.Count; l++)
            {
                ReadOnlySpan<PlacedGlyph> placed = layout.Glyphs(l);
                float left = layout.LineOffset(l, boxWidth, horizontal) + scroll.X;
                float baseline = -(top + layout.Face!.Ascent + (l * layout.LineHeight));
                foreach (PlacedGlyph p in placed)
                {
                    if (p.Face != face)
                    {
                        continue;
                    }

                    GlyphMetrics g = face.Glyph(p.Id);
                    if (g.Width == 0)
                    {
                        continue;
                    }

                    Color4 color = palette[colorOfChar.Length > p.Char ? Math.Min(colorOfChar[p.Char], palette.Length - 1) : 0];
                    color = color.WithAlpha(color.A * Alpha);
                    if (color.A <= 0f)
                    {
                        continue;
                    }

                    float x0 = left + p.X + g.Left;
                    float y1 = baseline + p.Y - g.Top;
                    var quad = new Rect(MathF.Round(x0), MathF.Round(y1 - g.Height), g.Width, g.Height);
                    var uv = new Rect(g.AtlasX / atlasWidth, (atlasHeight - g.AtlasY - g.Height) / atlasHeight, g.Width / atlasWidth, g.Height / atlasHeight);
                    WriteQuad(v.Slice(glyphs * 6, 6), pixelLocal, quad, uv, color);
                    glyphs++;
                }
            }
        }

        // A glyph met for the first time on the way may have grown the atlas: the quads are then mapped again onto
        // its new height (its width never changes).
        while (face.Atlas.Height != atlasHeight);

        if (glyphs > 0)
        {
            Backend.DrawTriangles(v[..(glyphs * 6)], face.Atlas);
        }
    }
}
