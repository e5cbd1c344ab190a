using Kestrane.Engine.Assets;
using static Kestrane.Engine.Tests.Assets.SettingsFixtures;

namespace Kestrane.Engine.Tests.Assets;

public sealed class SettingsAssetLoaderTests : IDisposable
{
    private const string Head = "type: YamlFixtureSettings\n";

    private readonly TempFolder _folder = new();
    private readonly SettingsAssetLoader _loader = new([typeof(SettingsAssetLoaderTests).Assembly]);

    public static TheoryData<string, Func<YamlFixtureSettings, object?>, object?> GoodValues => new()
    {
        { "timeout: -42", s => s.timeout, -42 },
        { "rate: 0.25", s => s.rate, 0.25f },
        { "rate: -.inf", s => s.rate, float.NegativeInfinity },
        { "ratio: 1e-3", s => s.ratio, 0.001 },
        { "big: 9000000000", s => s.big, 9_000_000_000L },
        { "small: \"255\"", s => s.small, (byte)255 },
        { "enabled: true", s => s.enabled, true },
        { "CI: True", s => s.CI, true },
        { "CI: TRUE", s => s.CI, true },
        { "enabled: False", s => s.enabled, false },
        { "enabled: FALSE", s => s.enabled, false },
        { "rate: .Inf", s => s.rate, float.PositiveInfinity },
        { "rate: .INF", s => s.rate, float.PositiveInfinity },
        { "rate: +.inf", s => s.rate, float.PositiveInfinity },
        { "rate: +.Inf", s => s.rate, float.PositiveInfinity },
        { "rate: +.INF", s => s.rate, float.PositiveInfinity },
        { "rate: -.Inf", s => s.rate, float.NegativeInfinity },
        { "rate: -.INF", s => s.rate, float.NegativeInfinity },
        { "rate: .NaN", s => s.rate, float.NaN },
        { "rate: .NAN", s => s.rate, float.NaN },
        { "ratio: .inf", s => s.ratio, double.PositiveInfinity },
        { "ratio: .nan", s => s.ratio, double.NaN },
        { "price: -12.50", s => s.price, -12.5m },
        { "oneTrustBaseURL: https://consent.example.test/v1?x=1", s => s.oneTrustBaseURL, "https://consent.example.test/v1?x=1" },
        { "oneTrustBaseURL: 1.10", s => s.oneTrustBaseURL, "1.10" },
        { "oneTrustBaseURL:", s => s.oneTrustBaseURL, string.Empty },
        { "note: ~", s => s.note, null },
        { "note: null", s => s.note, null },
        { "note: Null", s => s.note, null },
        { "note: NULL", s => s.note, null },
        { "note: 'null'", s => s.note, "null" },
        { "level: High", s => s.level, YamlFixtureLevel.High },
        { "access: Read, Write", s => s.access, YamlFixtureAccess.Read | YamlFixtureAccess.Write },
        { "scenes: [Landing, Assessment]", s => s.scenes, new[] { "Landing", "Assessment" } },
        { "scenes:\n  - Landing\n  - Assessment", s => s.scenes, new[] { "Landing", "Assessment" } },
        { "scenes: []", s => s.scenes, Array.Empty<string>() },
        { "tags: [a, 'b c']", s => s.tags, new List<string> { "a", "b c" } },
        { "ports: [80, 443]", s => s.ports, new List<int> { 80, 443 } },
        { "optional: ~", s => s.optional, null },
        { "optional:", s => s.optional, null },
        { "optional: null", s => s.optional, null },
        { "optional: Null", s => s.optional, null },
        { "optional: NULL", s => s.optional, null },
        { "scenes: ~", s => s.scenes, Array.Empty<string>() },
        { "tags:", s => s.tags, new List<string>() },
        { "optional: 3", s => s.optional, 3 },
        { "retry: { count: 3 }", s => (s.retry.count, s.retry.delaySeconds), (3, 2f) },
        { "retry:\n  delaySeconds: 0.5", s => (s.retry.count, s.retry.delaySeconds), (1, 0.5f) },
        { "tint: { g: 1, a: 0.25 }", s => s.tint, new YamlFixtureTint { r = 0.5f, g = 1f, a = 0.25f } },
        { "policies: [{ count: 7 }, {}]", s => s.policies.Select(p => p.count).ToArray(), new[] { 7, 1 } },
    };

