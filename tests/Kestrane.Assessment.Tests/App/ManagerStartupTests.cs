/*
 * Checks what happens at start-up: ManagerInitializer initialises its settings, announces it and
 * updates them frame by frame, takes up a pending consent record and hosts routines, while
 * StarterManager raises its event. Load builds a "Boot" scene whose settings write to _calls, and
 * most tests compare that list with the expected order. The initializer's instance and event are
 * static, so they are reset around the tests.
 */
using System.Collections;
using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Tests.App;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static instance, event and
/// services need.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ManagerStartupTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly List<string> _calls = [];

    /// <summary>
    /// The world is a field, so it is built before this body runs; the resets then clear an
    /// instance or handlers left by an earlier test.
    /// </summary>
    public ManagerStartupTests()
    {
        ManagerInitializer.ResetForTests();
        ManagerInitializer.ResetEventForTests();
    }

    public void Dispose()
    {
        _world.Dispose();
        // The handlers added by a test hold its _calls list and would stay on the static event
        // after it.
        ManagerInitializer.ResetEventForTests();
    }

    [Fact]
    public void Settings_are_initialised_in_list_order_before_the_first_frame_then_updated_every_frame()
    {
        ManagerInitializer.OnManagersInitialized += () => _calls.Add("all initialised");
        Load(initializers: 1, "net", "video");

        _world.Runtime.RunFrames(2);

        // Two frames give two rounds of updates but one initialisation, and the announcement comes
        // between them.
        Assert.Equal(["net.init", "video.init", "all initialised", "net.update", "video.update", "net.update", "video.update"], _calls);
    }

    [Fact]
    public void Start_up_takes_up_a_consent_record_left_pending_by_an_earlier_run()
    {
        // The keys an earlier run leaves behind when the form was filled in and consent refused.
        // The record must then be held but not waiting to be sent, hence the counts 1 and 0.
        _world.Store.SetInt("isFormCompleted", 1);
        _world.Store.SetInt("isConsentRefused", 1); // refused: it is only remembered, nothing is sent
        _world.Store.SetString("name", "Anna");
        _world.Store.SetString("surname", "Rossi");
        _world.Store.SetString("email", "anna@clinic.it");
        Load(initializers: 1);

        _world.Runtime.RunFrame();

        // Taken into the queue, refusal kept; the client at the form after a start is a new one.
        Assert.Equal((1, 0, ConsentState.None), (ConsentQueue.CountHeld(_world.Store), ConsentQueue.CountWaiting(_world.Store), OneTrust.State));
        Assert.Equal("Rossi", ConsentQueue.Get(_world.Store, 0).Surname);
    }

    [Fact]
    public void An_empty_list_still_announces_that_all_managers_are_initialised()
    {
        ManagerInitializer.OnManagersInitialized += () => _calls.Add("all initialised");
        Load(initializers: 1);

        _world.Runtime.RunFrame();

        Assert.Equal(["all initialised"], _calls);
    }

    [Fact]
    public void A_second_initializer_destroys_itself_and_initialises_nothing()
    {
        // Both initializers get settings of the same name, so a second initialisation would show
        // up as another "net.init".
        Load(initializers: 2, "net");

        _world.Runtime.RunFrame();

        Assert.Equal(["net.init", "net.update"], _calls);
        Assert.Equal("initializer 0", ManagerInitializer.Instance!.SceneObject.Name);
    }

    [Fact]
    public void The_starter_raises_its_scene_event_before_its_first_frame()
    {
        _world.Runtime.Scenes.Register("Boot", scene =>
            scene.CreateObject("starter").AddComponent<StarterManager>(s => s.OnFinishLoadSettings.AddListener(() => _calls.Add("start next"))));
        _world.Runtime.Scenes.Load("Boot");
        // Loading alone raises nothing; the event comes with the frames, and once only although
        // two are run.
        Assert.Empty(_calls);

        _world.Runtime.RunFrames(2);

        Assert.Equal(["start next"], _calls);
    }

    [Fact]
    public void A_routine_hosted_on_the_instance_outlives_the_component_that_started_it()
    {
        Load(initializers: 1);
        SceneObject page = _world.Runtime.Scenes.ActiveScene!.CreateObject("page");
        var requester = page.AddComponent<Requester>();
        requester.Begin(_calls);

        _world.Runtime.Destroy(page);
        _world.Runtime.RunFrames(3);

        // Four ticks for three frames: the first comes as the routine starts, before the page is
        // destroyed, and the other three after it.
        Assert.Equal(["tick 0", "tick 1", "tick 2", "tick 3"], _calls);
    }

    private void Load(int initializers, params string[] settings)
    {
        _world.Runtime.Scenes.Register("Boot", scene =>
        {
            for (int i = 0; i < initializers; i++)
            {
                // Every initializer gets its own settings objects, but all of them write to the
                // one _calls list, which keeps the order across them.
                scene.CreateObject($"initializer {i}").AddComponent<ManagerInitializer>(m =>
                    m.managerSettings = [.. settings.Select(name => new RecordingSettings(name, _calls))]);
            }
        });
        _world.Runtime.Scenes.Load("Boot");
    }

    private sealed class RecordingSettings(string name, List<string> calls) : ManagerSettings
    {
        public override void Initialize() => calls.Add($"{name}.init");

        public override void OnUpdate() => calls.Add($"{name}.update");
    }

    private sealed class Requester : Component
    {
        public void Begin(List<string> calls) => ManagerInitializer.Instance!.StartRoutine(Ticks(calls));

        /// <summary>
        /// Static and given the list, so the routine needs nothing from the component that started
        /// it. It has no end and yields once per tick.
        /// </summary>
        private static IEnumerator Ticks(List<string> calls)
        {
            for (int i = 0; ; i++)
            {
                calls.Add($"tick {i}");
                yield return null;
            }
        }
    }
}
