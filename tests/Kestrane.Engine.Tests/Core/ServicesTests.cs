/*
 * Checks the static registry that hands out one service for each type: setting, replacing, finding
 * and resetting. Find answers null for a missing service, while Get throws.
 */
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Core;

/// <summary>
/// The registry is shared by the whole process, and xUnit does not run tests of one collection in
/// parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, so no service leaks into the next one.
    /// </summary>
    public void Dispose() => Services.Reset();

    [Fact]
    public void A_registered_service_is_found_until_replaced_or_reset()
    {
        var first = new Probe();
        var second = new Probe();
        var runtime = new Runtime(new FixedFrameClock(0.1f));

        Services.Set(first);
        Assert.Same(first, Services.Get<Probe>());
        Services.Set(second);
        // Registers the runtime under its own type and must leave the Probe in place.
        runtime.MakeCurrent();

        Assert.Same(second, Services.Find<Probe>());
        Assert.Same(runtime, Services.Get<Runtime>());
        Services.Reset();
        Assert.Null(Services.Find<Probe>());
        Assert.Null(Services.Find<Runtime>());
    }

    [Fact]
    public void Asking_for_a_service_nobody_registered_names_it_and_the_likely_cause()
    {
        Services.Set<Probe>(null);

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(Services.Get<Probe>);

        Assert.Equal("No Probe is registered: was the runtime started (Services.Set<Probe>)?", error.Message);
    }

    private sealed class Probe
    {
    }
}
