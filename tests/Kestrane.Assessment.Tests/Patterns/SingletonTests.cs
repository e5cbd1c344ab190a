/*
 * Checks four singleton component bases and a singleton settings asset through small nested
 * classes. Each base keeps its instance in static state that outlives a test, so the constructor
 * clears it before a test runs. The component tests take a class name from Bases, and InstanceOf,
 * Add and AddSubclass turn that name into typed calls. Scenes then create components in a chosen
 * order, and the tests look at which one became the instance and which ones are still live.
 */
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.Tests.Patterns;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the instances are static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly AssessmentWorld _world = new();

    /// <summary>
    /// xUnit builds a new test class object for each test, so this runs before every case. The
    /// world's field initializer has already run by then.
    /// </summary>
    public SingletonTests()
    {
        PlainSingle.ResetForTests();
        KeptSingle.ResetForTests();
        TableSingle.ResetForTests();
        KeptTableSingle.ResetForTests();
        SampleSettings.ResetForTests();
    }

    /// <summary>One row per component base: how to add it, how to read its instance, whether it is kept alive.</summary>
    public static TheoryData<string, bool> Bases => new()
    {
        { nameof(PlainSingle), false },
        { nameof(KeptSingle), true },
        { nameof(TableSingle), false },
        { nameof(KeptTableSingle), true },
    };

    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(Bases))]
    public void The_first_created_becomes_the_instance_and_a_duplicate_destroys_only_itself(string kind, bool keptAlive)
    {
        // Shows that no instance leaked in from an earlier test; otherwise "first" would itself be
        // a duplicate.
        Assert.Null(InstanceOf(kind));
        _world.Runtime.Scenes.Register("Two", scene =>
        {
            Add(scene.CreateObject("first"), kind);
            SceneObject second = scene.CreateObject("second");
            // Gives the second object a component that must survive, so the test can tell removing
            // the duplicate component from destroying its whole object.
            second.AddComponent<Marker>();
            Add(second, kind);
        });

        _world.Runtime.Scenes.Load("Two");

        Component instance = InstanceOf(kind)!;
        Assert.Equal("first", instance.SceneObject.Name);
        SceneObject secondObject = _world.Runtime.Scenes.GetLoadedScene("Two")!.RootObjects.Single(o => o.Name == "second");
        Assert.True(secondObject.IsLive());
        Assert.Equal([typeof(Marker)], secondObject.Components.Where(c => c.IsLive()).Select(c => c.GetType()));
        // Compares in both directions: a kept instance must have moved to the kept-alive scene,
        // and the others must not be there.
        Assert.Equal(keptAlive, ReferenceEquals(instance.SceneObject.Scene, _world.Runtime.Scenes.KeptAliveScene));
    }

    [Theory]
    [MemberData(nameof(Bases))]
    public void Loading_the_scene_again_keeps_a_kept_alive_instance_and_replaces_the_others(string kind, bool keptAlive)
    {
        _world.Runtime.Scenes.Register("Holder", scene => Add(scene.CreateObject("holder"), kind));
        _world.Runtime.Scenes.Load("Holder");
        Component first = InstanceOf(kind)!;

        // In the kept rows the old component survives and the newly built one is the duplicate. In
        // the other rows the old one goes with its scene and the new one takes over.
        _world.Runtime.Scenes.Load("Holder", SceneLoadMode.Single);

        Assert.Equal(keptAlive, first.IsLive());
        Assert.True(InstanceOf(kind).IsLive());
        Assert.Equal(keptAlive, ReferenceEquals(first, InstanceOf(kind)));
    }

    [Theory]
    [MemberData(nameof(Bases))]
    public void A_subclass_of_the_instance_class_is_refused_with_an_error(string kind, bool keptAlive)
    {
        // The theory rows carry two values, so the method has to accept both even though only the
        // kind matters.
        _ = keptAlive;
        _world.ExpectError("Singleton instance type mismatch!");
        using var capture = LogCapture.Begin();
        _world.Runtime.Scenes.Register("Sub", scene => AddSubclass(scene.CreateObject("sub"), kind));

        _world.Runtime.Scenes.Load("Sub");

        Assert.Null(InstanceOf(kind));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Singleton instance type mismatch!", StringComparison.Ordinal));
        Assert.DoesNotContain(_world.Runtime.Scenes.GetLoadedScene("Sub")!.RootObjects[0].Components, c => c.IsLive());
    }

    [Theory]
    [MemberData(nameof(Bases))]
    public void Once_there_is_an_instance_a_subclass_leaves_quietly_as_a_duplicate(string kind, bool keptAlive)
    {
        _ = keptAlive;
        _world.Runtime.Scenes.Register("Both", scene =>
        {
            // Order matters: with an instance already present, the subclass is handled as a
            // duplicate and logs no error, unlike when it arrives first.
            Add(scene.CreateObject("first"), kind);
            AddSubclass(scene.CreateObject("sub"), kind);
        });
        using var capture = LogCapture.Begin();

        _world.Runtime.Scenes.Load("Both");

        Assert.Equal("first", InstanceOf(kind)!.SceneObject.Name);
        Assert.DoesNotContain(_world.Runtime.Scenes.GetLoadedScene("Both")!.RootObjects.Single(o => o.Name == "sub").Components, c => c.IsLive());
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_settings_asset_instance_is_searched_for_until_one_is_loaded()
    {
        // This early read finds nothing, and that result must not stick: the same property has to
        // find the asset added next.
        Assert.Null(SampleSettings.Instance);

        var asset = new SampleSettings { Name = "sample" };
        _world.Runtime.Assets.Add(asset);
        Assert.Same(asset, SampleSettings.Instance);

        // A destroyed asset must not stay the instance, so the next read has to search again and
        // return the replacement.
        _world.Runtime.Destroy(asset);
        var replacement = new SampleSettings { Name = "replacement" };
        _world.Runtime.Assets.Add(replacement);
        Assert.Same(replacement, SampleSettings.Instance);
    }

    /// <summary>
    /// The last arm catches every other name, so a new row in Bases needs its own arm here and in
    /// both add methods, or it would silently test KeptTableSingle.
    /// </summary>
    private static Component? InstanceOf(string kind) => kind switch
    {
        nameof(PlainSingle) => PlainSingle.Instance,
        nameof(KeptSingle) => KeptSingle.Instance,
        nameof(TableSingle) => TableSingle.Instance,
        _ => KeptTableSingle.Instance,
    };

    private static void Add(SceneObject sceneObject, string kind)
    {
        // The cast in the last arm gives the switch its common type, Component; the arms' own
        // classes offer none.
        _ = kind switch
        {
            nameof(PlainSingle) => sceneObject.AddComponent<PlainSingle>(),
            nameof(KeptSingle) => sceneObject.AddComponent<KeptSingle>(),
            nameof(TableSingle) => sceneObject.AddComponent<TableSingle>(),
            _ => (Component)sceneObject.AddComponent<KeptTableSingle>(),
        };
    }

    private static void AddSubclass(SceneObject sceneObject, string kind)
    {
        _ = kind switch
        {
            nameof(PlainSingle) => sceneObject.AddComponent<PlainSingleChild>(),
            nameof(KeptSingle) => sceneObject.AddComponent<KeptSingleChild>(),
            nameof(TableSingle) => sceneObject.AddComponent<TableSingleChild>(),
            _ => (Component)sceneObject.AddComponent<KeptTableSingleChild>(),
        };
    }

    /// <summary>
    /// Left unsealed for its child, which inherits the base closed over PlainSingle. The child's
    /// runtime type therefore differs from the type argument, which is the mismatch case. The other
    /// pairs follow the same pattern.
    /// </summary>
    public class PlainSingle : Singleton<PlainSingle>;

    public sealed class PlainSingleChild : PlainSingle;

    public class KeptSingle : SingletonDDOL<KeptSingle>;

    public sealed class KeptSingleChild : KeptSingle;

    public class TableSingle : SerializedSingleton<TableSingle>;

    public sealed class TableSingleChild : TableSingle;

    public class KeptTableSingle : SerializedSingletonDDOL<KeptTableSingle>;

    public sealed class KeptTableSingleChild : KeptTableSingle;

    public sealed class SampleSettings : SingletonSettingsAsset<SampleSettings>;

    public sealed class Marker : Component;
}
