using Kestrane.Engine.Core;
using Kestrane.Engine.Net;

namespace Kestrane.Engine.Tests.Net;

// The current runtime is process-wide.
[Collection(StaticStateCollection.Name)]
public sealed class HttpServiceCurrentRuntimeTests
{
    [Fact]
    public void Without_a_queue_of_its_own_the_service_hands_completions_to_the_current_runtime()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        runtime.MakeCurrent();
        try
        {
            using var http = new HttpService();
            using HttpOperation operation = http.Get("not an address").Send();

            Assert.Same(runtime.MainThread, http.MainThread);
            Assert.False(operation.IsDone);
            runtime.RunFrame();
            Assert.True(operation.IsConnectionError);
        }
        finally
        {
            Services.Reset();
        }
    }
}
