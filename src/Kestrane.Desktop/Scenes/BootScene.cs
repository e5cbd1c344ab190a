using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Assessment.SceneManagement;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The scene that stays loaded: the manager initializer with the service settings, the starter that loads the
/// first scene group, the group sequence, the event system, the main camera, and a backdrop matching the
/// landing screen so that a group swap never shows an empty frame.
/// </summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        Runtime runtime = scene.Runtime;
        scene.CreateObject("Managers").AddComponent<ManagerInitializer>(m =>
            m.managerSettings = [runtime.Assets.Get<ConnectionSettings>("ConnectionSettings")]);

        var sequence = scene.CreateObject("Scene Sequence").AddComponent<LoadSceneSequence>(s =>
            s._sceneGroups = [runtime.Assets.Get<SceneGroup>("LandingGroup"), runtime.Assets.Get<SceneGroup>("AssessmentGroup")]);
        scene.CreateObject("Starter").AddComponent<StarterManager>(s =>
            s.OnFinishLoadSettings.AddListener(() => sequence.LoadNextGroup(unloadPrevious: false)));

        scene.CreateObject("Event System").AddComponent<EventSystem>();
        SceneObject camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>(c =>
        {
            c.ClearColor = Palette.paper;
            c.OrthographicSize = Ui.referenceResolution.Y / 2f;
        });

        SceneObject backdrop = Ui.Canvas(scene, "Backdrop", sortOrder: -100);
        Ui.Panel(Ui.Fill(backdrop, "Paper"), Palette.paper);
        Widgets.SplashLogo(backdrop);
    }
}
