namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// What an element asks of its layout group along one axis, in its parent's units: at least
/// <see cref="Min"/>, ideally <see cref="Preferred"/>, and a share <see cref="Flexible"/> of any space left over.
/// </summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);
