using Kestrane.Assessment.Flow;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The assessment: every page on one canvas and the page manager with the page map. Page order:
/// welcome → profile (gender, age, ethnic group, phototype) → ageing (five sub-pages) → summary.
/// </summary>
internal static class AssessmentScene
{
    public static void Build(Scene scene)
    {
        SceneObject canvas = Ui.Canvas(scene, "Assessment Canvas");
        PageBasic welcome = WelcomePage.Build(canvas);
        (PageBasic profile, Page[] profileSubPages) = ProfilePage.Build(canvas);
        (PageBasic ageing, Page[] ageingSubPages) = AgeingPage.Build(canvas);

        scene.CreateObject("Page Manager").AddComponent<PageManager>(m =>
        {
            m._pageMap.Add(welcome, new PageData { next = profile });
            m._pageMap.Add(profile, new PageData { prev = welcome, next = ageing, exit = welcome, subPages = profileSubPages });
            m._pageMap.Add(ageing, new PageData { prev = profile, next = welcome, exit = welcome, subPages = ageingSubPages });
            m._startPage = welcome;
            m._startPageDataAcquired = welcome;
        });
    }
}
