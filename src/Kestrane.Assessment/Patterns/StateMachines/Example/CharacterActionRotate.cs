using System.Numerics;

namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>Turns the character towards its target by at most 10 degrees per frame, whatever the frame time.</summary>
public sealed class CharacterActionRotate : BaseAction<CharacterStateMachineExample>
{
    public const float MaxDegreesPerFrame = 10f;

    public override void DoAction(float _dt)
    {
        if (_machine.target is null)
        {
            return;
        }

        Quaternion? wanted = Orientation.LookRotation(_machine.target.Position - _machine.Transform.Position);
        if (wanted is { } rotation)
        {
            _machine.Transform.LocalRotation = Orientation.RotateTowards(_machine.Transform.LocalRotation, rotation, MaxDegreesPerFrame);
        }
    }
}
