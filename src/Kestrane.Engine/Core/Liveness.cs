namespace Kestrane.Engine.Core;

public static class Liveness
{
    /// <summary>False for null and for anything destroyed, true otherwise.</summary>
    public static bool IsLive(this EngineObject? value) => value is not null && !value.IsDestroyed;
}
