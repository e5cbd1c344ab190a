using System.Numerics;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Tests.App;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Desktop.Tests.UI;

/// <summary>
/// The app's focus ring as drawn at the smallest window (450×800): round a control on paper, beige, teal and a photo
/// that runs from black to white under it, the pixels that change when the control takes the keyboard change by 3:1
/// or more, at least 2 pixels thick on every side, and the control itself does not change.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FocusRingPixelTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_focus_shows_3_to_1_at_least_2_pixels_thick_all_round_a_control_at_the_smallest_window()
    {
        fixture.ResizeAndSettle(450, 800);
        try
        {
            var thin = new List<string>();
            foreach (string ground in new[] { "paper", "beige", "teal", "photo" })
            {
                thin.AddRange(Thin(ground));
            }

            Assert.True(thin.Count == 0, $"The focus changes fewer than 2 pixels by 3:1: {string.Join("; ", thin.Take(12))}");
        }
        finally
        {
            // The next test drawing into this window must find it back at its size.
            fixture.ResizeAndSettle(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        }
    }

    /// <summary>Where a scanline out of the control on <paramref name="ground"/> meets fewer than 2 pixels changed by 3:1.</summary>
    private List<string> Thin(string ground)
    {
        var scene = new PixelScene(fixture);
        SceneObject backdrop = scene.Element("Ground", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        using var ramp = new Texture(256, 1);
        if (ground == "photo")
        {
            // Every grey from black to white along the control's width: no one colour stands 3:1 from all of them.
            for (int x = 0; x < 256; x++)
            {
                ramp.SetPixel(x, 0, new Color4(x / 255f, x / 255f, x / 255f));
            }

            backdrop.AddComponent<RawImage>(r => r.Texture = ramp);
            ((RectTransform)backdrop.Transform).SizeDelta = new Vector2(640f, 1920f);
        }
        else
        {
            backdrop.AddComponent<Image>(i => i.Color = ground switch { "paper" => Palette.paper, "beige" => Palette.beige, _ => Palette.teal });
        }

        // A filled teal button, the hardest case on teal (and next to its own ring).
        SceneObject target = scene.Element("Button", new Vector2(540f, 960f), new Vector2(640f, Widgets.ButtonHeight));
        Image face = target.AddComponent<Image>(i => (i.Color, i.CornerRadius) = (Palette.teal, 24f));
        Button button = target.AddComponent<Button>(b => b.TargetGraphic = face);
        Widgets.Focus(target, button, 24f);

        using Texture before = scene.Shoot();
        scene.Runtime.FindFirst<EventSystem>()!.SetSelected(target);
        using Texture after = scene.Shoot();
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, $"focus-{ground}.png"), TextureCodec.EncodePng(after));

        Rect box = ((RectTransform)target.Transform).WorldRect;
        var thin = new List<string>();
        Assert.True(ContrastTests.Ratio(before.GetPixel((int)box.Center.X, (int)box.Center.Y), after.GetPixel((int)box.Center.X, (int)box.Center.Y)) < 1.05, "the control's own face changes with the focus");

        // Scanlines out of each side, over the middle half of the side (the corners are round).
        (Vector2 Along, Vector2 Out, Vector2 From, float Length)[] sides =
        [
            (Vector2.UnitX, -Vector2.UnitY, new(box.X, box.Y), box.Width),
            (Vector2.UnitX, Vector2.UnitY, new(box.X, box.YMax - 1f), box.Width),
            (Vector2.UnitY, -Vector2.UnitX, new(box.X, box.Y), box.Height),
            (Vector2.UnitY, Vector2.UnitX, new(box.XMax - 1f, box.Y), box.Height),
        ];
        foreach ((Vector2 along, Vector2 outward, Vector2 from, float length) in sides)
        {
            for (float t = length * 0.25f; t <= length * 0.75f; t += 2f)
            {
                int changed = 0;
                for (int step = 1; step <= 12; step++)
                {
                    Vector2 p = from + (along * t) + (outward * step);
                    changed += ContrastTests.Ratio(before.GetPixel((int)p.X, (int)p.Y), after.GetPixel((int)p.X, (int)p.Y)) >= 3.0 ? 1 : 0;
                }

                if (changed < 2)
                {
                    thin.Add($"on {ground} {changed} pixel(s) at {from + (along * t)} going {outward}");
                }
            }
        }

        return thin;
    }
}
