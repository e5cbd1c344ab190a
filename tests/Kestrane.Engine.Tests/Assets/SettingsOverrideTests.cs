/*
 * Checks how a folder of override files is laid over a folder of shipped settings files. Each test
 * writes YAML into a temporary root, calls the loader on the two folders, and reads the result
 * from the registry or from the thrown SettingsFileException. xUnit makes a new instance of the
 * class for each test, so the files, loader and registry are never shared between tests. The
 * fixture classes named in the `type:` keys live in this assembly, which is why the loader is
 * given it.
 */
using Kestrane.Engine.Assets;
using static Kestrane.Engine.Tests.Assets.SettingsFixtures;

namespace Kestrane.Engine.Tests.Assets;

public sealed class SettingsOverrideTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly SettingsAssetLoader _loader = new([typeof(SettingsOverrideTests).Assembly]);
    private readonly AssetRegistry _registry = new();

    /// <summary>
    /// Only builds a path. The folder exists once a test has written a file under it, which the
    /// missing-folder tests rely on.
    /// </summary>
    private string Shipped => Path.Combine(_root.Path, "Assets", "Settings");

    private string Overrides => Path.Combine(_root.Path, "user", "Settings");

    [Fact]
    public void Override_sets_only_the_fields_it_names_onto_the_shipped_asset()
    {
        _root.Write("Assets/Settings/Connection.yaml", """
            type: YamlFixtureSettings
            timeout: 5
            oneTrustBaseURL: http://127.0.0.1:5080/consent
            scenes: [Landing, Assessment]
            retry: { count: 3, delaySeconds: 4 }
            """);
        // Has no `type:` key, since the shipped file of the same name already settles the class.
        _root.Write("user/Settings/Connection.yaml", """
            oneTrustBaseURL: https://consent.example.test/v1
            scenes: [Landing]
            retry: { count: 9 }
            """);

        IReadOnlyList<SettingsAsset> loaded = _loader.LoadWithOverrides(Shipped, Overrides, _registry);

        var asset = Assert.IsType<YamlFixtureSettings>(Assert.Single(loaded));
        Assert.Same(asset, Assert.Single(_registry.All));
        Assert.Equal("https://consent.example.test/v1", asset.oneTrustBaseURL);
        Assert.Equal(5, asset.timeout);
        // A list in an override replaces the shipped one whole: Assessment is gone, not merged in.
        Assert.Equal(["Landing"], asset.scenes);
        // A nested mapping is merged field by field. The count comes from the override, while the
        // delay stays at the shipped 4, not the 2 that a new YamlFixtureRetry starts with.
        Assert.Equal((9, 4f), (asset.retry.count, asset.retry.delaySeconds));
    }

    [Fact]
    public void Assets_register_shipped_in_ordinal_file_order_then_those_the_overrides_add()
    {
        // This file and the next differ only in case, so the test needs a file system that tells
        // them apart; elsewhere the second write would replace the first.
        _root.Write("Assets/Settings/b.yaml", "type: YamlFixtureOtherSettings\nlabel: b\n");
        _root.Write("Assets/Settings/B.yaml", "type: YamlFixtureOtherSettings\nlabel: B\n");
        _root.Write("Assets/Settings/a.yaml", "type: YamlFixtureOtherSettings\nlabel: a\n");
        _root.Write("Assets/Settings/notes.txt", "not a settings file");
        _root.Write("Assets/Settings/c.yml", "not loaded either");
        _root.Write("Assets/Settings/D.YAML", "type: YamlFixtureOtherSettings\nlabel: upper-case extension\n");
        _root.Write("Assets/Settings/nested/e.yaml", "type: YamlFixtureOtherSettings\nlabel: in a sub-folder\n");
        _root.Write("user/Settings/Extra.yaml", "type: YamlFixtureOtherSettings\nlabel: extra\n");
        _root.Write("user/Settings/a.yaml", "type: YamlFixtureOtherSettings\nlabel: a2\n");
        using var capture = Kestrane.Engine.Logging.LogCapture.Begin();

        _loader.LoadWithOverrides(Shipped, Overrides, _registry);

        // Ordinal order puts 'B' (66) before 'a' (97) and 'b' (98). Extra would come second if
        // both folders were sorted together ('E' is 69), so its last place shows that additions
        // follow the shipped assets. The overridden a keeps its shipped position.
        Assert.Equal(
            ["B:B", "a:a2", "b:b", "Extra:extra"],
            _registry.All.Cast<YamlFixtureOtherSettings>().Select(a => $"{a.Name}:{a.label}"));
        // Four is the three shipped assets plus Extra. Only a counts as overridden, because Extra
        // has no shipped asset beneath it.
        Assert.Contains("[Settings] 4 settings assets loaded, 1 of them overridden.", capture.Messages);
    }

    [Fact]
    public void Missing_override_folder_loads_the_shipped_assets_alone()
    {
        _root.Write("Assets/Settings/Other.yaml", "type: YamlFixtureOtherSettings\nlabel: shipped\n");

        _loader.LoadWithOverrides(Shipped, Overrides, _registry);

        Assert.Equal("shipped", _registry.Get<YamlFixtureOtherSettings>("Other").label);
    }

    [Fact]
    public void Folders_and_the_registry_must_be_given()
    {
        _root.Write("Assets/Settings/Other.yaml", "type: YamlFixtureOtherSettings\n");

        // Assert.Throws wants the exact type, so an empty path must give a plain ArgumentException
        // and a null registry an ArgumentNullException.
        Assert.Throws<ArgumentException>(() => _loader.LoadFolder(string.Empty, _registry));
        Assert.Throws<ArgumentNullException>(() => _loader.LoadFolder(Shipped, null!));
        Assert.Throws<ArgumentException>(() => _loader.LoadWithOverrides(string.Empty, Overrides, _registry));
        Assert.Throws<ArgumentException>(() => _loader.LoadWithOverrides(Shipped, string.Empty, _registry));
        Assert.Throws<ArgumentNullException>(() => _loader.LoadWithOverrides(Shipped, Overrides, null!));
        Assert.Empty(_registry.All);
    }

    [Fact]
    public void Missing_shipped_folder_stops_loading_naming_the_folder()
    {
        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadWithOverrides(Shipped, Overrides, _registry));

        Assert.Equal(Shipped, error.FilePath);
        Assert.Contains("settings folder not found", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Other.yaml", "type: YamlFixtureSettings\nlabel: x\n", 1, "type",
        "type 'YamlFixtureSettings' does not match the shipped asset 'Other', which is a YamlFixtureOtherSettings.")]
    [InlineData("Other.yaml", "label: x\ntimeout: 3\n", 2, "timeout", "unknown field 'timeout'")]
    [InlineData("New.yaml", "label: x\n", 1, "type", "no 'type:' key")]
    [InlineData("Other.yaml", "label: x\ntype: YamlFixtureSettings\n", 2, "type", "does not match the shipped asset 'Other'")]
    public void Bad_override_stops_loading_and_registers_nothing(string name, string text, int line, string field, string expected)
    {
        _root.Write("Assets/Settings/Other.yaml", "type: YamlFixtureOtherSettings\nlabel: shipped\n");
        string file = _root.Write(Path.Combine("user/Settings", name), text);

        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadWithOverrides(Shipped, Overrides, _registry));

        Assert.Equal((file, line, field), (error.FilePath, error.Line, error.Field));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The shipped Other.yaml is valid by itself, yet it is not registered either: one bad
        // override leaves the registry empty.
        Assert.Empty(_registry.All);
    }

    /// <summary>
    /// xUnit calls this after each test, whether it passed or failed.
    /// </summary>
    public void Dispose() => _root.Dispose();
}
