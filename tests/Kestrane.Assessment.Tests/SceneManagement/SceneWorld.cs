using Kestrane.Assessment.SceneManagement;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Tests.SceneManagement;

/// <summary>
/// A headless runtime whose build list is Boot, A, B, C, D. Boot holds the <see cref="LoadSceneSequence"/> with the
/// groups given; each other scene holds one object named after it.
/// </summary>
public sealed class SceneWorld : IDisposable
{
    public SceneWorld(params string[][] groups)
    {
        Groups = [.. groups.Select((scenes, i) => new SceneGroup { Name = "Group" + i, scenes = scenes })];
        Runtime.Scenes.Register("Boot", scene =>
        {
            SceneObject host = scene.CreateObject("Sequence");
            Sequence = host.AddComponent<LoadSceneSequence>(s => s._sceneGroups = Groups);
            Host = host.AddComponent<RoutineHost>();
        });
        foreach (string name in new[] { "A", "B", "C", "D" })
        {
            Runtime.Scenes.Register(name, scene => scene.CreateObject(name + "Root"));
        }

        Runtime.MakeCurrent();
        Runtime.Scenes.Load("Boot");
    }

    public Runtime Runtime { get; } = new(new FixedFrameClock(0.25f));

    public SceneGroup[] Groups { get; }

    public LoadSceneSequence Sequence { get; private set; } = null!;

    public RoutineHost Host { get; private set; } = null!;

    /// <summary>Names of the activated scenes, in load order.</summary>
    public string[] Active => [.. Runtime.Scenes.LoadedScenes.Where(s => s.IsLoaded).Select(s => s.Name)];

    /// <summary>Names of every scene in the list, activated or not.</summary>
    public string[] Present => [.. Runtime.Scenes.LoadedScenes.Select(s => s.Name)];

    /// <summary>Runs frames (enough for any swap to end), recording the activated scenes after each one.</summary>
    public List<string> Settle(int frames = 12)
    {
        var timeline = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame();
            timeline.Add(string.Join(",", Active));
        }

        return timeline;
    }

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);

    public void Dispose() => Services.Reset();
}

/// <summary>Hosts routines started by a test.</summary>
public sealed class RoutineHost : Component
{
}
