using System.Numerics;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The start page of a registered practitioner: greeting, the client's name, the language choice.</summary>
internal static class WelcomePage
{
    public static PageBasic Build(SceneObject canvas)
    {
        PageBasic page = PageShapes.Page(canvas, "Welcome", Palette.Beige);
        SceneObject root = page.SceneObject;
        Ui.Picture(Ui.Centered(root, "Logo", 200f, new Vector2(240f, 240f)), "logo", 320);
        Widgets.Term(Ui.Centered(root, "Title", 480f, new Vector2(952f, 90f)), "welcome.title", TypeScale.Title, Palette.Ink, HorizontalAlignment.Center, bold: true);
        Widgets.Term(Ui.Centered(root, "Guidance", 590f, new Vector2(880f, 200f)), "welcome.guidance", TypeScale.Body, Palette.InkSoft, HorizontalAlignment.Center);
        PageShapes.Footer(root, "welcome.start", back: false);
        return page;
    }
}
