/*
 * Checks the lookups of components, objects and settings assets against one small scene. TestWorld
 * loads that scene through Build while the field is initialised, and xUnit makes a new instance
 * for each case, so a test may destroy things without disturbing the others. The tree is root over
 * a, b and c, with a1 under a and b1 under b. Two components on root and the switched-off branch
 * under b give the lookups duplicates and hidden matches to tell apart.
 */
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Tests.Core;

public sealed class QueryTests
{
    private readonly TestWorld _world = new(build: Build);

    private interface IMarked
    {
    }

    [Fact]
    public void GetComponent_finds_the_first_live_component_of_a_class_or_contract()
    {
        SceneObject root = _world.Scene.RootObjects[0];
        Marked first = root.GetComponent<Marked>()!;

        Assert.Same(first, root.GetComponent<IMarked>());
        _world.Runtime.Destroy(first);
        // No frame has run since Destroy, so a destroyed component drops out of lookups at once
        // and the second one on root takes its place.
        Assert.Equal("root-2", root.GetComponent<Marked>()!.Label);
        Assert.Null(root.GetComponent<Other>());
    }

    /// <summary>
    /// The order is depth-first, so a1 comes before c. Only b is switched off, yet b1 is missing
    /// from the first row too, because activity is judged through the parents.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "root", "root-2", "a", "a1", "c" })]
    [InlineData(true, new[] { "root", "root-2", "a", "a1", "b", "b1", "c" })]
    public void Components_in_children_come_in_hierarchy_order(bool includeInactive, string[] expected)
    {
        List<Marked> found = _world.Scene.RootObjects[0].GetComponentsInChildren<Marked>(includeInactive);

        Assert.Equal(expected, found.Select(m => m.Label));
    }

    [Fact]
    public void FindFirst_searches_loaded_scenes_and_active_objects_only()
    {
        // The scene does hold an Other, but on the inactive b, so null here shows that it was
        // skipped.
        Assert.Null(_world.Runtime.FindFirst<Other>());

        _world.Runtime.Scenes.Register("Extra", scene => scene.CreateObject("x").AddComponent<Other>());
        _world.Runtime.Scenes.Load("Extra", SceneLoadMode.Additive);

        Assert.Equal("x", _world.Runtime.FindFirst<Other>()!.SceneObject.Name);
    }

    [Fact]
    public void FindWithTag_finds_the_first_active_object_with_that_exact_tag()
    {
        Assert.Equal("a1", _world.Runtime.FindWithTag("Modal")!.Name);
        // The tag differs only in case from the one on a1; "Hidden" is spelled right but sits on
        // the inactive b.
        Assert.Null(_world.Runtime.FindWithTag("modal"));
        Assert.Null(_world.Runtime.FindWithTag("Hidden"));
    }

    [Fact]
    public void FindAllAssets_lists_live_settings_assets_of_a_class_in_load_order()
    {
        var one = new SampleSettings { Name = "one" };
        var two = new SampleSettings { Name = "two" };
        _world.Runtime.Assets.Add(one);
        // Added between the two samples, so the result must be filtered by class and still keep
        // its order.
        _world.Runtime.Assets.Add(new OtherSettings { Name = "other" });
        _world.Runtime.Assets.Add(two);

        Assert.Equal(["one", "two"], _world.Runtime.FindAllAssets<SampleSettings>().Select(a => a.Name));
        _world.Runtime.Destroy(one);
        Assert.False(one.IsLive());
        Assert.Equal(["two"], _world.Runtime.FindAllAssets<SampleSettings>().Select(a => a.Name));
    }

    private static void Build(Scene scene, TestWorld world)
    {
        SceneObject root = scene.CreateObject("root");
        root.AddComponent<Marked>(m => m.Label = "root");
        root.AddComponent<Marked>(m => m.Label = "root-2");
        SceneObject a = root.CreateChild("a");
        a.AddComponent<Marked>(m => m.Label = "a");
        SceneObject a1 = a.CreateChild("a1");
        a1.Tag = "Modal";
        a1.AddComponent<Marked>(m => m.Label = "a1");
        SceneObject b = root.CreateChild("b");
        b.SetActive(false);
        b.Tag = "Hidden";
        b.AddComponent<Marked>(m => m.Label = "b");
        b.AddComponent<Other>();
        b.CreateChild("b1").AddComponent<Marked>(m => m.Label = "b1");
        root.CreateChild("c").AddComponent<Marked>(m => m.Label = "c");
    }

    private sealed class Marked : Component, IMarked
    {
        public string Label { get; set; } = string.Empty;
    }

    private sealed class Other : Component
    {
    }

    private sealed class SampleSettings : SettingsAsset
    {
    }

    private sealed class OtherSettings : SettingsAsset
    {
    }
}
