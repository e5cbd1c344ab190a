using System.Numerics;

namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>After the delay, faces the target at once and pushes the character forward at 2 units per second.</summary>
public sealed class CharacterActionChase : BaseAction<CharacterStateMachineExample>
{
    public const float PushSpeed = 2f;

    private readonly float _delay;
    private float _timer;

    public CharacterActionChase(float _delay) => this._delay = _delay;

    public override void OnEnter()
    {
        // Stryker disable once Statement : the base entry does nothing
        base.OnEnter();
        _timer = 0f;
    }

    public override void DoAction(float _dt)
    {
        if (_timer < _delay)
        {
            _timer += _dt;
            return;
        }

        if (_machine.target is not null
            && Orientation.LookRotation(_machine.target.Position - _machine.Transform.Position) is { } facing)
        {
            _machine.Transform.LocalRotation = facing;
        }

        if (_machine.rb is not null)
        {
            _machine.rb.Velocity = PushSpeed * Vector3.Normalize(Orientation.Forward(_machine.Transform.LocalRotation));
        }

        _machine.chaseDone = true;
    }
}
