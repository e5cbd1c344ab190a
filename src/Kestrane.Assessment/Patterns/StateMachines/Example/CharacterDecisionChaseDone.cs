namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>True once the chase push has been given.</summary>
public sealed class CharacterDecisionChaseDone : BaseDecision<CharacterStateMachineExample>
{
    public override bool Decision() => _machine.chaseDone;
}
