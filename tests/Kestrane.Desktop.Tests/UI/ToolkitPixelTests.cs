/*
 * Draws toolkit controls in a real window and checks the resulting pixels. Each test builds a
 * PixelScene from the shared window fixture, adds its elements, takes a shot, saves the whole
 * picture and then compares a crop with a stored reference. The scroll and polyline tests also
 * probe single pixels, so clipping and anti-aliasing are checked by rule as well as by picture.
 * AddText and AddField build the parts of the form.
 */
using System.Numerics;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.UI;

/// <summary>
/// Two scene units make one pixel of the shot, and y grows upwards in both: an element at (540,
/// 960) has its centre at pixel (270, 480). Positions and sizes of elements are in units, those for
/// GetPixel and Crop in pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitPixelTests(WindowFixture fixture)
{
    private static readonly Color4 line = Color4.FromHex("#77878C");
    private static readonly Color4 inkSoft = Color4.FromHex("#4A5A60");

    [WindowFact]
    public void A_filled_form_shows_texts_placeholder_mask_caret_and_a_link()
    {
        var scene = new PixelScene(fixture);
        using Font bold = Font.FromFile(Path.Combine(Kestrane.Desktop.Scenes.Fonts.Folder, "DejaVuSans-Bold.ttf"));
        // The height of 10 is a start value that the size fitter replaces with what the children
        // need. The pivot set next lies on the top edge, so the column stays at 1900 and grows
        // downwards.
        SceneObject column = scene.Element("Form", new Vector2(540f, 1900f), new Vector2(952f, 10f));
        ((RectTransform)column.Transform).Pivot = new Vector2(0.5f, 1f);
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 24f;
            g.ChildForceExpandHeight = false;
        });
        column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Label title = AddText(scene, column, "<b>Registration</b>", 64f, PixelScene.ink);
        title.BoldFont = bold;
        InputField name = AddField(scene, column, "First name", InputContentType.Name);
        InputField surname = AddField(scene, column, "Surname", InputContentType.Name);
        // Left empty, unlike the other three fields, so that its placeholder shows.
        AddField(scene, column, "E-mail address", InputContentType.EmailAddress);
        InputField pin = AddField(scene, column, "PIN", InputContentType.Pin);
        AddText(scene, column, "I have read the <link=privacy><color=#1E6F73>privacy notice</color></link> and agree.", 36f, inkSoft);
        name.Text = "Anna Maria";
        surname.Text = "Łukasiewicz-Öztürk";
        pin.Text = "4711";
        scene.Runtime.RunFrame();
        scene.Runtime.FindFirst<EventSystem>()!.SetSelected(surname.SceneObject);
        // Selects the first seven characters, "Łukasie", so the selected part and the rest of the
        // surname are both in the picture.
        surname.Select(0, 7);
        // The column spans 64 to 1016 units across, so the pointer rests outside it and no field
        // is drawn as highlighted.
        scene.Input.MoveTo(new Vector2(5f, 5f));

        using Texture shot = scene.Shoot();
        // Saved before the comparison, so the full picture is there to look at when the comparison
        // fails.
        SaveWhole(shot, "form-window");
        using Texture part = PixelAssert.Crop(shot, 24, 580, 492, 380);
        PixelAssert.MatchesReference(part, "form-filled");
    }

    [WindowFact]
    public void A_scroll_view_clips_its_content_to_the_viewport()
    {
        var scene = new PixelScene(fixture);
        // 600 units high is 300 pixels, rows 330 to 630. The probes at 480 + 160 and 480 - 160
        // fall 10 pixels outside.
        SceneObject viewObject = scene.Element("Scroll", new Vector2(540f, 960f), new Vector2(800f, 600f));
        viewObject.AddComponent<Image>(i => i.Color = PixelScene.paper);
        // Anchored along the viewport's top edge with no extra width: as wide as the viewport, and
        // growing downwards as cards are added.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero };
        SceneObject contentObject = viewObject.CreateChild("Content", content);
        contentObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = LayoutPadding.All(24f);
            g.Spacing = 16f;
            g.ChildForceExpandHeight = false;
        });
        contentObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Eight cards take 8 × 140 + 7 × 16 + 2 × 24 = 1280 units in a viewport of 600, so 680 are
        // out of sight; halfway down, 340 of them lie above and 340 below.
        for (int i = 0; i < 8; i++)
        {
            SceneObject card = contentObject.CreateChild($"Card{i}", new RectTransform());
            card.AddComponent<LayoutElement>(e => e.PreferredHeight = 140f);
            card.AddComponent<Image>(img =>
            {
                img.Color = i % 2 == 0 ? PixelScene.sand : PixelScene.teal;
                img.CornerRadius = 24f;
            });
            scene.AddLabel(card, $"Card {i + 1}", 36f, i % 2 == 0 ? PixelScene.ink : PixelScene.paper);
        }

        ScrollView view = viewObject.AddComponent<ScrollView>(v => v.Content = content);
        // Lays out the cards first: a normalized position has a meaning only against the overflow
        // of finished content.
        scene.Runtime.RunFrame();
        view.VerticalNormalizedPosition = 0.5f;

        using Texture shot = scene.Shoot();
        SaveWhole(shot, "scroll-window");

        // Beige above and below the viewport: the cards cut off at its edges.
        Assert.Equal(PixelScene.beige.RByte, shot.GetPixel(270, 480 + 160).RByte);
        Assert.Equal(PixelScene.beige.RByte, shot.GetPixel(270, 480 - 160).RByte);
        using Texture part = PixelAssert.Crop(shot, 60, 300, 420, 360);
        PixelAssert.MatchesReference(part, "scroll-clipped");
    }

    [WindowFact]
    public void A_polyline_is_drawn_smooth_and_anti_aliased_through_its_points()
    {
        var scene = new PixelScene(fixture);
        SceneObject element = scene.Element("Line", new Vector2(140f, 760f), new Vector2(10f, 10f));
        element.AddComponent<Polyline>(p =>
        {
            p.Color = PixelScene.teal;
            p.Width = 6f;
            p.SetPoints([Vector2.Zero, new Vector2(300f, 300f), new Vector2(500f, 40f), new Vector2(800f, 200f)]);
        });
        SceneObject curve = scene.Element("Curve", new Vector2(140f, 1260f), new Vector2(10f, 10f));
        curve.AddComponent<Polyline>(p =>
        {
            p.Color = line;
            p.Width = 3f;
            // The same four points as above, drawn here as a curve.
            p.CurveSegments = 12;
            p.SetPoints([Vector2.Zero, new Vector2(300f, 300f), new Vector2(500f, 40f), new Vector2(800f, 200f)]);
        });

        using Texture shot = scene.Shoot();
        SaveWhole(shot, "polyline-window");

        // On the first segment (a 45° line) the centre is full teal and the edge pixels are blends.
        Color4 centre = shot.GetPixel(70 + 50, 380 + 50);
        // Pixel (120, 430) is the point (100, 100) of the line: (140 + 100) / 2 and (760 + 100) /
        // 2.
        Assert.Equal(PixelScene.teal.GByte, centre.GByte);
        int blends = 0;
        for (int dx = -6; dx <= 6; dx++)
        {
            // The line is 3 pixels wide, and a row cuts it at 45°, so about 4.2 pixels of it lie
            // across this row; 13 samples reach the background on both sides.
            byte g = shot.GetPixel(120 + dx, 430).GByte;
            if (g != PixelScene.teal.GByte && g != PixelScene.beige.GByte)
            {
                blends++;
            }
        }

        // Hard edges would give no blends, and a blurred line more than six.
        Assert.InRange(blends, 2, 6);
        using Texture part = PixelAssert.Crop(shot, 60, 360, 420, 330);
        PixelAssert.MatchesReference(part, "polyline");
    }

    /// <summary>
    /// Overwrites the picture of an earlier run with the same name.
    /// </summary>
    private static void SaveWhole(Texture shot, string name)
    {
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, name + ".png"), TextureCodec.EncodePng(shot));
    }

    private static Label AddText(PixelScene scene, SceneObject parent, string text, float size, Color4 color) =>
        parent.CreateChild("Text", new RectTransform()).AddComponent<Label>(l =>
        {
            l.Font = scene.Font;
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
        });

    /// <summary>A field as the app's scenes build one: outline, paper fill, clipped text area with placeholder and text.</summary>
    private static InputField AddField(PixelScene scene, SceneObject parent, string placeholder, InputContentType type)
    {
        SceneObject field = parent.CreateChild(placeholder, new RectTransform());
        field.AddComponent<LayoutElement>(e => e.PreferredHeight = 120f);
        field.AddComponent<Image>(i =>
        {
            i.Color = line;
            i.CornerRadius = 16f;
        });
        // Stretched over the field but 4 units smaller, which leaves a 2-unit outline on each
        // side; the corner radius shrinks by the same 2, from 16 to 14, to keep the outline even.
        var fillRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-4f, -4f) };
        field.CreateChild("Fill", fillRect).AddComponent<Image>(i =>
        {
            i.Color = PixelScene.paper;
            i.CornerRadius = 14f;
            // The fill lies in front of the outline image, so it must let the pointer through to
            // the field.
            i.RaycastTarget = false;
        });
        // Keeps the text 24 units from the left and right edges and 8 from the top and bottom.
        var areaRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-48f, -16f) };
        SceneObject area = field.CreateChild("Text Area", areaRect);
        Label hint = Fill(area.CreateChild("Placeholder", Stretched()).AddComponent<Label>(), scene, placeholder, inkSoft);
        Label text = Fill(area.CreateChild("Text", Stretched()).AddComponent<Label>(), scene, string.Empty, PixelScene.ink);
        // Added last, because it needs both labels. They cover the same area, and the field
        // decides which one shows.
        return field.AddComponent<InputField>(f =>
        {
            f.ContentType = type;
            f.TextLabel = text;
            f.Placeholder = hint;
            f.Colors = f.Colors with { Selected = Color4.White, Highlighted = Color4.White };
        });

        // Gives each label a rect of its own, since a transform belongs to one object.
        static RectTransform Stretched()
        {
            var rect = new RectTransform();
            rect.Stretch();
            return rect;
        }

        // Sets placeholder and text to the same font, size and alignment, so typed text appears
        // just where the hint was.
        static Label Fill(Label label, PixelScene scene, string text, Color4 color)
        {
            label.Font = scene.Font;
            label.Text = text;
            label.FontSize = 36f;
            label.Color = color;
            label.VerticalAlignment = VerticalAlignment.Middle;
            return label;
        }
    }
}
