using Kestrane.Engine.Core;

namespace Kestrane.Engine.Assets;

/// <summary>
/// A data object edited outside the code and handed to components by reference: public fields, loaded from a
/// YAML file at start-up. Its <see cref="EngineObject.Name"/> is the file name without extension.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
    internal void MarkDestroyed() => IsDestroyed = true;
}
