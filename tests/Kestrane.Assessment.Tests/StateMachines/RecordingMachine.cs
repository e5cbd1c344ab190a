using Kestrane.Assessment.Patterns.StateMachines;

namespace Kestrane.Assessment.Tests.StateMachines;

/// <summary>A machine whose table is built by the test; every element writes what it is asked into <see cref="Calls"/>.</summary>
public sealed class RecordingMachine : StateMachine<RecordingMachine>
{
    public List<string> Calls { get; } = [];

    public Func<RecordingMachine, OrderedDictionary<int, BaseState<RecordingMachine>>> Table { get; set; } = _ => [];

    protected override void FillStates() => AllStates = Table(this);
}

/// <summary>A state named for the log, with actions and transitions made afresh on each initialisation.</summary>
public sealed class RecordingState(string name, Func<BaseAction<RecordingMachine>[]>? actions = null, Func<Transition<RecordingMachine>[]>? transitions = null)
    : BaseState<RecordingMachine>
{
    public RecordingMachine Machine => _machine;

    public int Initialisations { get; private set; }

    public override void SetActions()
    {
        Initialisations++;
        _actions = actions?.Invoke() ?? [];
    }

    public override void SetTransitions() => _transitions = transitions?.Invoke() ?? [];

    public override void OnEnter()
    {
        _machine.Calls.Add(name + ".Enter");
        base.OnEnter();
    }

    public override void OnExit()
    {
        _machine.Calls.Add(name + ".Exit");
        base.OnExit();
    }
}

public sealed class RecordingAction(string name) : BaseAction<RecordingMachine>
{
    public override void DoAction(float _dt) => _machine.Calls.Add($"{name}.Do({_dt})");

    public override void OnEnter() => _machine.Calls.Add(name + ".Enter");

    public override void OnExit() => _machine.Calls.Add(name + ".Exit");
}

/// <summary>Answers what <paramref name="answer"/> says at the moment it is asked.</summary>
public sealed class RecordingDecision(string name, Func<bool> answer) : BaseDecision<RecordingMachine>
{
    public override bool Decision()
    {
        _machine.Calls.Add(name + ".Ask");
        return answer();
    }

    public override void OnEnter() => _machine.Calls.Add(name + ".Enter");
}

/// <summary>A transition that records its own entry and exit (its decision's are not asked for).</summary>
public sealed class RecordingTransition(string name, RecordingMachine machine, int success)
    : Transition<RecordingMachine>(name, new RecordingDecision(name, () => false), success, -1)
{
    public override void OnEnter() => machine.Calls.Add(Name + ".Enter");

    public override void OnExit() => machine.Calls.Add(Name + ".Exit");
}
