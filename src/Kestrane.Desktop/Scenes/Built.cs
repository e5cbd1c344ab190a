namespace Kestrane.Desktop.Scenes;

/// <summary>What a builder made in steps hands back once its last step is through (an iterator has no out parameters).</summary>
internal sealed class Built<T>
{
    public T Value { get; set; } = default!;
}
