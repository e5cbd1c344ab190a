using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kestrane.Engine.Logging;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kestrane.Engine.Assets;

/// <summary>
/// Loads settings assets from YAML files: one asset per <c>&lt;AssetName&gt;.yaml</c>, a top-level mapping whose
/// <c>type:</c> key names the asset's class (its short name) and whose other keys are the asset's public fields:
/// <code>
/// type: ConnectionSettings
/// defaultRequestTimeout: 5
/// baseURL: http://127.0.0.1:5080/
/// retry: { count: 3, delaySeconds: 2.0 }
/// scenes: [Landing, Main]
/// </code>
/// Any fault (malformed YAML, a file over <see cref="MaxFileBytes"/>, a folder named like a settings file, unknown type
/// or field, a value of the wrong kind) throws
/// <see cref="SettingsFileException"/> naming the file, line and field. Nothing is registered unless every file loads.
/// </summary>
public sealed class SettingsAssetLoader
{
    /// <summary>The key naming the asset's class; it cannot also be a field name.</summary>
    public const string TypeKey = "type";

    /// <summary>The largest settings file read (1 MB); a larger one is refused before it is parsed.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string FilePattern = "*.yaml";

    private static readonly EnumerationOptions fileOptions = new()
    {
        MatchCasing = MatchCasing.CaseSensitive,
        MatchType = MatchType.Simple,
        RecurseSubdirectories = false,
    };

    private readonly SettingsTypeTable _types;
    private readonly SettingsValueReader _reader = new();

    /// <param name="assemblies">Where the asset classes live; <c>type:</c> can name only their SettingsAsset subclasses.</param>
    public SettingsAssetLoader(IEnumerable<Assembly> assemblies) => _types = new SettingsTypeTable(assemblies);

    /// <summary>Loads every *.yaml in <paramref name="folder"/>, in ordinal file-name order, and registers them in that order.</summary>
    public IReadOnlyList<SettingsAsset> LoadFolder(string folder, AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        List<SettingsAsset> assets = ReadFolder(folder);
        Register(assets, registry, overridden: 0);
        return assets;
    }

    /// <summary>
    /// Loads the shipped folder, then applies the override folder (which may be missing): an override file with a
    /// shipped asset's name sets the fields it names onto that asset (its <c>type:</c> may be left out, and must match
    /// when given); one with a new name adds an asset. Shipped assets register first, then the added ones.
    /// </summary>
    public IReadOnlyList<SettingsAsset> LoadWithOverrides(string shippedFolder, string overrideFolder, AssetRegistry registry)
    {
        ArgumentException.ThrowIfNullOrEmpty(overrideFolder);
        ArgumentNullException.ThrowIfNull(registry);
        List<SettingsAsset> assets = ReadFolder(shippedFolder);
        var byName = assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        int overridden = 0;
        if (Directory.Exists(overrideFolder))
        {
            foreach (string file in SettingsFiles(overrideFolder))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                YamlMappingNode root = ReadDocument(file);
                if (byName.TryGetValue(name, out SettingsAsset? shipped))
                {
                    Type? named = ResolveType(file, root, required: false);
                    if (named is not null && named != shipped.GetType())
                    {
                        throw new SettingsFileException(file, TypeLine(root), TypeKey,
                            $"type '{named.Name}' does not match the shipped asset '{name}', which is a {shipped.GetType().Name}.");
                    }

                    _reader.ReadFields(file, root, shipped, prefix: string.Empty, TypeKey);
                    overridden++;
                }
                else
                {
                    SettingsAsset added = Create(file, root, name);
                    assets.Add(added);
                    // Stryker disable once Statement : names in one folder are unique, so no later override looks it up
                    byName.Add(name, added);
                }
            }
        }

