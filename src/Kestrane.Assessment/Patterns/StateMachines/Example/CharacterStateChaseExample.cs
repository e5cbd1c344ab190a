namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>Waits a moment, then pushes the character at the target and hands back to idle.</summary>
public sealed class CharacterStateChaseExample : BaseState<CharacterStateMachineExample>
{
    public const float ChaseDelay = 1f;

    public override void SetActions() => _actions = [new CharacterActionChase(ChaseDelay)];

    public override void SetTransitions() => _transitions =
    [
        // Stryker disable once String : the name labels the table for a reader; nothing reads it
        new("ToIdle", new CharacterDecisionChaseDone(), (int)CharacterStateExample.Idle, (int)CharacterStateExample.Chase),
    ];

    public override void OnEnter()
    {
        base.OnEnter();
        _machine.chaseDone = false;
    }
}
