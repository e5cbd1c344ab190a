using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Physics;

namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>
/// The worked example of the library: the character turns towards its target while it is far; once the target is
/// within range it waits a moment, lunges at it with a push of its rigid body and goes back to idle.
/// The character is a root object, so its local rotation is its world rotation.
/// </summary>
public sealed class CharacterStateMachineExample : StateMachine<CharacterStateMachineExample>
{
    /// <summary>Mirrors the machine's current state.</summary>
    public CharacterStateExample currentState;

    public Transform? target;
    public RigidBody? rb;

    /// <summary>Set once the chase push has been given; cleared on entering the chase.</summary>
    public bool chaseDone;

    protected override void FillStates()
    {
        AllStates = new()
        {
            [(int)CharacterStateExample.Idle] = new CharacterStateIdleExample(),
            [(int)CharacterStateExample.Chase] = new CharacterStateChaseExample(),
        };
        Log.Info("Initialized");
    }

    // The handler keeps the name it has in the example's documentation, hiding the inherited event by name; the
    // event itself is reached through base.
    protected override void OnEnabled() => base.OnStateChanged += OnStateChanged;

    protected override void OnDisabled() => base.OnStateChanged -= OnStateChanged;

    private new void OnStateChanged(int stateIndex) => currentState = (CharacterStateExample)stateIndex;
}
