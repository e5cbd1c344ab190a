using System.Diagnostics.CodeAnalysis;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Assets;

/// <summary>
/// A data object edited outside the code and handed to components by reference: public fields, loaded from a
/// YAML file at start-up. Its <see cref="EngineObject.Name"/> is the file name without extension.
/// </summary>
// What the loader reflects on in an asset class, its public fields (the YAML keys) and its constructor, is kept when the
// app is trimmed for each class the code asks the registry for (AssetRegistry's annotations); this one lets the reader
// follow an asset's GetType().
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class SettingsAsset : EngineObject
{
    /// <summary>What <see cref="SettingsAssetLoader"/> reflects on in an asset class.</summary>
    public const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    // Where each top-level field was last set (an override's line wins over the shipped file's), so a value that
    // reads well but names nothing can still be pointed at.
    private readonly Dictionary<string, (string File, int Line)> _fieldSources = new(StringComparer.Ordinal);

    /// <summary>The file the asset was created from; empty for an asset made in code.</summary>
    public string SourceFile { get; internal set; } = string.Empty;

    /// <summary>
    /// A fault in the value of a field that loaded but cannot be used, located at the line of the file that set it
    /// last (or at the asset's own file when no file set it).
    /// </summary>
    public SettingsFileException FieldFault(string field, string detail)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        (string file, int line) = _fieldSources.TryGetValue(field, out (string File, int Line) source) ? source : (SourceFile, 0);
        return new SettingsFileException(file, line, field, detail);
    }

    internal void RecordField(string field, string file, int line) => _fieldSources[field] = (file, line);

    internal void MarkDestroyed() => IsDestroyed = true;
}
