using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI;

/// <summary>
/// Text in a rectangle: wrapped to its width (unless <see cref="Wrap"/> is off), aligned both ways. The glyphs
/// are rasterised at the pixel size they are drawn at (font size × the canvas scale), and the layout is kept
/// until the text, that pixel size, the width or the font changes. Without a <see cref="Font"/> the font
/// registered in <see cref="Services"/> is used.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private Font? _layoutFont;
    private int _layoutPixelSize;
    private float _layoutWidth = -1f;
    private bool _layoutWrap;
    private float _layoutSpacing;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Font? Font { get; set; }

    /// <summary>Em size in local units (canvas units under a canvas).</summary>
    public float FontSize { get; set; } = 36f;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool Wrap { get; set; } = true;

    /// <summary>Baseline distance in ems.</summary>
    public float LineSpacing { get; set; } = 1.3f;

    /// <summary>The current layout (built on demand), for measuring and for hit tests on parts of the text.</summary>
    public TextLayout Layout => EnsureLayout(PixelScale());

    /// <summary>The size the text needs in local units, wrapped at the current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float scale = PixelScale();
            TextLayout layout = EnsureLayout(scale);
            return scale > 0f ? new Vector2(layout.Width, layout.Height) / scale : Vector2.Zero;
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_text.Length == 0)
        {
            return;
        }

        Matrix4x4 world = Transform.LocalToWorld;
        TextLayout layout = EnsureLayout(context.PixelScale(world));
        context.DrawText(world, RectTransform.Rect, layout, HorizontalAlignment, VerticalAlignment, DrawColor);
    }

    /// <summary>Pixels per local unit outside drawing: exact under a canvas, whose world units are pixels.</summary>
    private float PixelScale()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        return new Vector2(m.M11, m.M12).Length();
    }

    private TextLayout EnsureLayout(float pixelScale)
    {
        Font? font = Font ?? Services.Find<Font>()
            ?? throw new InvalidOperationException($"Label '{Name}' has no font: set Label.Font or register one with Services.Set<Font>(...).");
        int pixelSize = Math.Max(1, (int)MathF.Round(FontSize * pixelScale));
        float width = RectTransform.Rect.Width * pixelScale;
        if (!ReferenceEquals(font, _layoutFont) || pixelSize != _layoutPixelSize || width != _layoutWidth ||
            Wrap != _layoutWrap || LineSpacing != _layoutSpacing || !string.Equals(_text, _layout.Text, StringComparison.Ordinal))
        {
            _layoutFont = font;
            _layoutPixelSize = pixelSize;
            _layoutWidth = width;
            _layoutWrap = Wrap;
            _layoutSpacing = LineSpacing;
            _layout.Build(font.GetFace(pixelSize), _text, width, Wrap, LineSpacing);
        }

        return _layout;
    }
}
