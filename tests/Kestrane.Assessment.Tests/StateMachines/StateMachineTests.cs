/*
 * Checks the rules of StateMachine with recording states, actions and decisions that write what is
 * asked of them into one list on the machine. Create loads an empty scene, adds a machine with the
 * table the test supplies and then subscribes to its state changes. Many tests clear the calls
 * left by creation, act on the machine or run frames, and compare the whole list, so that order is
 * checked as well as content. Table keys are the state indices, and a transition answers with its
 * success or its fail index.
 */
using Kestrane.Assessment.Patterns.StateMachines;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Tests.StateMachines;

public sealed class StateMachineTests
{
    /// <summary>
    /// The 0.25 given here is the frame time that shows up in the recorded "act.Do(0.25)".
    /// </summary>
    private readonly Runtime _runtime = new(new FixedFrameClock(0.25f));
    private readonly List<int> _changes = [];

    public StateMachineTests() => _runtime.Scenes.Register("Main", _ => { });

    private RecordingMachine Create(Func<RecordingMachine, OrderedDictionary<int, BaseState<RecordingMachine>>> table)
    {
        _runtime.Scenes.Load("Main");
        // The table is set in the configure callback because FillStates reads it while the
        // component is being created.
        RecordingMachine machine = _runtime.CreateObject("Machine").AddComponent<RecordingMachine>(m => m.Table = table);
        // Subscribed once the machine exists, so _changes holds only what is announced from here
        // on.
        machine.OnStateChanged += _changes.Add;
        return machine;
    }

    /// <summary>
    /// The transition and its decision share the name, so "t.Ask" among the calls tells which
    /// transition was asked.
    /// </summary>
    private static Transition<RecordingMachine> To(string name, Func<bool> answer, int success, int fail) =>
        new(name, new RecordingDecision(name, answer), success, fail);

