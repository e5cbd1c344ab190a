/*
 * Checks how moving, ordering and searching a scene tree affects parents, sibling order, hooks and
 * layout versions. xUnit builds a new instance per test, so each one starts with a root Panel
 * holding Item and Other, and an inactive root Hidden. Only Item carries a recorder, so the
 * recorded calls are the hooks a step caused on that object. Panel, Item and Hidden look objects
 * up by position on every read, so a test that moves one and needs it afterwards must hold it in a
 * local first.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.Core;

public sealed class HierarchyTests
{
    /// <summary>
    /// The builder receives the world as an argument because a field initializer cannot refer to
    /// _world itself.
    /// </summary>
    private readonly TestWorld _world = new(build: (scene, world) =>
    {
        SceneObject panel = scene.CreateObject("Panel");
        world.AddRecorder(panel.CreateChild("Item"));
        panel.CreateChild("Other");
        SceneObject hidden = scene.CreateObject("Hidden");
        hidden.SetActive(false);
    });

    private SceneObject Panel => _world.Scene.RootObjects[0];

    private SceneObject Item => Panel.Children[0];

    private SceneObject Hidden => _world.Scene.RootObjects[1];

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_switches_it_off_and_back_at_the_root_switches_it_on()
    {
        SceneObject item = Item;
        item.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Hidden.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        // Drops the hooks recorded while the scene was built, so the list below holds only what
        // the moves cause.
        _world.Recorder.Clear();

        item.SetParent(Hidden);
        Assert.Equal(["Item.Disabled"], _world.Recorder.Calls);
        Assert.Same(Hidden, item.Parent);
        Assert.Equal(["Other"], Panel.Children.Select(c => c.Name));
        // The local offset of 5 is kept and the new parent adds 100, giving 105: a move preserves
        // local coordinates, not the world position.
        Assert.Equal(105f, item.Transform.Position.X);

        item.SetParent(null);
        Assert.Equal(["Item.Disabled", "Item.Enabled"], _world.Recorder.Calls);
        Assert.Null(item.Parent);
        Assert.Empty(Hidden.Children);
        Assert.Equal(["Panel", "Hidden", "Item"], _world.Scene.RootObjects.Select(o => o.Name));
        // An object that becomes a root goes to the end, so Item lands at 2, after Panel at 0 and
        // Hidden at 1.
        Assert.Equal(2, item.SiblingIndex);
    }

    [Fact]
    public void Moving_an_object_to_where_it_already_is_changes_nothing()
    {
        var rect = new RectTransform();
        SceneObject element = Panel.CreateChild("Element", rect);
        // Read after the element is attached, so only the repeated SetParent below could raise it.
        int version = rect.Version;
        _world.Recorder.Clear();

        Item.SetParent(Panel);
        element.SetParent(Panel);

        Assert.Empty(_world.Recorder.Calls);
        // Item still comes first; removing and appending it again would have put it last.
        Assert.Equal(["Item", "Other", "Element"], Panel.Children.Select(c => c.Name));
        Assert.Equal(version, rect.Version);
    }

    [Fact]
    public void A_new_parent_tells_an_interface_transform_so_its_layout_is_redone()
    {
        var rect = new RectTransform();
        SceneObject element = _world.Scene.CreateObject("Element", null, rect);
        int version = rect.Version;

        element.SetParent(Panel);

        Assert.True(rect.Version > version);
    }

    [Fact]
    public void An_object_moved_under_a_parent_in_another_scene_goes_to_that_scene_with_its_children()
    {
        _world.Runtime.Scenes.Register("Other", scene => scene.CreateObject("Host"));
        Scene other = _world.Runtime.Scenes.Load("Other", SceneLoadMode.Additive)!;
        SceneObject host = other.RootObjects[0];

        Panel.SetParent(host);

        SceneObject moved = host.Children[0];
        Assert.Equal("Panel", moved.Name);
        Assert.Same(other, moved.Scene);
        Assert.All(moved.Children, c => Assert.Same(other, c.Scene));
        Assert.Equal(["Hidden"], _world.Scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void An_object_cannot_move_under_itself_or_its_own_descendant()
    {
        SceneObject panel = Panel;
        // Deep is a grandchild of Panel, so the refusal has to look further up than the direct
        // parent.
        SceneObject deep = Item.CreateChild("Deep");

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => panel.SetParent(deep));
        Assert.Throws<InvalidOperationException>(() => panel.SetParent(panel));

        Assert.Equal("'Panel' cannot become a child of its own descendant 'Deep'.", error.Message);
        Assert.Null(panel.Parent);
        Assert.Same(Item, deep.Parent);
    }

    [Theory]
    [InlineData(-3, new[] { "Mover", "Item", "Other" })]
    [InlineData(0, new[] { "Mover", "Item", "Other" })]
    [InlineData(1, new[] { "Item", "Mover", "Other" })]
    [InlineData(2, new[] { "Item", "Other", "Mover" })]
    [InlineData(99, new[] { "Item", "Other", "Mover" })]
    public void A_sibling_index_puts_the_object_there_among_its_siblings_or_roots_clamped_to_the_ends(int index, string[] expected)
    {
        SceneObject panel = Panel;
        SceneObject child = panel.CreateChild("Mover");
        SceneObject root = _world.Scene.CreateObject("Mover");
        // The renames let one expected array serve both lists, which each start as Item, Other,
        // Mover. With index 1 Mover goes from the last place to the middle, while -3 is clamped to
        // 0 and 99 to 2.
        panel.Name = "Item";
        Hidden.Name = "Other";

        child.SetSiblingIndex(index);
        root.SetSiblingIndex(index);

        Assert.Equal(expected, panel.Children.Select(c => c.Name));
        Assert.Equal(expected, _world.Scene.RootObjects.Select(o => o.Name));
        Assert.Equal(Array.IndexOf(expected, "Mover"), child.SiblingIndex);
        Assert.Equal(Array.IndexOf(expected, "Mover"), root.SiblingIndex);
    }

    [Fact]
    public void A_search_by_name_finds_the_nearest_live_descendant()
    {
        // Both objects named Deep lie two levels below Panel, so the tie goes to the one under the
        // earlier sibling, Item.
        SceneObject deep = Item.CreateChild("Deep");
        SceneObject twin = Panel.Children[1].CreateChild("Deep");

        Assert.Same(deep, Panel.FindDescendant("Deep"));
        // The search covers descendants only, so Panel does not find itself.
        Assert.Null(Panel.FindDescendant("Panel"));

        _world.Runtime.Destroy(deep);

        // No frame has run since the destroy, so the search has to pass over a dead object at
        // once.
        Assert.Same(twin, Panel.FindDescendant("Deep"));
        Assert.Null(Panel.FindDescendant("Missing"));
    }

    [Fact]
    public void A_destroyed_object_takes_no_new_component_and_ignores_switching()
    {
        SceneObject item = Item;
        _world.Runtime.Destroy(item);
        _world.Recorder.Clear();

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => item.AddComponent<RecordingComponent>());
        item.SetActive(false);

        Assert.Equal("Cannot add RecordingComponent to destroyed object 'Item'.", error.Message);
        // Still true because the switch was ignored and destroying does not clear the flag either.
        Assert.True(item.ActiveSelf);
        Assert.Empty(_world.Recorder.Calls);
    }
}
