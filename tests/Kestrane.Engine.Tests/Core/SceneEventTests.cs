using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Core;

/// <summary>The plain event and the one with an argument behave alike; each case runs over both.</summary>
public sealed class SceneEventTests
{
    private readonly List<string> _heard = [];

    public static TheoryData<string> Kinds => new() { "plain", "with an argument" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Listeners_hear_each_invocation_in_the_order_they_were_added_until_removed(string kind)
    {
        IEvent scene = Make(kind);
        scene.Listen("first");
        scene.Listen("second");

        scene.Invoke();
        scene.Remove("first");
        scene.Invoke();

        Assert.Equal(Heard(kind, "first", "second", "second"), _heard);
        Assert.Equal(1, scene.Count);
        scene.RemoveAll();
        scene.Invoke();
        Assert.Equal(0, scene.Count);
        Assert.Equal(3, _heard.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_listener_added_while_invoking_hears_from_the_next_invocation_and_one_removed_while_invoking_hears_nothing(string kind)
    {
        IEvent scene = Make(kind);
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
        scene.Listen("remover", () => scene.Remove("removed"));
        scene.Listen("removed");
        scene.Invoke();
        scene.Listen("clearer", scene.RemoveAll);
        scene.Listen("after the clearer");
        scene.Invoke();

        Assert.Equal(Heard(kind, "adder", "adder", "late", "adder", "late", "remover", "adder", "late", "remover", "clearer"), _heard);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failing_listener_is_reported_and_the_next_still_hears_it(string kind)
    {
        ErrorWatch.Expect("A scene event listener failed: System.InvalidOperationException: listener broke");
        using var capture = LogCapture.Begin();
        IEvent scene = Make(kind);
        scene.Listen("faulty", () => throw new InvalidOperationException("listener broke"));
        scene.Listen("next");

        scene.Invoke();

        Assert.Equal(Heard(kind, "faulty", "next"), _heard);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("A scene event listener failed: System.InvalidOperationException: listener broke", StringComparison.Ordinal));
    }

    private static List<string> Heard(string kind, params string[] names) =>
        [.. names.Select(n => kind == "plain" ? n : $"{n} 7")];

    private IEvent Make(string kind) => kind == "plain" ? new Plain(_heard) : new WithArgument(_heard);

    /// <summary>One face over both event classes, so each case is written once.</summary>
    private interface IEvent
    {
        int Count { get; }

        void Listen(string name, Action? then = null);

        void Remove(string name);

        void RemoveAll();

        void Invoke();
    }

    private sealed class Plain(List<string> heard) : IEvent
    {
        private readonly SceneEvent _event = new();
        private readonly Dictionary<string, Action> _listeners = [];

        public int Count => _event.ListenerCount;

        public void Listen(string name, Action? then = null)
        {
            Action listener = () =>
            {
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

    private sealed class WithArgument(List<string> heard) : IEvent
    {
        private readonly SceneEvent<int> _event = new();
        private readonly Dictionary<string, Action<int>> _listeners = [];

        public int Count => _event.ListenerCount;

        public void Listen(string name, Action? then = null)
        {
            Action<int> listener = value =>
            {
                heard.Add($"{name} {value}");
                then?.Invoke();
            };
            _listeners[name] = listener;
            _event.AddListener(listener);
        }

        public void Remove(string name) => _event.RemoveListener(_listeners[name]);

        public void RemoveAll() => _event.RemoveAllListeners();

        public void Invoke() => _event.Invoke(7);
    }
}
