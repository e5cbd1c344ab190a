namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>
/// The question a transition asks. Decisions may be asked every frame, so they should be cheap and have no side
/// effects that count on being asked once.
/// </summary>
public abstract class BaseDecision<T> : IState
    where T : StateMachine<T>
{
    protected T _machine = null!;

    public abstract bool Decision();

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public void SetMachine(T machine) => _machine = machine;
}
