namespace Kestrane.Engine.Core;

/// <summary>Yield to pause a routine until <see cref="Condition"/> holds; see <see cref="Wait.Until"/>.</summary>
public sealed class ConditionWait
{
    public ConditionWait(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