    [Fact]
    public void Creation_initialises_every_state_and_enters_the_first_with_its_actions_then_transitions()
    {
        var idle = new RecordingState("Idle", () => [new RecordingAction("a1"), new RecordingAction("a2")], () => [To("t", () => false, 1, -1)]);
        var other = new RecordingState("Other");

        RecordingMachine machine = Create(_ => new() { [0] = idle, [1] = other });

        // A transition's entry is not forwarded to its decision.
        Assert.Equal(["Idle.Enter", "a1.Enter", "a2.Enter"], machine.Calls);
        Assert.Equal(0, machine.CurrentStateIndex);
        Assert.Same(machine, idle.Machine);
        Assert.Same(machine, other.Machine);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Each_frame_runs_the_actions_with_the_frame_time_before_asking_the_transitions()
    {
        // The decision's lambda captures this variable and reads it each time it is asked, so
        // changing it between frames changes the answer.
        bool go = false;
        RecordingMachine machine = Create(_ => new()
        {
            [0] = new RecordingState("A", () => [new RecordingAction("act")], () => [To("t", () => go, 1, 0)]),
            [1] = new RecordingState("B"),
        });
        machine.Calls.Clear();

        _runtime.RunFrame();
        go = true;
        _runtime.RunFrame();
        _runtime.RunFrame();

        // In the first frame the answer is 0, the current index, so nothing changes. The second
        // answers 1 and swaps states within that frame. The third adds nothing, as B has neither
        // actions nor transitions.
        Assert.Equal(["act.Do(0.25)", "t.Ask", "act.Do(0.25)", "t.Ask", "A.Exit", "act.Exit", "B.Enter"], machine.Calls);
        Assert.Equal(1, machine.CurrentStateIndex);
        Assert.Equal([1], _changes);
    }

    /// <summary>
    /// The success index 9 is not a key of the table, so a decision wrongly taken as true could not
    /// produce an expected state.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1, 1)] // two ways out: only the first is taken, the second is not asked
    [InlineData(new[] { 0, 2 }, 2, 2)] // the current index keeps the state and the next transition is asked
    [InlineData(new[] { -1, -1 }, 0, 2)] // -1 never fires
    [InlineData(new[] { -1, 0 }, 0, 2)]
    public void Transitions_are_asked_in_order_until_one_names_another_state(int[] failStates, int expectedState, int expectedAsks)
    {
        // Every decision is false, so each transition answers with its fail state.
        RecordingMachine machine = Create(_ => new()
        {
            [0] = new RecordingState("A", transitions: () => [To("t0", () => false, 9, failStates[0]), To("t1", () => false, 9, failStates[1])]),
            [1] = new RecordingState("B"),
            [2] = new RecordingState("C"),
        });
        machine.Calls.Clear();

        _runtime.RunFrame();

        Assert.Equal(expectedState, machine.CurrentStateIndex);
        // Only A has transitions, so the count covers its two alone: 1 means that the second was
        // not reached.
        Assert.Equal(expectedAsks, machine.Calls.Count(c => c.EndsWith(".Ask", StringComparison.Ordinal)));
        Assert.Equal(expectedState == 0 ? [] : [expectedState], _changes);
    }

    [Fact]
    public void The_first_state_is_the_first_inserted_and_the_index_names_it_whatever_its_key()
    {
        RecordingMachine machine = Create(_ => new()
        {
            [7] = new RecordingState("Seven"),
            [0] = new RecordingState("Zero"),
        });

        // The index is the key 7, neither the position 0 nor the lowest key.
        Assert.Equal(7, machine.CurrentStateIndex);
        Assert.Equal(["Seven.Enter"], machine.Calls);
    }

    [Fact]
    public void Init_with_a_state_of_the_table_makes_it_current_by_its_key()
    {
        // Kept in a variable because Init takes the state object itself and finds the key from it.
        var second = new RecordingState("Second");
        RecordingMachine machine = Create(_ => new() { [0] = new RecordingState("First"), [5] = second });
        machine.Calls.Clear();

        machine.Init(second);

        Assert.Equal(5, machine.CurrentStateIndex);
        // No "First.Exit" comes before the entry: unlike SetNewState, Init does not exit the
        // current state and tells no listener.
        Assert.Equal(["Second.Enter"], machine.Calls);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Reassigning_the_table_reinitialises_every_state_and_enters_the_first_without_exiting_the_old()
    {
        var first = new RecordingState("First", () => [new RecordingAction("act")]);
        var second = new RecordingState("Second");
        RecordingMachine machine = Create(_ => new() { [0] = first, [1] = second });
        // Moves off the first state, so that the return to index 0 below can only come from the
        // new table.
        machine.SetNewState(1);
        machine.Calls.Clear();

        machine.AllStates = new() { [0] = first, [1] = second };

        Assert.Equal(["First.Enter", "act.Enter"], machine.Calls);
        // One initialisation at creation and one for the reassignment, although the state objects
        // are the same.
        Assert.Equal(2, first.Initialisations);
        Assert.Equal(2, second.Initialisations);
        Assert.Equal(0, machine.CurrentStateIndex);
    }

    [Fact]
    public void Set_new_state_exits_then_enters_then_tells_the_listeners_even_for_the_same_state()
    {
        RecordingMachine machine = Create(_ => new() { [0] = new RecordingState("A"), [1] = new RecordingState("B") });
        // Records the current index from inside the listener, which shows that the machine has
        // already moved when it tells its listeners.
        machine.OnStateChanged += i => machine.Calls.Add($"Changed({i}, current {machine.CurrentStateIndex})");
        machine.Calls.Clear();

        machine.SetNewState(1);
        machine.SetNewState(1);

        Assert.Equal(["A.Exit", "B.Enter", "Changed(1, current 1)", "B.Exit", "B.Enter", "Changed(1, current 1)"], machine.Calls);
    }

    [Fact]
    public void An_unknown_state_index_throws_and_leaves_the_machine_as_it_was()
    {
        RecordingMachine machine = Create(_ => new() { [0] = new RecordingState("A") });
        machine.Calls.Clear();

        Assert.Equal("RecordingMachine has no state 3.", Assert.Throws<KeyNotFoundException>(() => machine.SetNewState(3)).Message);

        Assert.Equal(0, machine.CurrentStateIndex);
        // The index must be looked up before anything is exited; otherwise "A.Exit" would be
        // recorded although the change failed.
        Assert.Empty(machine.Calls);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_state_outside_the_table_cannot_be_made_current()
    {
        RecordingMachine machine = Create(_ => new() { [0] = new RecordingState("A") });

        // The new state has the same type as the one in the table, so the refusal rests on the
        // object and not on its type.
        var error = Assert.Throws<ArgumentException>(() => machine.Init(new RecordingState("Stranger")));
        Assert.StartsWith("The state RecordingState is not in the table of RecordingMachine.", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>("value", () => machine.AllStates = null!);
        Assert.Throws<ArgumentNullException>("_decision", () => new Transition<RecordingMachine>("t", null!, 1, -1));
    }

    [Fact]
    public void A_state_enters_and_exits_its_actions_then_its_transitions_in_order()
    {
        // The table function uses its machine argument here because RecordingTransition needs the
        // machine when it is constructed, before Create has returned it.
        RecordingMachine machine = Create(m => new()
        {
            [0] = new RecordingState("A", () => [new RecordingAction("a")], () => [new RecordingTransition("t1", m, 1), new RecordingTransition("t2", m, 1)]),
            [1] = new RecordingState("B"),
        });

        machine.SetNewState(1);

        Assert.Equal(["A.Enter", "a.Enter", "t1.Enter", "t2.Enter", "A.Exit", "a.Exit", "t1.Exit", "t2.Exit", "B.Enter"], machine.Calls);
    }

    [Fact]
    public void A_machine_whose_fill_assigns_no_table_is_reported_when_created()
    {
        // Announced before the machine is created, because the error is logged during creation.
        ErrorWatch.Expect("assigned no state table");
        using var capture = LogCapture.Begin();
        _runtime.Scenes.Load("Main");

        // The failure shows as an error in the log; AddComponent does not throw it to the caller.
        _runtime.CreateObject("Machine").AddComponent<SilentMachine>();

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("SilentMachine.FillStates assigned no state table.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Leaves AllStates unassigned, which is reported differently from a table that is assigned but
    /// empty.
    /// </summary>
    private sealed class SilentMachine : StateMachine<SilentMachine>
    {
        protected override void FillStates()
        {
        }
    }

    [Fact]
    public void An_empty_table_is_reported_when_the_machine_is_created_and_the_machine_then_idles()
    {
        ErrorWatch.Expect("has no states");
        using var capture = LogCapture.Begin();

        RecordingMachine machine = Create(_ => []);
        // Runs a frame after the report to show that a machine without states gets through it and
        // logs no second error.
        _runtime.RunFrame();

        LogLine error = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("RecordingMachine has no states: FillStates must assign a table with at least one.", error.Message, StringComparison.Ordinal);
        Assert.Empty(machine.Calls);
    }
}
