using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.UI.Text;

/// <summary>
/// Text in a rectangle: wrapped to its width (unless <see cref="Wrap"/> is off), aligned both ways. The glyphs
/// are rasterised at the pixel size they are drawn at (font size × the canvas scale), and the layout is kept
/// until the text, that pixel size, the width or the font changes. Without a <see cref="Font"/> the font
/// registered in <see cref="Services"/> is used. With <see cref="RichText"/> on, <c>&lt;b&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;link=id&gt;</c> tags style the text (see <see cref="Links"/> and
/// <see cref="LinkIndexAt"/>); bold needs <see cref="BoldFont"/> (or the font's <see cref="Font.Bold"/>).
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    private readonly RichTextMarkup _markup = new();
    private Color4[] _palette = new Color4[1];
    private string _text = string.Empty;
    private bool _richText = true;
    // Stryker disable once Boolean : the first text is empty, and so is markup never parsed
    private bool _markupStale = true;
    private Font? _layoutFont;
    private Font? _layoutBold;
    private int _layoutPixelSize;
    // Stryker disable once Unary : the first layout builds whatever the width: no font has been laid out yet
    private float _layoutWidth = -1f;
    private bool _layoutWrap;
    private float _layoutSpacing;
    private bool _layoutRightToLeft;
    private bool _unwrappedRightToLeft;

    public Label() => RaycastTarget = false;

    /// <summary>The text as set, tags included.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _markupStale = true;
            }
        }
    }

    /// <summary>Whether tags in <see cref="Text"/> are read (on by default); off shows them as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            _markupStale |= _richText != value;
            _richText = value;
        }
    }

    /// <summary>The text as shown, without its tags.</summary>
    public string ShownText => Markup.Plain;

    public IReadOnlyList<LabelLink> Links => Markup.Links;

    public Font? Font { get; set; }

    /// <summary>The face for <c>&lt;b&gt;</c>; when null, the font's own <see cref="Font.Bold"/>; when that is null, bold is regular.</summary>
    public Font? BoldFont { get; set; }

    /// <summary>Em size in local units (canvas units under a canvas).</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>As authored for left-to-right text; in a right-to-left interface left and right swap (see <see cref="ShownAlignment"/>).</summary>
    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    /// <summary>The alignment the text is drawn with: <see cref="HorizontalAlignment"/>, mirrored while the interface reads right to left.</summary>
    public HorizontalAlignment ShownAlignment => !RightToLeft ? HorizontalAlignment : HorizontalAlignment switch
    {
        HorizontalAlignment.Left => HorizontalAlignment.Right,
        HorizontalAlignment.Right => HorizontalAlignment.Left,
        _ => HorizontalAlignment.Center,
    };

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool Wrap { get; set; } = true;

    /// <summary>Baseline distance in ems.</summary>
    public float LineSpacing { get; set; } = 1.3f;

    /// <summary>Shifts the drawn text by this many local units (an input field scrolls its text with it).</summary>
    public Vector2 ScrollOffset { get; set; }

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

    /// <summary>The width of the widest line without wrapping, in local units: what a layout group gives it at most.</summary>
    public float PreferredWidth
    {
        get
        {
            float scale = PixelScale();
            if (scale <= 0f)
            {
                return 0f;
            }

            Font font = ResolveFont();
            Font? bold = ResolveBold(font);
            int pixelSize = PixelSize(scale);
            RichTextMarkup markup = Markup;
            bool rightToLeft = RightToLeft;
            if (!ReferenceEquals(markup.Plain, _unwrapped.Text) || _unwrapped.Face != font.GetFace(pixelSize) || rightToLeft != _unwrappedRightToLeft)
            {
                _unwrappedRightToLeft = rightToLeft;
                // Stryker disable once Conditional : without bold characters the bold face goes unused in measuring
                FontFace? boldFace = markup.HasBold ? bold?.GetFace(pixelSize) : null;

                // Stryker disable once Boolean : a zero width never wraps
                _unwrapped.Build(font.GetFace(pixelSize), boldFace, markup.Plain, markup.Bold, 0f, wrap: false, LineSpacing, rightToLeft);
            }

            return _unwrapped.Width / scale;
        }
    }

    private RichTextMarkup Markup
    {
        get
        {
            if (_markupStale)
            {
                _markupStale = false;
                _markup.Parse(_text, _richText);
            }

            return _markup;
        }
    }

    /// <summary>
    /// The index in <see cref="Links"/> of the link under <paramref name="screenPoint"/>, or -1 when the point is
    /// on no link. Interface world space is the surface's pixels (for overlay canvases and canvases drawn by a
    /// camera alike), so a pointer position goes in as it is.
    /// </summary>
    public int LinkIndexAt(Vector2 screenPoint)
    {
        RichTextMarkup markup = Markup;
        if (markup.Links.Count == 0 || !Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 inverse))
        {
            return -1;
        }

        float scale = PixelScale();
        TextLayout layout = EnsureLayout(scale);
        Vector2 local = Vector2.Transform(screenPoint, inverse) - ScrollOffset;
        Rect box = RectTransform.Rect;
        int index = layout.CharacterAt((local.X - box.X) * scale, (box.YMax - local.Y) * scale, box.Width * scale, box.Height * scale, ShownAlignment, VerticalAlignment);
        return markup.LinkOf(index);
    }

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_text.Length == 0)
        {
            return;
        }

        Matrix4x4 world = Transform.LocalToWorld;
        float scale = context.PixelScale(world);
        TextLayout layout = EnsureLayout(scale);
        RichTextMarkup markup = Markup;
        int colours = markup.Colors.Count + 1;
        if (_palette.Length < colours)
        {
            _palette = new Color4[colours];
        }

        _palette[0] = DrawColor;
        for (int i = 1; i < colours; i++)
        {
            _palette[i] = markup.Colors[i - 1] * Tint;
        }

        context.DrawText(world, RectTransform.Rect, layout, ShownAlignment, VerticalAlignment, _palette.AsSpan(0, colours), markup.ColorOfChar, ScrollOffset * scale);
    }

    /// <summary>Pixels per local unit outside drawing: exact under a canvas, whose world units are pixels.</summary>
    private float PixelScale()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        return new Vector2(m.M11, m.M12).Length();
    }

    /// <summary>Whether the interface reads right to left: the current language's direction, when a localisation service is registered.</summary>
    private static bool RightToLeft => Services.Find<LocalizationService>() is { IsRightToLeft: true };

    private int PixelSize(float pixelScale) => Math.Max(1, (int)MathF.Round(FontSize * pixelScale));

    private Font ResolveFont() => Font ?? Services.Find<Font>()
        ?? throw new InvalidOperationException($"Label '{Name}' has no font: set Label.Font or register one with Services.Set<Font>(...).");

    private Font? ResolveBold(Font font) => BoldFont ?? font.Bold;

    private TextLayout EnsureLayout(float pixelScale)
    {
        Font font = ResolveFont();
        Font? bold = ResolveBold(font);
        RichTextMarkup markup = Markup;
        int pixelSize = PixelSize(pixelScale);
        float width = RectTransform.Rect.Width * pixelScale;
        bool rightToLeft = RightToLeft;
        if (rightToLeft != _layoutRightToLeft || !ReferenceEquals(font, _layoutFont) || !ReferenceEquals(bold, _layoutBold) || pixelSize != _layoutPixelSize || width != _layoutWidth ||
            Wrap != _layoutWrap || LineSpacing != _layoutSpacing || !ReferenceEquals(markup.Plain, _layout.Text))
        {
            _layoutFont = font;
            _layoutBold = bold;
            _layoutPixelSize = pixelSize;
            _layoutWidth = width;
            _layoutWrap = Wrap;
            _layoutSpacing = LineSpacing;
            _layoutRightToLeft = rightToLeft;
            FontFace? boldFace = markup.HasBold ? bold?.GetFace(pixelSize) : null;
            _layout.Build(font.GetFace(pixelSize), boldFace, markup.Plain, markup.Bold, width, Wrap, LineSpacing, rightToLeft);
        }

        return _layout;
    }
}
