namespace Kestrane.Testing;

/// <summary>A test that needs a small disk of its own (<see cref="SmallDisk"/>): skipped, with the reason, where none can be mounted.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallDisk.Unavailable;
}
