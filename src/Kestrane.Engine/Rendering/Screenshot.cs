using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;

namespace Kestrane.Engine.Rendering;

/// <summary>Saves what the window shows as a PNG, by running one more frame and capturing it before it is presented.</summary>
public static class Screenshot
{
    /// <summary>Uses the runtime and render system registered in <see cref="Services"/>.</summary>
    public static void Capture(string path) => Capture(Services.Get<Runtime>(), Services.Get<RenderSystem>(), path);

    public static void Capture(Runtime runtime, RenderSystem renderer, string path)
    {
        // Stryker disable once Statement : Take makes the same check before anything runs
        ArgumentNullException.ThrowIfNull(runtime);
        // Stryker disable once Statement : Take makes the same check before anything runs
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentException.ThrowIfNullOrEmpty(path);
        using Texture picture = Take(runtime, renderer);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, TextureCodec.EncodePng(picture));
    }

    /// <summary>The next frame's picture; the caller owns (and disposes) it.</summary>
    public static Texture Take(Runtime runtime, RenderSystem renderer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(renderer);
        Texture? picture = null;
        renderer.CaptureNextFrame(t => picture = t);
        runtime.RunFrame();
        return picture ?? throw new InvalidOperationException("No picture was captured: is the render system added to the runtime?");
    }
}
