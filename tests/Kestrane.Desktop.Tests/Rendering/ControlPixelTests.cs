/*
 * Draws a button, labels, a toggle and a tinted image through PixelScene and compares a crop of
 * each screenshot with a reference picture through PixelAssert. Elements are placed by their
 * centre in 1080×1920 canvas units, while pointer positions and crops are in window pixels, half
 * as large, both counted from the bottom left. Moving an element therefore means moving its crop
 * by half as much. The button and toggle tests change one live scene between shots, so the order
 * of their steps matters.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class ControlPixelTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_button_shows_its_normal_hovered_pressed_and_disabled_states()
    {
        var scene = new PixelScene(fixture);
        // In the window this covers x 70 to 470 and y 770 to 830; the crop in Check adds 20 px at
        // the sides and 10 px above and below.
        SceneObject element = scene.Element("Button", new Vector2(540f, 1600f), new Vector2(800f, 120f));
        element.AddComponent<Image>(i =>
        {
            i.Color = PixelScene.teal;
            i.CornerRadius = 24f;
        });
        Button button = element.AddComponent<Button>();
        scene.AddLabel(element, "Continue", 36f, PixelScene.paper);
        var inside = new Vector2(270f, 800f);

        // This corner lies outside the button, so the first shot shows it without hover.
        scene.Input.MoveTo(new Vector2(10f, 10f));
        Check(scene, "button-normal");
        scene.Input.MoveTo(inside);
        Check(scene, "button-highlighted");
        scene.Input.Press(inside);
        Check(scene, "button-pressed");
        scene.Input.Release();
        // The pointer is released and moved away first, so the disabled picture carries no hover
        // or press.
        scene.Input.MoveTo(new Vector2(10f, 10f));
        button.Interactable = false;
        Check(scene, "button-disabled");

        static void Check(PixelScene scene, string name)
        {
            using Texture shot = scene.Shoot();
            using Texture part = PixelAssert.Crop(shot, 50, 760, 440, 80);
            PixelAssert.MatchesReference(part, name);
        }
    }

    [WindowFact]
    public void A_label_is_drawn_at_two_sizes_with_accented_letters()
    {
        var scene = new PixelScene(fixture);
        const string text = "Crème brûlée · Łódź · Ğış 28";
        // Centre 1500 and height 80 become window rows 730 to 770, exactly the crop below; the 28
        // unit text is drawn at about 14 px.
        scene.AddLabel(scene.Element("Small", new Vector2(540f, 1500f), new Vector2(1000f, 80f)), text, 28f, PixelScene.ink);
        scene.AddLabel(scene.Element("Large", new Vector2(540f, 1300f), new Vector2(1000f, 200f)), "Åpfel Ŝ 64", 64f, PixelScene.ink);

        using Texture shot = scene.Shoot();
        using Texture small = PixelAssert.Crop(shot, 20, 730, 500, 40);
        using Texture large = PixelAssert.Crop(shot, 20, 600, 500, 100);
        PixelAssert.MatchesReference(small, "label-28");
        PixelAssert.MatchesReference(large, "label-64");
    }

    [WindowFact]
    public void A_toggle_shows_its_check_mark_only_when_on()
    {
        var scene = new PixelScene(fixture);
        SceneObject tile = scene.Element("Toggle", new Vector2(540f, 1200f), new Vector2(144f, 144f));
        tile.AddComponent<Image>(i =>
        {
            i.Color = PixelScene.sand;
            i.CornerRadius = 16f;
        });
        // Its position counts from the tile's bottom left corner, so (72, 72) is the middle of the
        // 144 unit tile.
        Image check = scene.Element("Check", new Vector2(72f, 72f), new Vector2(88f, 88f), tile).AddComponent<Image>(i =>
        {
            i.Color = PixelScene.teal;
            i.CornerRadius = 12f;
        });
        Toggle toggle = tile.AddComponent<Toggle>(t => t.Graphic = check);
        // Keeps the pointer off the tile, so the two shots differ only by the toggle's state.
        scene.Input.MoveTo(new Vector2(10f, 10f));

        using (Texture off = scene.Shoot())
        using (Texture part = PixelAssert.Crop(off, 220, 550, 100, 100))
        {
            PixelAssert.MatchesReference(part, "toggle-off");
        }

        toggle.IsOn = true;
        using Texture on = scene.Shoot();
        using Texture onPart = PixelAssert.Crop(on, 220, 550, 100, 100);
        PixelAssert.MatchesReference(onPart, "toggle-on");
    }

    [WindowFact]
    public void An_image_multiplies_its_picture_by_its_colour()
    {
        var scene = new PixelScene(fixture);
        // Without smoothing the cells keep hard edges: 400 units are 200 window pixels, so each of
        // the 8 cells is 25 px wide.
        var checker = new Texture(8, 8) { Smooth = false };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                checker.SetPixel(x, y, ((x + y) % 2 == 0) ? Color4.White : new Color4(0.5f, 0.5f, 0.5f));
            }
        }

        // Replaces a white cell, since 0 + 0 is even, and marks one corner so that a flipped
        // picture is noticed. Apply follows the last pixel change.
        checker.SetPixel(0, 0, Color4.Black);
        checker.Apply();
        scene.Element("Picture", new Vector2(540f, 960f), new Vector2(400f, 400f)).AddComponent<Image>(i =>
        {
            i.Texture = checker;
            i.Color = PixelScene.teal;
        });

        using Texture shot = scene.Shoot();
        using Texture part = PixelAssert.Crop(shot, 170, 380, 200, 200);
        PixelAssert.MatchesReference(part, "image-tinted");

        // Row 0 of the texture is its bottom: the black pixel lands bottom-left.
        Assert.Equal(0, part.GetPixel(10, 10).RByte);
        // This point falls in cell (7, 7), which is white, so teal's own green of 111 must remain;
        // a grey cell would give about 56.
        Assert.InRange(part.GetPixel(190, 190).GByte, 100, 120);
    }
}
