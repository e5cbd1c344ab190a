using System.Collections;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_over_ten_thousand_components_allocates_nothing()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        runtime.Scenes.Register("Busy", scene =>
        {
            for (int i = 0; i < 100; i++)
            {
                SceneObject parent = scene.CreateObject($"group {i}");
                for (int j = 0; j < 100; j++)
                {
                    parent.CreateChild($"item {j}").AddComponent<Ticker>();
                }
            }
        });
        runtime.Scenes.Load("Busy");

        // Long enough for the JIT to finish moving the hot paths up its tiers; its own work allocates meanwhile.
        runtime.RunFrames(400);
        Assert.Equal(10_000, runtime.FrameComponentCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(1_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1_400, runtime.Scenes.LoadedScenes[0].RootObjects[0].Children[0].GetComponent<Ticker>()!.Frames);
    }

    private sealed class Ticker : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnStart()
        {
            if (SceneObject.Name == "item 0")
            {
                StartRoutine(EveryFrame());
            }
        }

        protected internal override void OnFrame() => Frames++;

        private static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
