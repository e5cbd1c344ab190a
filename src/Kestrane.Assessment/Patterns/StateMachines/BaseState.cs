namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>
/// A state: its actions run every frame while it is current, then its transitions are asked in order.
/// <see cref="SetActions"/> and <see cref="SetTransitions"/> fill the arrays (empty arrays are fine).
/// </summary>
public abstract class BaseState<T> : IState
    where T : StateMachine<T>
{
    protected T _machine = null!;
    protected BaseAction<T>[] _actions = [];
    protected Transition<T>[] _transitions = [];

    public abstract void SetTransitions();

    public abstract void SetActions();

    /// <summary>Enters the actions in order, then the transitions.</summary>
    public virtual void OnEnter()
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            _actions[i].OnEnter();
        }

        for (int i = 0; i < _transitions.Length; i++)
        {
            _transitions[i].OnEnter();
        }
    }

    /// <summary>Exits the actions in order, then the transitions.</summary>
    public virtual void OnExit()
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            _actions[i].OnExit();
        }

        for (int i = 0; i < _transitions.Length; i++)
        {
            _transitions[i].OnExit();
        }
    }

    /// <summary>Fills the arrays afresh (replacing earlier ones) and hands the machine to every element.</summary>
    public void InitState(T _machine)
    {
        SetActions();
        SetTransitions();
        SetMachine(_machine);
    }

    /// <summary>
    /// Runs every action, then asks the transitions in order until one names a state other than the current one;
    /// that state is entered. So at most one change happens per frame, after all actions of the old state.
    /// </summary>
    public void OnUpdate(float _dt)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            _actions[i].DoAction(_dt);
        }

        int current = _machine.CurrentStateIndex;
        for (int i = 0; i < _transitions.Length; i++)
        {
            // A negative index means the transition does not fire.
            int target = _transitions[i].DoTransition();
            if (target >= 0 && target != current)
            {
                _machine.SetNewState(target);
                return;
            }
        }
    }

    private void SetMachine(T _machine)
    {
        this._machine = _machine;
        for (int i = 0; i < _actions.Length; i++)
        {
            _actions[i].SetMachine(_machine);
        }

        for (int i = 0; i < _transitions.Length; i++)
        {
            _transitions[i].SetMachine(_machine);
        }
    }
}
