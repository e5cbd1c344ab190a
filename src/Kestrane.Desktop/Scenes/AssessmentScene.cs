using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The assessment: every page on one canvas, the report's own canvas, and the page manager with the page map:
/// registration → welcome → profile (gender, age, ethnic group, phototype) → camera → ageing (bone, tissue, fat areas,
/// dermal, wrinkle areas) → summary → results. The registration page is left only through its gated continue
/// button, so it has no back or exit link; the welcome page leads back to it while the consent record is not
/// delivered.
/// </summary>
internal static class AssessmentScene
{
    public static void Build(Scene scene)
    {
        // The manager's object comes first: it closes the pages before their own components are created, so a page
        // comes to life when it is first opened rather than at load.
        SceneObject flow = scene.CreateObject("Page Manager");
        SceneObject canvas = Ui.Canvas(scene, "Assessment Canvas");
        PageBasic registration = RegistrationPage.Build(canvas, out SceneObject privacyNotice);
        PageBasic welcome = WelcomePage.Build(canvas);
        (PageBasic profile, Page[] profileSubPages) = ProfilePage.Build(canvas);
        PageBasic camera = CameraPage.Build(canvas);
        (PageBasic ageing, Page[] ageingSubPages) = AgeingPage.Build(canvas);
        PageBasic summary = SummaryPage.Build(canvas, out SceneObject photoSlot);
        PhotoShape.Add(photoSlot);
        (SceneObject popup, Label popupText) = ResultsPage.Popup(canvas);
        ReportSavePicture? report = null;
        PageBasic results = ResultsPage.Build(canvas, () => report!.Save(), () => NewClient(scene), out SceneObject suggestions);
        report = ReportShape.Build(scene, popup, popupText, suggestions);
        VideoModalShape.Build(canvas);
        popup.SetSiblingIndex(canvas.Children.Count);
        privacyNotice.SetSiblingIndex(canvas.Children.Count);

        flow.AddComponent<PageManager>(m =>
        {
            m._pageMap.Add(registration, new PageData { next = welcome });
            m._pageMap.Add(welcome, new PageData { prev = registration, next = profile });
            m._pageMap.Add(profile, new PageData { prev = welcome, next = camera, exit = welcome, subPages = profileSubPages });
            m._pageMap.Add(camera, new PageData { prev = profile, next = ageing, exit = welcome });
            m._pageMap.Add(ageing, new PageData { prev = camera, next = summary, exit = welcome, subPages = ageingSubPages });
            m._pageMap.Add(summary, new PageData { prev = ageing, next = results, exit = welcome });
            m._pageMap.Add(results, new PageData { prev = summary, exit = welcome });
            m._startPage = registration;
            m._startPageDataAcquired = welcome;
        });
    }

    /// <summary>
    /// A new client: the record's answers, photo and name go back to their first values and the assessment scene
    /// is built afresh, so every control starts clear and the flow opens at the registered start page.
    /// </summary>
    private static void NewClient(Scene scene)
    {
        Database.StartNewAssessment();
        SceneManager scenes = scene.Runtime.Scenes;
        scenes.UnloadAsync(scene);
        scenes.LoadAsync(SceneNames.Assessment, SceneLoadMode.Additive);
    }
}