    [Theory]
    [MemberData(nameof(GoodValues))]
    public void Each_field_kind_is_read_from_its_yaml_form(string body, Func<YamlFixtureSettings, object?> read, object? expected)
    {
        _folder.Write("Sample.yaml", Head + body + "\n");

        var asset = Assert.IsType<YamlFixtureSettings>(Assert.Single(_loader.LoadFolder(_folder.Path, new AssetRegistry())));

        Assert.Equal(expected, read(asset));
    }

    [Fact]
    public void Asset_is_named_after_its_file_and_unnamed_fields_keep_their_defaults()
    {
        _folder.Write("ConnectionSettings.yaml", Head + "timeout: 9\n");
        var registry = new AssetRegistry();

        _loader.LoadFolder(_folder.Path, registry);

        YamlFixtureSettings asset = registry.Get<YamlFixtureSettings>("ConnectionSettings");
        Assert.Equal(9, asset.timeout);
        Assert.Equal("http://127.0.0.1:5080/", asset.oneTrustBaseURL);
        Assert.Equal(["Boot"], asset.scenes);
        Assert.Null(asset.logOutput);
    }

    [Theory]
    [InlineData(Head + "timeout: abc", 2, "timeout", "field 'timeout' expects a whole number, found 'abc'.")]
    [InlineData(Head + "timeout: { a: 1 }", 2, "timeout", "field 'timeout' expects a whole number, found a mapping.")]
    [InlineData(Head + "timeout: 123456789012345678901234", 2, "timeout", "from -2147483648 to 2147483647, found '123456789012345678901234'.")]
    [InlineData(Head + "timeout: abcdefghijklmnopqrstuvwxy", 2, "timeout", "expects a whole number, found text of 25 characters.")]
    [InlineData(Head + "timeout: \"a\\tb\"", 2, "timeout", "expects a whole number, found text of 3 characters.")]
    [InlineData(Head + "a234567890123456789012345678901234567890123456789012345678901234: 1", 2, "a234567890123456789012345678901234567890123456789012345678901234",
        "unknown field 'a234567890123456789012345678901234567890123456789012345678901234': ")]
    [InlineData(Head + "a2345678901234567890123456789012345678901234567890123456789012345: 1", 2, "a2345678901234567890123456789012345678901234567890123456789012345",
        "unknown field 'a234567890123456789012345678901234567890123456789012345678901234...': ")]
    [InlineData(Head + "\"a\\nb\": 1", 2, "a\nb", "unknown field 'a b': ")]
    [InlineData(Head + "timeout: 1.5", 2, "timeout", "expects a whole number, found '1.5'")]
    [InlineData(Head + "enabled: false\ntimeout:", 3, "timeout", "expects a whole number, found nothing")]
    [InlineData(Head + "small: 300", 2, "small", "expects a whole number from 0 to 255, found '300'")]
    [InlineData(Head + "rate: fast", 2, "rate", "field 'rate' expects a number")]
    [InlineData(Head + "enabled: yes", 2, "enabled", "expects true or false, found 'yes'")]
    [InlineData(Head + "level: high", 2, "level", "expects one of Low, Medium, High, found 'high'")]
    [InlineData(Head + "level: 2", 2, "level", "expects one of Low, Medium, High")]
    [InlineData(Head + "access: Read, Delete", 2, "access", "names from None, Read, Write separated by commas")]
    [InlineData(Head + "level: Low, High", 2, "level", "expects one of Low, Medium, High, found 'Low, High'")]
    [InlineData(Head + "price: .inf", 2, "price", "field 'price' expects a number, found '.inf'")]
    [InlineData(Head + "letter: a", 2, "letter", "field 'letter' has type Char, which a settings file cannot set.")]
    [InlineData(Head + "version: {}", 2, "version", "field 'version' has type Version, which a settings file cannot set.")]
    [InlineData(Head + "builder: {}", 2, "builder", "field 'builder' has type StringBuilder, which a settings file cannot set.")]
    [InlineData(Head + "policies: [{ count: 1 }, { count: x }]", 2, "policies[1].count", "field 'policies[1].count' expects a whole number")]
    [InlineData(Head + "&k timeout: 5", 2, null, "anchors and aliases")]
    [InlineData(Head + "retry:\n  &k count: 1", 3, "retry", "anchors and aliases")]
    [InlineData(Head + "? [a]\n: 1", 2, null, "a field name must be plain text.")]
    [InlineData(Head + "retry:\n  ? [a]\n  : 1", 3, "retry", "a field name must be plain text.")]
    [InlineData(Head + "oneTrustBaseURL: [a]", 2, "oneTrustBaseURL", "expects text, found a list")]
    [InlineData(Head + "scenes: Landing", 2, "scenes", "expects a list, found 'Landing'")]
    [InlineData(Head + "scenes:\n  - Landing\n  - [x]", 4, "scenes[1]", "field 'scenes[1]' expects text, found a list")]
    [InlineData(Head + "ports: [80, x]", 2, "ports[1]", "field 'ports[1]' expects a whole number, found 'x'.")]
    [InlineData(Head + "retry: 3", 2, "retry", "expects a mapping of YamlFixtureRetry fields, found '3'")]
    [InlineData(Head + "retry:\n  count: 2\n  cnt: 1", 4, "retry.cnt", "unknown field 'retry.cnt'")]
    [InlineData(Head + "tint: ~", 2, "tint", "expects a mapping of YamlFixtureTint fields, found '~'")]
    [InlineData(Head + "Timeout: 5", 2, "Timeout", "unknown field 'Timeout': YamlFixtureSettings has no settable public field")]
    [InlineData(Head + "logOutput: x", 2, "logOutput", "unknown field 'logOutput'")]
    [InlineData(Head + "fixedValue: 2", 2, "fixedValue", "unknown field 'fixedValue'")]
    [InlineData(Head + "table: { a: 1 }", 2, "table", "has type Dictionary`2, which a settings file cannot set")]
    [InlineData(Head + "note: &n x\noneTrustBaseURL: *n", 2, "note", "anchors and aliases")]
    [InlineData(Head + "timeout: !!int 3", 2, "timeout", "tags (!name) are not supported")]
    [InlineData(Head + "timeout: 5\nnote: a: b\nrate: 1", 3, null, "malformed YAML: While scanning a plain scalar value")]
    [InlineData(Head + "note: 'unclosed\nrate: 1\n", 2, null, "malformed YAML")]
    [InlineData(Head + "timeout: 1\ntimeout: 2", 3, null, "malformed YAML: Duplicate key")]
    [InlineData(Head + "oneTrustBaseURL: [x\nrate: 1\n", 3, null, "malformed YAML: the text cannot be read as YAML here; check that every '[', '{' and quote is closed.")]
    [InlineData(Head + "retry: {count: 1\nrate: 1\n", 3, null, "check that every '[', '{' and quote is closed")]
    [InlineData(Head + "\u0001\u00ff\u0000PK\u0003\u0004", 2, null, "malformed YAML")]
    [InlineData("type: NoSuchSettings\n", 1, "type", "unknown type 'NoSuchSettings'")]
    [InlineData("type: String\n", 1, "type", "unknown type 'String'")]
    [InlineData("type: YamlFixtureAbstractSettings\n", 1, "type", "unknown type 'YamlFixtureAbstractSettings'")]
    [InlineData("# made in code\ntype: YamlFixtureFailingSettings\n", 2, "type", "YamlFixtureFailingSettings cannot be created: no settings today")]
    [InlineData("type: YamlFixtureSizedSettings\n", 1, "type", "YamlFixtureSizedSettings cannot be created: ")]
    [InlineData("type: YamlFixtureGenericSettings`1\n", 1, "type", "unknown type 'YamlFixtureGenericSettings`1'")]
    [InlineData("type: [YamlFixtureSettings]\n", 1, "type", "'type' expects a settings asset class name, found a list")]
    [InlineData("\n\ntimeout: 5\n", 3, "type", "no 'type:' key")]
    [InlineData("type: YamlFixtureTwinSettings\n", 1, "type",
        "type 'YamlFixtureTwinSettings' is ambiguous: Kestrane.Engine.Tests.Assets.SettingsFixtures+TwinA+YamlFixtureTwinSettings, Kestrane.Engine.Tests.Assets.SettingsFixtures+TwinB+YamlFixtureTwinSettings.")]
    [InlineData("", 1, null, "the file is empty")]
    [InlineData("- type\n- YamlFixtureSettings\n", 1, null, "a settings file is a mapping of field names to values")]
    [InlineData(Head + "---\n" + Head, 3, null, "holds one document; this one holds 2")]
    public void Bad_file_stops_loading_naming_file_line_and_field(string text, int line, string? field, string expected)
    {
        _folder.Write("A.yaml", "type: YamlFixtureOtherSettings\n");
        string file = _folder.Write("Sample.yaml", text);
        var registry = new AssetRegistry();

        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadFolder(_folder.Path, registry));

