using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The colours the shipped shapes draw, read from the live app at every stop of the walk, against what they stand
/// on: text 4.5:1, the parts that identify an enabled control 3:1 (field and check-box outlines, swatch rings,
/// pagination dots). Every enabled control shows its focus, at most one at a time, with a band at least 2 pixels
/// thick at the smallest window whose focused colour stands 3:1 from the unfocused one (what the control stands on)
/// and that is not the colour a chosen answer or the current language is marked with. Disabled controls are exempt.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ContrastTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-contrast-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>The contrast ratio of two opaque colours (WCAG 2.2).</summary>
    public static double Ratio(Color4 a, Color4 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_palette_pairs_of_text_reach_four_and_a_half_to_one()
    {
        (string, Color4)[] texts = [("ink", Palette.ink), ("ink-soft", Palette.inkSoft), ("teal-deep", Palette.tealDeep), ("bronze", Palette.bronze), ("rose", Palette.rose)];
        (string, Color4)[] grounds = [("paper", Palette.paper), ("beige", Palette.beige)];
        var low = new List<string>();
        foreach ((string t, Color4 text) in texts)
        {
            foreach ((string g, Color4 ground) in grounds)
            {
                Check(low, $"{t} on {g}", text, ground, 4.5);
            }
        }

        Check(low, "paper on teal", Palette.paper, Palette.teal, 4.5);
        Check(low, "paper on ink", Palette.paper, Palette.ink, 4.5);
        Check(low, "ink on sand", Palette.ink, Palette.sand, 4.5);
        Assert.True(low.Count == 0, string.Join(Environment.NewLine, low));
    }

    [Fact]
    public void Every_enabled_control_of_every_page_stands_out_from_what_it_stands_on()
    {
        var low = new List<string>();
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        var tour = new PageTour(app, "en");
        tour.Stopped += (stop, layer) =>
        {
            CheckControls(low, stop, layer);

            // One control at a time: one hidden while it had the keyboard must not bring its ring back when shown.
            if (app.FocusShownOn() is { Count: > 1 } showing)
            {
                low.Add($"{stop}: focus shows on {string.Join(", ", showing)} at once");
            }
        };

        tour.Walk();

        Assert.True(low.Count == 0, string.Join(Environment.NewLine, low.Distinct()));
    }

    private static void CheckControls(List<string> low, string stop, SceneObject layer)
    {
        foreach (Selectable control in layer.GetComponentsInChildren<Selectable>(includeInactive: false))
        {
            if (!control.IsInteractable())
            {
                continue;
            }

            string what = $"{stop}: '{control.SceneObject.Name}'";
            Color4 ground = Behind(control.SceneObject);
            if (control is InputField || control.SceneObject.Name == "Box")
            {
                Check(low, what + " outline", OwnColour(control.SceneObject), ground, 3.0);
            }

            CheckFocus(low, what, control, ground);

            if (control.SceneObject.FindDescendant("Swatch") is { } swatch && control.SceneObject.FindDescendant("Card") is { } card)
            {
                Check(low, what + " swatch ring", OwnColour(swatch), OwnColour(card), 3.0);
            }

            if (control is Button && control.SceneObject.FindDescendant("Label")?.GetComponent<Label>() is { } label && control.TargetGraphic is { } face)
            {
                Check(low, what + " text", label.DrawColor, face.DrawColor, 4.5);
            }
        }

        foreach (BottomBarViewer bar in layer.GetComponentsInChildren<BottomBarViewer>(includeInactive: false))
        {
            SceneObject dot = bar.SceneObject.FindDescendant("Dot 1")!;
            foreach (BottomBarViewer.Data scheme in bar._dataMap.Values)
            {
                Check(low, $"{stop}: unlit pagination dot", Over(OwnColour(dot), scheme.background), scheme.background, 3.0);
            }
        }

        foreach (Label hint in layer.GetComponentsInChildren<Label>(includeInactive: false))
        {
            if (hint.SceneObject.Parent?.Name is "Taking Hint" or "Taken Hint")
            {
                Check(low, $"{stop}: camera hint", hint.Color, OwnColour(hint.SceneObject.Parent), 4.5);
            }
        }
    }

    /// <summary>
    /// The control's own focus ring: each band at least 2 pixels thick at the smallest window (450 pixels for the
    /// stage's 1080 units), one of them 3:1 from the ground it is drawn over, neither in the colour of the control's
    /// on-mark (a chosen answer's or the current language's outline).
    /// </summary>
    private static void CheckFocus(List<string> low, string what, Selectable control, Color4 ground)
    {
        const float smallestScale = 450f / 1080f;
        FocusRing? ring = control.SceneObject.GetComponentsInChildren<FocusRing>(includeInactive: true).Find(r => ReferenceEquals(r.Source, control));
        if (ring is null)
        {
            low.Add($"{what}: shows no focus ring");
            return;
        }

        // A band next to the control must stand apart from the control's own face too, or the ring only looks
        // like a thicker control (a teal-deep ring round a teal button).
        (float Width, Color4 Colour, bool Inner)[] bands = [(ring.Width, ring.Color, ring.HaloWidth <= 0f), (ring.HaloWidth, ring.HaloColor, true)];
        Color4? face = control.TargetGraphic is { } target && target.DrawColor.A >= 0.99f ? target.DrawColor : null;
        bool shows = bands.Any(b => b.Width * smallestScale >= 2f && Ratio(Over(b.Colour, ground), ground) >= 3.0 &&
            (!b.Inner || face is not { } f || Ratio(Over(b.Colour, ground), f) >= 3.0));
        if (!shows)
        {
            low.Add($"{what}: no band of the focus ring ({Hex(ring.Color)} {ring.Width} units, halo {Hex(ring.HaloColor)} {ring.HaloWidth} units) is 2 pixels thick and 3:1 from the ground {Hex(ground)} (and, next to it, from the face {(face is { } c ? Hex(c) : "none")})");
        }

        if (control is Toggle { Graphic: { } mark } && bands.Any(b => b.Width > 0f && b.Colour == mark.Color))
        {
            low.Add($"{what}: the focus ring takes the colour of the chosen mark ({Hex(mark.Color)})");
        }
    }

    /// <summary>The colour of the nearest opaque panel above <paramref name="control"/>, or of the footer band under it: what it stands on.</summary>
    private static Color4 Behind(SceneObject control)
    {
        Vector2 middle = ((RectTransform)control.Transform).WorldRect.Center;
        for (SceneObject? at = control.Parent; at is not null; at = at.Parent)
        {
            // The controls at the foot of a page stand on its footer band (the camera's, not on the picture).
            if (at.FindDescendant(PageShapes.FooterBandName) is { } band && band.Parent == at && ((RectTransform)band.Transform).ContainsWorldPoint(middle))
            {
                return OwnColour(band);
            }

            if (at.GetComponent<Image>() is { Enabled: true } image && image.Color.A >= 0.99f)
            {
                return image.DrawColor;
            }
        }

        return Palette.paper;
    }

    /// <summary>A colour drawn with its opacity over an opaque one.</summary>
    private static Color4 Over(Color4 top, Color4 under) => Color4.Lerp(under, top with { A = 1f }, top.A);

    private static string Hex(Color4 c) => $"#{c.RByte:X2}{c.GByte:X2}{c.BByte:X2}";

    private static Color4 OwnColour(SceneObject node) => node.GetComponent<Image>()!.DrawColor;

    private static void Check(List<string> low, string what, Color4 a, Color4 b, double minimum)
    {
        double ratio = Ratio(a, b);
        if (ratio < minimum)
        {
            low.Add($"{what}: {ratio:0.00}:1 ({a} on {b}), below {minimum}:1");
        }
    }

    private static double Luminance(Color4 c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }
}
