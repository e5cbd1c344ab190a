using System.Diagnostics.CodeAnalysis;

namespace Kestrane.Engine.Assets;

/// <summary>The loaded settings assets, in load order.</summary>
/// <remarks>
/// A class asked for here keeps, when the app is trimmed, what the loader needs to create it from its file (the
/// annotation on <c>T</c>): an asset class no code asks for is trimmed away, and a file naming it is an unknown type.
/// </remarks>
public sealed class AssetRegistry
{
    private readonly List<SettingsAsset> _assets = [];

    public IReadOnlyList<SettingsAsset> All => _assets;

    public void Add(SettingsAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.IsDestroyed)
        {
            throw new InvalidOperationException($"{asset} is destroyed and cannot be registered.");
        }

        if (!_assets.Contains(asset))
        {
            _assets.Add(asset);
        }
    }

    /// <summary>Every live asset of class <typeparamref name="T"/> (subclasses included), in load order.</summary>
    public List<T> FindAll<[DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)] T>()
        where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < _assets.Count; i++)
        {
            if (_assets[i] is T match && !_assets[i].IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    public T? FindFirst<[DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)] T>()
        where T : class
    {
        for (int i = 0; i < _assets.Count; i++)
        {
            if (_assets[i] is T match && !_assets[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The live asset of this class and name; throws naming both when it is missing (a scene-data fault).</summary>
    public T Get<[DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)] T>(string name)
        where T : SettingsAsset
    {
        for (int i = 0; i < _assets.Count; i++)
        {
            if (_assets[i] is T match && !match.IsDestroyed && string.Equals(match.Name, name, StringComparison.Ordinal))
            {
                return match;
            }
        }

        throw new KeyNotFoundException($"No {typeof(T).Name} asset named '{name}' is loaded: is its YAML file in Assets/Settings?");
    }

    /// <summary>Unloads the asset: it stops being live and is no longer found.</summary>
    public void Destroy(SettingsAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.MarkDestroyed();
        _assets.Remove(asset);
    }
}
