using Kestrane.Assessment.App;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.UI;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The assessment: every page on one canvas, the report's own canvas, and the page manager with the page map:
/// registration → welcome → profile (gender, age, ethnic group, phototype) → camera → ageing (bone, tissue, fat areas,
/// dermal, wrinkle areas) → summary → results. The registration page is left only through its gated continue
/// button, so it has no back or exit link; the welcome page leads back to it while the consent record is not
/// delivered. Over every page: the question before an unsaved report is dropped, and the prompt of an unattended
/// screen, which ends the client when nobody answers it.
/// </summary>
internal static class AssessmentScene
{
    /// <summary>Builds the scene in steps, a page or two each, so a load behind the landing keeps its frames short.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        using SceneWarmUp warmUp = SceneWarmUp.Open(scene);
        warmUp.Run(RegexPattern.Prepare);

        // The manager's object comes first: it closes the pages before their own components are created, so a page
        // comes to life when it is first opened rather than at load. The pages are built closed as well, so the
        // activation does not walk them twice.
        SceneObject flow = scene.CreateObject("Page Manager");
        SceneObject canvas = Ui.Canvas(scene, "Assessment Canvas");
        PageBasic registration = RegistrationPage.Build(canvas, out SceneObject privacyNotice);
        yield return 0.1f;
        PageBasic welcome = WelcomePage.Build(canvas);
        yield return 0.2f;
        var profileBuilt = new Built<(PageBasic Page, Page[] SubPages)>();
        foreach (float step in ProfilePage.Build(canvas, profileBuilt))
        {
            yield return Between(0.2f, 0.35f, step);
        }

        (PageBasic profile, Page[] profileSubPages) = profileBuilt.Value;
        PageBasic camera = CameraPage.Build(canvas);

        // The picture of the virtual camera is drawn once ahead, unseen; its feed, like a real camera's, starts only with the page.
        if (Services.Find<CameraService>()?.PrepareVirtualCamera() is { } prepareCamera)
        {
            warmUp.Run(prepareCamera);
        }

        yield return 0.45f;
        var ageingBuilt = new Built<(PageBasic Page, Page[] SubPages)>();
        foreach (float step in AgeingPage.Build(canvas, ageingBuilt))
        {
            yield return Between(0.45f, 0.6f, step);
        }

        (PageBasic ageing, Page[] ageingSubPages) = ageingBuilt.Value;
        PageBasic summary = SummaryPage.Build(canvas, out SceneObject photoSlot);
        yield return 0.65f;
        PhotoShape.Add(photoSlot);
        yield return 0.7f;
        (SceneObject popup, Label popupText, Button openDocument) = BetweenClientsShape.Popup(canvas);
        ReportSavePicture? report = null;
        UnsavedReportGuard? guard = null;

        // Once per scene: a second end while the scene is being replaced (a click in the frames before it goes, the
        // idle watch running out meanwhile) would start a second one.
        bool ended = false;
        void EndClient()
        {
            if (!ended)
            {
                ended = true;
                NewClient(scene);
            }
        }

        PageBasic results = ResultsPage.Build(canvas, () => report!.Save(), () => guard!.NewClient(EndClient), () => guard!.Quit(), out SceneObject suggestions);
        yield return 0.8f;
        report = ReportShape.Build(scene, popup, popupText, suggestions);
        report._openDocument = openDocument;
        results.SceneObject.AddComponent<ReportPrepareOnShow>(p => p._report = report);
        yield return 0.9f;
        VideoController video = VideoModalShape.Build(canvas);
        popup.SetSiblingIndex(canvas.Children.Count);
        privacyNotice.SetSiblingIndex(canvas.Children.Count);
        guard = BetweenClientsShape.UnsavedReport(canvas, flow);
        PrivacySettings privacy = scene.Runtime.Assets.FindFirst<PrivacySettings>() ?? new PrivacySettings();
        BetweenClientsShape.IdlePrompt(canvas, flow, privacy.IdleSeconds, video._player, EndClient, () => guard.NewClient(EndClient));
        yield return 0.92f;

        foreach (PageBasic page in (PageBasic[])[registration, welcome, profile, camera, ageing, summary, results])
        {
            page.Close();
        }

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
        foreach (float step in warmUp.Settle(0.95f))
        {
            yield return step;
        }
    }

    /// <summary>The scene's progress at <paramref name="step"/> (0 to 1) of a part that spans <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float Between(float from, float to, float step) => from + ((to - from) * step);

    /// <summary>
    /// A new client: the record's answers, photo and name and what the form held go back to their first values and
    /// the assessment scene is built afresh, so every control starts clear. When every client gives consent, the
    /// client who is done leaves the registration (a record not delivered yet waits in the queue) and the flow opens
    /// at the empty registration form; otherwise at the registered start page.
    /// </summary>
    private static void NewClient(Scene scene)
    {
        if (ConnectionManager.ConnectionSettings?.consentForEveryClient ?? true)
        {
            OneTrust.EndCurrentClient();
        }

        Database.ForgetClient();
        SceneManager scenes = scene.Runtime.Scenes;
        scenes.UnloadAsync(scene);
        scenes.LoadAsync(SceneNames.Assessment, SceneLoadMode.Additive);
    }
}