        Register(assets, registry, overridden);
        return assets;
    }

    private List<SettingsAsset> ReadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder))
        {
            throw new SettingsFileException(folder, 0, null, "settings folder not found; the app ships its settings in Assets/Settings beside the executable.");
        }

        var assets = new List<SettingsAsset>();
        foreach (string file in SettingsFiles(folder))
        {
            assets.Add(Create(file, ReadDocument(file), Path.GetFileNameWithoutExtension(file)));
        }

        return assets;
    }

    private static string[] SettingsFiles(string folder)
    {
        string[] entries;
        try
        {
            // Folders too: one named like a settings file is a mistake to report, not something to skip in silence.
            entries = Directory.GetFileSystemEntries(folder, FilePattern, fileOptions);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsFileException(folder, 0, null, $"the folder cannot be read: {ex.Message}", ex);
        }

        Array.Sort(entries, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        foreach (string entry in entries)
        {
            if (Directory.Exists(entry))
            {
                throw new SettingsFileException(entry, 0, null, "is a folder, where a settings file of that name was expected.");
            }
        }

        return entries;
    }

    private SettingsAsset Create(string file, YamlMappingNode root, string name)
    {
        Type type = ResolveType(file, root, required: true)!;
        SettingsAsset asset;
        try
        {
            asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException)
        {
            throw new SettingsFileException(file, TypeLine(root), TypeKey,
                $"{type.Name} cannot be created: {(ex.InnerException ?? ex).Message}", ex);
        }

        asset.Name = name;
        asset.SourceFile = file;
        _reader.ReadFields(file, root, asset, prefix: string.Empty, TypeKey);
        return asset;
    }

    [return: DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)]
    private Type? ResolveType(string file, YamlMappingNode root, bool required)
    {
        YamlNode? node = TypeNode(root);
        if (node is null)
        {
            return required
                ? throw new SettingsFileException(file, SettingsValueReader.LineOf(root), TypeKey,
                    "no 'type:' key; a settings file names its asset class first, e.g. 'type: ConnectionSettings'.")
                : null;
        }

        if (node is not YamlScalarNode { Value: { Length: > 0 } name } || !node.Tag.IsEmpty || !node.Anchor.IsEmpty)
        {
            throw SettingsValueReader.Fail(file, node, TypeKey, $"'type' expects a settings asset class name, {SettingsText.Found(node)}.");
        }

        return _types.Find(name, out string? problem) ?? throw SettingsValueReader.Fail(file, node, TypeKey, problem!);
    }

    private static YamlNode? TypeNode(YamlMappingNode root)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> entry in root.Children)
        {
            if (entry.Key is YamlScalarNode { Value: TypeKey })
            {
                return entry.Value;
            }
        }

        return null;
    }

    private static int TypeLine(YamlMappingNode root) =>
        SettingsValueReader.LineOf(TypeNode(root) ?? root);

    private static YamlMappingNode ReadDocument(string file)
    {
        var stream = new YamlStream();
        Scanner? scanner = null;
        try
        {
            using var reader = new StreamReader(file);
            long size = reader.BaseStream.Length;
            if (size > MaxFileBytes)
            {
                throw new SettingsFileException(file, 0, null,
                    $"the file holds {size:N0} bytes; a settings file may hold at most 1 MB ({MaxFileBytes:N0} bytes).");
            }

            scanner = new Scanner(reader);
            stream.Load(new Parser(scanner));
        }
        catch (YamlException ex)
        {
            throw new SettingsFileException(file, (int)Math.Max(1, ex.Start.Line), null, $"malformed YAML: {ex.Message}", ex);
        }
        catch (Exception ex) when (scanner is not null && ex is InvalidOperationException or ArgumentException)
        {
            // The parser fails this way, without a position of its own, on some unclosed '[' or '{' followed by more
            // text: where the scanner stopped is the best line to point at.
            throw new SettingsFileException(file, (int)Math.Max(1, scanner.CurrentPosition.Line), null,
                "malformed YAML: the text cannot be read as YAML here; check that every '[', '{' and quote is closed.", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsFileException(file, 0, null, $"cannot be read: {ex.Message}", ex);
        }

        if (stream.Documents.Count == 0)
        {
            throw new SettingsFileException(file, 1, null, "the file is empty; a settings file starts with 'type: <asset class>'.");
        }

        if (stream.Documents.Count > 1)
        {
            throw SettingsValueReader.Fail(file, stream.Documents[1].RootNode, null,
                $"a settings file holds one document; this one holds {stream.Documents.Count}.");
        }

        YamlNode root = stream.Documents[0].RootNode;
        if (root is not YamlMappingNode mapping || !root.Anchor.IsEmpty || !root.Tag.IsEmpty)
        {
            throw SettingsValueReader.Fail(file, root, null,
                $"a settings file is a mapping of field names to values, starting with 'type:'; {SettingsText.Found(root)}.");
        }

        return mapping;
    }

    private static void Register(List<SettingsAsset> assets, AssetRegistry registry, int overridden)
    {
        foreach (SettingsAsset asset in assets)
        {
            registry.Add(asset);
        }

        Log.Info($"[Settings] {assets.Count} settings assets loaded, {overridden} of them overridden.");
    }
}
