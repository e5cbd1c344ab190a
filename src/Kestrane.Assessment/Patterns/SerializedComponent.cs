using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Patterns;

/// <summary>
/// Base of components whose scene data holds dictionaries and object references. Scene builders can set such
/// fields on any component, so this adds no behaviour; it marks the components that carry tables.
/// </summary>
public abstract class SerializedComponent : Component
{
}
