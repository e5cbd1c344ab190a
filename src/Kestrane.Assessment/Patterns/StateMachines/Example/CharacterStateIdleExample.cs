namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>Faces the target, a step per frame, until it comes within range.</summary>
public sealed class CharacterStateIdleExample : BaseState<CharacterStateMachineExample>
{
    public const float ChaseRange = 3f;

    public override void SetActions() => _actions = [new CharacterActionIdle(), new CharacterActionRotate()];

    public override void SetTransitions() => _transitions =
    [
        // Stryker disable once String : the name labels the table for a reader; nothing reads it
        new("ToChase", new CharacterDecisionInRange(ChaseRange), (int)CharacterStateExample.Chase, (int)CharacterStateExample.Idle),
    ];
}
