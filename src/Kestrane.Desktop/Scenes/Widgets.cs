using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>The app's controls as scene shapes: buttons, answer tiles, swatches, headings. Text is always a term key.</summary>
internal static class Widgets
{
    public const float ButtonHeight = 120f;
    public const float Margin = 64f;

    /// <summary>The caption above a field's box, with its gap.</summary>
    public const float FieldCaptionHeight = 52f;

    /// <summary>The outline that gives a field, a check box or a swatch 3:1 against any page colour.</summary>
    public const float OutlineWidth = 3f;

    /// <summary>The stage between the side margins: the width of full-width rows, cards and buttons.</summary>
    public const float ContentWidth = Ui.StageWidth - (2 * Margin);

    /// <summary>Where the right margin begins: a control pinned to the right ends there.</summary>
    public const float ContentRight = Ui.StageWidth - Margin;

    /// <summary>Two controls side by side across the content width, <see cref="ColumnGap"/> apart.</summary>
    public const float ColumnGap = 24f;
    public const float HalfWidth = (ContentWidth - ColumnGap) / 2f;
    public const float RightColumnLeft = Margin + HalfWidth + ColumnGap;

    /// <summary>The top of a page's bottom row of buttons, one margin above the stage's bottom edge.</summary>
    public const float BottomButtonTop = Ui.StageHeight - Margin - ButtonHeight;

    private static readonly ColorStates primary = new(Palette.teal, Color4.Lerp(Palette.teal, Palette.tealDeep, 0.5f), Palette.tealDeep, Palette.teal, Palette.disabled, 0.12f);
    private static readonly ColorStates secondary = new(Palette.sand, Color4.Lerp(Palette.sand, Palette.line, 0.15f), Color4.Lerp(Palette.sand, Palette.line, 0.35f), Palette.sand, Palette.disabled, 0.12f);
    private static readonly ColorStates primaryText = new(Palette.paper, Palette.paper, Palette.paper, Palette.paper, Palette.inkSoft, 0.12f);
    private static readonly ColorStates secondaryText = new(Palette.ink, Palette.ink, Palette.ink, Palette.ink, Palette.inkSoft, 0.12f);

    /// <summary>The logo of the boot backdrop and the landing screen, in one place, so the hand-over between them does not move it.</summary>
    public static Image SplashLogo(SceneObject canvas) => Ui.Picture(Ui.Centered(canvas, "Logo", 520f, new Vector2(360f, 360f)), "logo", 512);

    /// <summary>A label that shows the translation of <paramref name="termKey"/> and follows language changes.</summary>
    public static Label Term(SceneObject target, string termKey, float size = TypeScale.Body, Color4? color = null, HorizontalAlignment align = HorizontalAlignment.Left, VerticalAlignment valign = VerticalAlignment.Top, bool bold = false)
    {
        Label label = Ui.Text(target, string.Empty, size, color, align, valign, bold);
        target.AddComponent<LocalizedLabel>(l => l.Key = termKey);
        return label;
    }

    public static Button Primary(SceneObject target, string termKey) => MakeButton(target, termKey, primary, primaryText);

    public static Button Secondary(SceneObject target, string termKey) => MakeButton(target, termKey, secondary, secondaryText);

