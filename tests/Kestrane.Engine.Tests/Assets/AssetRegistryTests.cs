using Kestrane.Engine.Assets;
using static Kestrane.Engine.Tests.Assets.SettingsFixtures;

namespace Kestrane.Engine.Tests.Assets;

public sealed class AssetRegistryTests
{
    [Fact]
    public void Assets_are_found_by_class_and_name_in_load_order()
    {
        var registry = new AssetRegistry();
        var first = new YamlFixtureOtherSettings { Name = "First" };
        var derived = new YamlFixtureDerivedSettings { Name = "Deep" };
        var second = new YamlFixtureOtherSettings { Name = "Second" };

        registry.Add(first);
        registry.Add(derived);
        registry.Add(second);
        registry.Add(first);

        Assert.Equal([first, derived, second], registry.All);
        Assert.Equal([first, second], registry.FindAll<YamlFixtureOtherSettings>());
        Assert.Equal([derived], registry.FindAll<YamlFixtureBaseSettings>());
        Assert.Same(first, registry.FindFirst<YamlFixtureOtherSettings>());
        Assert.Same(derived, registry.FindFirst<YamlFixtureBaseSettings>());
        Assert.Null(registry.FindFirst<YamlFixtureSettings>());
        Assert.Same(second, registry.Get<YamlFixtureOtherSettings>("Second"));
        Assert.Same(derived, registry.Get<YamlFixtureBaseSettings>("Deep"));
        var error = Assert.Throws<KeyNotFoundException>(() => registry.Get<YamlFixtureOtherSettings>("Deep"));
        Assert.Equal("No YamlFixtureOtherSettings asset named 'Deep' is loaded: is its YAML file in Assets/Settings?", error.Message);
    }

    [Fact]
    public void A_destroyed_asset_is_found_nowhere_and_cannot_come_back()
    {
        var registry = new AssetRegistry();
        var elsewhere = new AssetRegistry();
        var gone = new YamlFixtureOtherSettings { Name = "Gone" };
        var kept = new YamlFixtureOtherSettings { Name = "Kept" };
        registry.Add(gone);
        registry.Add(kept);
        elsewhere.Add(gone);
        elsewhere.Add(kept);

        registry.Destroy(gone);

        Assert.True(gone.IsDestroyed);
        Assert.Equal([kept], registry.All);
        // Another registry still holding it no longer hands it out either.
        Assert.Equal([kept], elsewhere.FindAll<YamlFixtureOtherSettings>());
        Assert.Same(kept, elsewhere.FindFirst<YamlFixtureOtherSettings>());
        Assert.Throws<KeyNotFoundException>(() => elsewhere.Get<YamlFixtureOtherSettings>("Gone"));
        var error = Assert.Throws<InvalidOperationException>(() => registry.Add(gone));
        Assert.Equal("YamlFixtureOtherSettings 'Gone' is destroyed and cannot be registered.", error.Message);
        Assert.Throws<ArgumentNullException>(() => registry.Add(null!));
        Assert.Throws<ArgumentNullException>(() => registry.Destroy(null!));
    }
}
