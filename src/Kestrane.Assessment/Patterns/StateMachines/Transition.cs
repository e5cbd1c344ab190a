namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>Names the state to go to when its decision holds and the one when it does not; a negative index stays.</summary>
public class Transition<T> : IState
    where T : StateMachine<T>
{
    private readonly string _name;
    private readonly int _successState;
    private readonly int _failState;
    private readonly BaseDecision<T> _decision;

    public Transition(string _name, BaseDecision<T> _decision, int _successState, int _failState)
    {
        ArgumentNullException.ThrowIfNull(_decision);
        this._name = _name;
        this._decision = _decision;
        this._successState = _successState;
        this._failState = _failState;
    }

    /// <summary>A label for reading the table; it plays no part in the decision.</summary>
    public string Name => _name;

    /// <summary>Entry is not forwarded to the decision.</summary>
    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public void SetMachine(T _machine) => _decision.SetMachine(_machine);

    public int DoTransition() => _decision.Decision() ? _successState : _failState;
}