        Assert.StartsWith($"{file}, line {line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal((file, line, field), (error.FilePath, error.Line, error.Field));
        Assert.Empty(registry.All);
    }

    [Fact]
    public void A_field_hidden_in_a_subclass_is_read_as_the_subclass_declares_it()
    {
        _folder.Write("Deep.yaml", "type: YamlFixtureDerivedSettings\ndepth: deep\n");

        var asset = Assert.IsType<YamlFixtureDerivedSettings>(Assert.Single(_loader.LoadFolder(_folder.Path, new AssetRegistry())));

        Assert.Equal(("deep", 1), (asset.depth, ((YamlFixtureBaseSettings)asset).depth));
    }

    [Fact]
    public void An_asset_class_may_keep_its_constructor_private()
    {
        _folder.Write("Hidden.yaml", "type: YamlFixtureHiddenSettings\ncount: 4\n");

        var asset = Assert.IsType<YamlFixtureHiddenSettings>(Assert.Single(_loader.LoadFolder(_folder.Path, new AssetRegistry())));

        Assert.Equal(4, asset.count);
    }

    [Fact]
    public void A_file_of_exactly_the_size_limit_loads()
    {
        string body = Head + "note: ";
        _folder.Write("Sample.yaml", body + new string('x', (int)SettingsAssetLoader.MaxFileBytes - body.Length - 1) + "\n");

        var asset = Assert.IsType<YamlFixtureSettings>(Assert.Single(_loader.LoadFolder(_folder.Path, new AssetRegistry())));

        Assert.Equal(SettingsAssetLoader.MaxFileBytes - body.Length - 1, asset.note!.Length);
    }