    /// <summary>A square button showing an icon.</summary>
    public static Button Icon(SceneObject target, string icon, Color4? background = null)
    {
        Image face = Ui.Panel(target, background ?? Palette.paper.WithAlpha(0f), cornerRadius: 24f, raycast: true);
        Button button = target.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Colors = secondary with { Normal = Color4.White, Selected = Color4.White };
        });
        Ui.Picture(Ui.Fill(target, "Icon", 28f, 28f, 28f, 28f), icon, 96);
        Focus(target, button, 24f);
        return button;
    }

    /// <summary>
    /// An answer tile: a sand card with an optional picture above a label; when on, a teal outline and a check badge
    /// show and the label turns teal.
    /// </summary>
    public static Toggle AnswerTile(SceneObject target, string termKey, string? picture = null, Color4? swatch = null, ToggleGroup? group = null)
    {
        Image outline = Ui.Panel(Ui.Fill(target, "Outline"), Palette.teal, cornerRadius: 28f);
        Image card = Ui.Panel(Ui.Fill(target, "Card", 6f, 6f, 6f, 6f), Palette.sand, cornerRadius: 22f, raycast: true);
        Vector2 size = ((RectTransform)target.Transform).SizeDelta;
        float labelHeight = 96f;
        if (picture is not null)
        {
            Ui.Picture(Ui.Fill(target, "Picture", 24f, 24f, 24f, labelHeight), picture, (int)MathF.Max(64f, size.X));
        }
        else if (swatch is Color4 colour)
        {
            float side = MathF.Min(size.X, size.Y - labelHeight) - 64f;
            SceneObject ring = Ui.Centered(target, "Swatch", 32f, new Vector2(side, side));
            Ui.Panel(ring, Palette.inkSoft, cornerRadius: side / 2f);
            float inner = (side / 2f) - OutlineWidth;
            Ui.Panel(Ui.Fill(ring, "Colour", OutlineWidth, OutlineWidth, OutlineWidth, OutlineWidth), colour, cornerRadius: inner);
        }

        bool textOnly = picture is null && swatch is null;
        SceneObject labelObject = textOnly
            ? Ui.Fill(target, "Label", 32f, 16f, 32f, 16f)
            : Ui.Fill(target, "Label", 16f, size.Y - labelHeight, 16f, 8f);
        Term(labelObject, termKey, TypeScale.Body, Palette.ink, HorizontalAlignment.Center, VerticalAlignment.Middle);

        SceneObject badge = Ui.Place(target, "Check", new Vector2(size.X - 68f, 12f), new Vector2(56f, 56f));
        Ui.Panel(badge, Palette.teal, cornerRadius: 28f);
        Ui.Picture(Ui.Fill(badge, "Mark", 10f, 10f, 10f, 10f), "icon-check-white", 64);
        badge.AddComponent<MirrorInRightToLeft>();
        badge.SetActive(false);

        Toggle toggle = target.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = card;
            t.Graphic = outline;
            t.Group = group;
            t.ValueChanged += on => badge.SetActive(on);
        });
        outline.Enabled = false;
        target.AddComponent<ToggleSelectionViewer>(v =>
        {
            v._isOnTextColor = Palette.tealDeep;
            v._isOffTextColor = Palette.ink;
        });
        Focus(target, toggle, 28f);
        return toggle;
    }

    /// <summary>
    /// A captioned text field: the caption above, a sand box with the text or a placeholder inside. It holds at most
    /// <paramref name="characterLimit"/> characters, the most its value may have (<see cref="EntryRules"/>).
    /// </summary>
    public static InputField Field(SceneObject parent, string name, Vector2 topLeft, string captionKey, string placeholderKey, InputContentType type, int characterLimit, float width = ContentWidth)
    {
        Term(Ui.Place(parent, name + " Caption", topLeft, new Vector2(width, 48f)), captionKey, TypeScale.Caption, Palette.inkSoft);
        SceneObject box = Ui.Place(parent, name, topLeft + new Vector2(0f, FieldCaptionHeight), new Vector2(width, ButtonHeight));
        Image face = Outlined(box, Palette.sand, 24f);
        SceneObject area = Ui.Fill(box, "Text Area", 32f, 0f, 32f, 0f);
        Label placeholder = Term(Ui.Fill(area, "Placeholder"), placeholderKey, TypeScale.Body, Palette.inkSoft, valign: VerticalAlignment.Middle);
        Label text = Ui.Text(Ui.Fill(area, "Text"), string.Empty, TypeScale.Body, Palette.ink, valign: VerticalAlignment.Middle);
        InputField field = box.AddComponent<InputField>(f =>
        {
            f.ContentType = type;
            f.TextLabel = text;
            f.Placeholder = placeholder;
            f.TargetGraphic = face;
            f.CharacterLimit = characterLimit;
        });
        Focus(box, field, 24f);
        return field;
    }

    /// <summary>A square check box with a label beside it; the label may carry links.</summary>
    public static Toggle CheckBox(SceneObject parent, string name, Vector2 topLeft, string labelKey, float labelHeight = 120f)
    {
        SceneObject row = Ui.Place(parent, name, topLeft, new Vector2(ContentWidth, labelHeight));
        SceneObject box = Ui.Place(row, "Box", new Vector2(0f, 8f), new Vector2(72f, 72f));
        Image face = Outlined(box, Palette.sand, 16f);
        SceneObject tick = Ui.Fill(box, "Tick");
        Image tickFace = Ui.Panel(tick, Palette.teal, cornerRadius: 16f);
        Ui.Picture(Ui.Fill(tick, "Mark", 12f, 12f, 12f, 12f), "icon-check-white", 64);
        SceneObject label = Ui.Place(row, "Label", new Vector2(96f, 0f), new Vector2(ContentWidth - 96f, labelHeight));
        Term(label, labelKey, TypeScale.Caption, Palette.ink);
        box.AddComponent<MirrorInRightToLeft>();
        label.AddComponent<MirrorInRightToLeft>();
        tick.SetActive(false);
        Toggle check = box.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Graphic = tickFace;
            t.ValueChanged += on => tick.SetActive(on);
        });
        Focus(box, check, 16f);
        return check;
    }

    /// <summary>A page heading: title and an optional line of guidance under it.</summary>
    public static void Heading(SceneObject page, string titleKey, string? guidanceKey = null, float top = 176f)
    {
        // The end of the line stays free for a page's video button (the right end, the left in a right-to-left
        // language, where button and heading trade sides).
        SceneObject title = Ui.Place(page, "Title", new Vector2(Margin, top), new Vector2(ContentWidth - 136f, 90f));
        Term(title, titleKey, TypeScale.Heading, Palette.ink, bold: true);
        title.AddComponent<MirrorInRightToLeft>();
        if (guidanceKey is not null)
        {
            SceneObject guidance = Ui.Place(page, "Guidance", new Vector2(Margin, top + 96f), new Vector2(ContentWidth - 136f, 100f));
            Term(guidance, guidanceKey, TypeScale.Body, Palette.inkSoft);
            guidance.AddComponent<MirrorInRightToLeft>();
        }
    }

    /// <summary>
    /// The width of each band of the focus ring: 2.5 screen pixels at the smallest window (450 of 1080 units wide),
    /// where the focus must show at least 2 pixels thick.
    /// </summary>
    public const float FocusBand = 6f;

    /// <summary>
    /// The keyboard focus ring around a control, drawn only while it has the keyboard: a paper halo next to it and an
    /// ink ring outside that, <see cref="FocusBand"/> each. Ink and paper stand 3.8:1 or more apart from any one
    /// colour, so one band or the other stands out from whatever the control stands on (paper, beige, teal, a photo),
    /// and the halo keeps the ring apart from a filled button. It is neither teal nor inside the control, so it never
    /// looks like the teal outline of a chosen answer or of the current language.
    /// </summary>
    public static void Focus(SceneObject target, Selectable source, float cornerRadius) =>
        Ui.Fill(target, "Focus").AddComponent<FocusRing>(f =>
        {
            f.Source = source;
            f.CornerRadius = cornerRadius;
            f.Color = Palette.ink;
            f.Width = FocusBand;
            f.HaloColor = Palette.paper;
            f.HaloWidth = FocusBand;
        });

    /// <summary>A line-coloured outline over the whole target with the face inside it; the face takes the control's state colours.</summary>
    private static Image Outlined(SceneObject target, Color4 face, float cornerRadius)
    {
        Ui.Panel(target, Palette.line, cornerRadius: cornerRadius, raycast: true);
        return Ui.Panel(Ui.Fill(target, "Face", OutlineWidth, OutlineWidth, OutlineWidth, OutlineWidth), face, cornerRadius: cornerRadius - OutlineWidth);
    }

    private static Button MakeButton(SceneObject target, string termKey, ColorStates colors, ColorStates textColors)
    {
        Image face = Ui.Panel(target, Color4.White, cornerRadius: 24f, raycast: true);
        Label label = Term(Ui.Fill(target, "Label", 24f, 0f, 24f, 0f), termKey, TypeScale.Button, Color4.White, HorizontalAlignment.Center, VerticalAlignment.Middle, bold: true);
        Button button = target.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Colors = colors;
        });
        target.AddComponent<StateTint>(t =>
        {
            t.Source = button;
            t.Target = label;
            t.Colors = textColors;
        });
        Focus(target, button, 24f);
        return button;
    }
}
