namespace Kestrane.Engine.Core;

/// <summary>
/// Base of everything the runtime can destroy: scene objects, components and settings assets.
/// Equality is reference equality and stays so; liveness is asked with <see cref="Liveness.IsLive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True from the moment the object was destroyed; it never becomes live again.</summary>
    public bool IsDestroyed { get; private protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
