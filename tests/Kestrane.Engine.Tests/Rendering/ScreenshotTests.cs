/*
 * Checks that taking a screenshot runs one frame, saves the captured picture as a file, and fails
 * clearly when no picture arrives. The first test registers its runtime and renderer as the
 * current ones, because Capture(path) is given neither. Dispose then resets the shared services
 * and removes the files.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>
/// The tests change static state, and xUnit does not run tests of one collection in parallel with
/// each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// The path is new for each test and is not created here, so Capture has to make the missing
    /// folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrane-screenshot-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Services.Reset();
        // The second test writes no file, so the folder may not exist, and deleting it would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_runs_one_frame_and_saves_its_picture_as_a_png_in_a_new_folder()
    {
        var backend = new RecordingBackend(30, 20);
        var runtime = new Runtime(new FixedFrameClock(0.05f));
        var renderer = new RenderSystem(backend);
        runtime.AddSystem(renderer);
        runtime.MakeCurrent();
        Services.Set(renderer);
        string path = Path.Combine(_folder, "shots", "screen.png");

        Screenshot.Capture(path);

        using Texture saved = TextureCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((30, 20), (saved.Width, saved.Height));
        Assert.Equal(["begin window", "clear #FFFFFFFF", "capture", "end"], backend.Calls);
        backend.Calls.Clear();
        Assert.Throws<ArgumentException>(() => Screenshot.Capture(runtime, renderer, ""));
        Assert.Empty(backend.Calls); // refused before a frame was run
        Assert.Throws<ArgumentNullException>(() => Screenshot.Capture(null!, renderer, path));
        Assert.Throws<ArgumentNullException>(() => Screenshot.Capture(runtime, null!, path));
        Assert.Throws<ArgumentNullException>(() => Screenshot.Take(null!, renderer));
        Assert.Throws<ArgumentNullException>(() => Screenshot.Take(runtime, null!));
    }

    [Fact]
    public void Without_the_render_system_in_the_frame_there_is_no_picture_to_take()
    {
        var runtime = new Runtime(new FixedFrameClock(0.05f));
        var renderer = new RenderSystem(new RecordingBackend());

        // The renderer was not added to the runtime, so the frame runs without reaching it and the
        // capture request stays unanswered.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => Screenshot.Take(runtime, renderer));

        Assert.Equal("No picture was captured: is the render system added to the runtime?", e.Message);
        Assert.False(File.Exists(Path.Combine(_folder, "none.png")));
    }
}
