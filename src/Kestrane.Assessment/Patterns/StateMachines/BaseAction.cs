namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>Work done every frame while its state is current.</summary>
public abstract class BaseAction<T> : IState
    where T : StateMachine<T>
{
    protected T _machine = null!;

    public abstract void DoAction(float _dt);

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public void SetMachine(T machine) => _machine = machine;
}
