using System.Numerics;

namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>True while the target is strictly closer than the range; false without a target.</summary>
public sealed class CharacterDecisionInRange : BaseDecision<CharacterStateMachineExample>
{
    private readonly float _range;

    public CharacterDecisionInRange(float _range) => this._range = _range;

    public override bool Decision() =>
        _machine.target is not null && Vector3.Distance(_machine.target.Position, _machine.Transform.Position) < _range;
}
