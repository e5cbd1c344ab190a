namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>Entry and exit of an element of a state machine: states, actions, decisions and transitions.</summary>
public interface IState
{
    void OnEnter();

    void OnExit();
}
