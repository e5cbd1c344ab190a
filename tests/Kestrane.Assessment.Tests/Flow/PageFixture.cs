/*
 * Builds a small scene of linked pages for the flow tests and records what the page manager does
 * with it. The constructor registers a build routine and loads the scene, which creates the pages,
 * fills the map, lets the test adjust it and only then adds the manager. From then on the probes
 * write saves and loads into Calls and the manager's event fills Broadcasts, while Open is worked
 * out from the active objects at every read.
 */
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.Tests.Flow;

/// <summary>
/// A page map of Start → Quiz (sub-pages as given) → End, with Exit reachable from every page. Each page
/// carries a probe that records saves, loads and broadcasts.
/// </summary>
public sealed class PageFixture
{
    private readonly Dictionary<string, Page> _pages = [];

    public PageFixture(AssessmentWorld world, int subPages = 3, int subPageGroup = 0, Action<PageFixture>? adjust = null)
    {
        world.Runtime.Scenes.Register("Pages", scene => Build(scene, subPages, subPageGroup, adjust));
        world.Runtime.Scenes.Load("Pages");
        Manager = world.Runtime.FindFirst<PageManager>()!;
        // The subscription comes after the load, so a broadcast raised during start-up is not
        // recorded and the list begins with the test's first move.
        Manager.OnSubPageChanged += index => Broadcasts.Add(index);
    }

    public PageManager Manager { get; private set; } = null!;

    public List<string> Calls { get; } = [];

    public List<int> Broadcasts { get; } = [];

    public Dictionary<Page, PageData> Map { get; } = [];

    public Page? StartPage { get; set; }

    /// <summary>
    /// The page to start on when the stored registration flag is not zero; Quiz unless the test's
    /// adjust callback changes it.
    /// </summary>
    public Page? RegisteredStartPage { get; set; }

    public Page this[string name] => _pages[name];

    /// <summary>The names of the pages whose objects are active, in creation order.</summary>
    public string[] Open => _pages.Where(p => p.Value.SceneObject.ActiveSelf && p.Value.SceneObject.ActiveInHierarchy).Select(p => p.Key).ToArray();

    private void Build(Scene scene, int subPageCount, int subPageGroup, Action<PageFixture>? adjust)
    {
        Page start = AddPage(scene, "Start", null);
        Page quiz = AddPage(scene, "Quiz", null);
        // The letters count up from 'A', so three sub-pages become QuizA, QuizB and QuizC, as
        // children of Quiz that are hidden whenever it is.
        Page[] subPages = Enumerable.Range(0, subPageCount).Select(i => AddPage(scene, $"Quiz{(char)('A' + i)}", quiz.SceneObject)).ToArray();
        Page end = AddPage(scene, "End", null);
        Page exit = AddPage(scene, "Exit", null);
        Map[start] = new PageData { next = quiz, exit = exit };
        Map[quiz] = new PageData { prev = start, next = end, exit = exit, subPages = subPages, subPageGroup = subPageGroup };
        Map[end] = new PageData { prev = quiz, exit = exit };
        Map[exit] = new PageData { prev = end };
        StartPage = start;
        RegisteredStartPage = quiz;
        // This is the last point where a change to Map or to either start page still reaches the
        // manager, which takes them over below.
        adjust?.Invoke(this);
        scene.CreateObject("Flow").AddComponent<PageManager>(m =>
        {
            foreach (KeyValuePair<Page, PageData> pair in Map)
            {
                m._pageMap.Add(pair.Key, pair.Value);
            }

            m._startPage = StartPage;
            m._startPageDataAcquired = RegisteredStartPage;
        });
    }

    private Page AddPage(Scene scene, string name, SceneObject? parent)
    {
        SceneObject sceneObject = parent is null ? scene.CreateObject(name) : parent.CreateChild(name);
        var page = sceneObject.AddComponent<PageBasic>();
        sceneObject.AddComponent<Probe>(p => p.Fixture = this);
        _pages[name] = page;
        return page;
    }

    /// <summary>Records "Page.Save", "Page.Load" (with "hidden" when its page is still closed) and "Page.Refresh".</summary>
    public sealed class Probe : Component, ISave, ILoad
    {
        public PageFixture Fixture { get; set; } = null!;

        public void Save() => Fixture.Calls.Add($"{SceneObject.Name}.Save");

        public void Load() => Fixture.Calls.Add($"{SceneObject.Name}.Load{(SceneObject.ActiveInHierarchy ? string.Empty : " hidden")}");
    }
}
