using Kestrane.Engine.Scenes;

namespace Kestrane.Desktop.Scenes;

/// <summary>The assessment: the page manager and every page.</summary>
internal static class AssessmentScene
{
    public static void Build(Scene scene)
    {
        SceneObjectsPlaceholder(scene);
    }

    private static void SceneObjectsPlaceholder(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Assessment Canvas");
        Ui.Panel(Ui.Fill(canvas, "Paper"), Palette.Beige);
    }
}
