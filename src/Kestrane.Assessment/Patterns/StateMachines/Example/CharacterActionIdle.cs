namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>Standing still: nothing to do.</summary>
public sealed class CharacterActionIdle : BaseAction<CharacterStateMachineExample>
{
    public override void DoAction(float _dt)
    {
    }
}