    [Fact]
    public void File_over_the_size_limit_is_refused_before_it_is_read_naming_the_limit()
    {
        string file = _folder.Write("Sample.yaml", Head + "note: " + new string('x', (int)SettingsAssetLoader.MaxFileBytes) + "\n");

        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadFolder(_folder.Path, new AssetRegistry()));

        Assert.Equal((file, 0), (error.FilePath, error.Line));
        Assert.Equal($"{file}: the file holds 1,048,609 bytes; a settings file may hold at most 1 MB (1,048,576 bytes).", error.Message);
    }

    [Fact]
    public void Folder_named_like_a_settings_file_stops_loading_naming_it()
    {
        _folder.Write("A.yaml", "type: YamlFixtureOtherSettings\n");
        string folder = Directory.CreateDirectory(Path.Combine(_folder.Path, "Sample.yaml")).FullName;

        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadFolder(_folder.Path, new AssetRegistry()));

        Assert.Equal(folder, error.FilePath);
        Assert.Contains("is a folder, where a settings file of that name was expected", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Long_value_in_a_typed_field_is_described_not_echoed()
    {
        const string Token = "sk_live_0123456789abcdefghijklmnop";
        _folder.Write("Sample.yaml", Head + $"timeout: {Token}\n");

        var error = Assert.Throws<SettingsFileException>(() => _loader.LoadFolder(_folder.Path, new AssetRegistry()));

        Assert.Contains($"found text of {Token.Length} characters", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("sk_live", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Types_outside_the_given_assemblies_cannot_be_named()
    {
        _folder.Write("Sample.yaml", Head);
        var loader = new SettingsAssetLoader([typeof(SettingsAsset).Assembly]);

        var error = Assert.Throws<SettingsFileException>(() => loader.LoadFolder(_folder.Path, new AssetRegistry()));

        Assert.Contains("unknown type 'YamlFixtureSettings'", error.Message, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();
}
