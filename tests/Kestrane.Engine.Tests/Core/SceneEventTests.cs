/*
 * Checks who hears a scene event when listeners are added, removed or fail, also in the middle of
 * an invocation. Every listener goes through Probe, which writes its name into _heard as it is
 * called, so the order of names is the order of calls. Listeners stay across invocations, and the
 * expected lists therefore grow with each Invoke.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Core;

public sealed class SceneEventTests
{
    private readonly List<string> _heard = [];

    [Fact]
    public void Listeners_hear_each_invocation_in_the_order_they_were_added_until_removed()
    {
        var scene = new Probe(_heard);
        scene.Listen("first");
        scene.Listen("second");

        scene.Invoke();
        scene.Remove("first");
        scene.Invoke();

        Assert.Equal(["first", "second", "second"], _heard);
        Assert.Equal(1, scene.Count);
        scene.RemoveAll();
        scene.Invoke();
        Assert.Equal(0, scene.Count);
        // Two invocations logged three names, and the one after RemoveAll added none.
        Assert.Equal(3, _heard.Count);
    }

    [Fact]
    public void A_listener_added_while_invoking_hears_from_the_next_invocation_and_one_removed_while_invoking_hears_nothing()
    {
        var scene = new Probe(_heard);
        // Without the flag the adder would add another "late" at each invocation.
        bool added = false;
        scene.Listen("adder", () =>
        {
            if (!added)
            {
                added = true;
                scene.Listen("late");
            }
        });

        scene.Invoke();
        scene.Invoke();
        // Runs again in the fourth invocation, when "removed" is already gone, so removing an
        // absent listener must do no harm.
        scene.Listen("remover", () => scene.Remove("removed"));
        scene.Listen("removed");
        scene.Invoke();
        scene.Listen("clearer", scene.RemoveAll);
        scene.Listen("after the clearer");
        scene.Invoke();

        // By invocation: adder; then adder, late; then adder, late, remover; then adder, late,
        // remover, clearer. The listeners behind the remover and the clearer are removed before
        // their turn and stay silent.
        Assert.Equal(["adder", "adder", "late", "adder", "late", "remover", "adder", "late", "remover", "clearer"], _heard);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_next_still_hears_it()
    {
        ErrorWatch.Expect("A scene event listener failed: System.InvalidOperationException: listener broke");
        using var capture = LogCapture.Begin();
        var scene = new Probe(_heard);
        scene.Listen("faulty", () => throw new InvalidOperationException("listener broke"));
        scene.Listen("next");

        scene.Invoke();

        Assert.Equal(["faulty", "next"], _heard);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("A scene event listener failed: System.InvalidOperationException: listener broke", StringComparison.Ordinal));
    }

    /// <summary>Names each listener, so a case can remove one by name and read who heard what.</summary>
    private sealed class Probe(List<string> heard)
    {
        private readonly SceneEvent _event = new();
        private readonly Dictionary<string, Action> _listeners = [];

        public int Count => _event.ListenerCount;

        public void Listen(string name, Action? then = null)
        {
            // The delegate is kept by name because removal needs the same one that was added; a
            // newly made lambda would not match it. Using a name twice would leave the earlier
            // listener with no way to be removed by name.
            Action listener = () =>
            {
                // Logged before the action, so a listener that throws still counts as having heard
                // the event.
                heard.Add(name);
                then?.Invoke();
            };
            _listeners[name] = listener;
            _event.AddListener(listener);
        }

        public void Remove(string name) => _event.RemoveListener(_listeners[name]);

        public void RemoveAll() => _event.RemoveAllListeners();

        public void Invoke() => _event.Invoke();
    }
}
