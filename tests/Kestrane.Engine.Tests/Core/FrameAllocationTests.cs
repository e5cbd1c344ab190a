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

        // Five batches of 200 frames: an allocation in every frame shows in every batch, while a one-off of the
        // runtime's own (the JIT moving a method up a tier late on a loaded machine) can spoil one batch only.
        var batches = new long[5];
        for (int batch = 0; batch < batches.Length; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrames(200);
            batches[batch] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(batches.Count(b => b == 0) >= batches.Length - 1, $"Bytes allocated per batch of 200 frames: {string.Join(", ", batches)}");
        Assert.Equal(1_400, runtime.Scenes.LoadedScenes[0].RootObjects[0].Children[0].GetComponent<Ticker>()!.Frames);
    }

    [Fact]
    public void Switching_a_page_of_objects_off_and_on_allocates_nothing_once_warm()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        SceneObject page = null!;
        runtime.Scenes.Register("Page", scene =>
        {
            page = scene.CreateObject("Page");
            for (int i = 0; i < 24; i++)
            {
                page.CreateChild($"item {i}").AddComponent<Ticker>();
            }
        });
        runtime.Scenes.Load("Page");
        runtime.RunFrame();
        Toggle(page, 400); // the JIT's own tiering allocates meanwhile

        // As above: an allocation in every switch shows in every batch, a late one of the JIT's in one at most.
        var batches = new long[5];
        for (int batch = 0; batch < batches.Length; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Toggle(page, 200);
            batches[batch] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(batches.Count(b => b == 0) >= batches.Length - 1, $"Bytes allocated per batch of 200 switches: {string.Join(", ", batches)}");
        Assert.True(page.Children[23].GetComponent<Ticker>()!.IsActiveAndEnabled);
    }

    private static void Toggle(SceneObject page, int times)
    {
        for (int i = 0; i < times; i++)
        {
            page.SetActive(false);
            page.SetActive(true);
        }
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
