using Raylib_cs;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>The frame buffer behind a <see cref="Rendering.RenderTexture"/>; unloaded with it.</summary>
internal sealed class RaylibGpuTarget(RenderTexture2D target) : IDisposable
{
    public RenderTexture2D Target { get; } = target;

    public void Dispose() => Raylib_cs.Raylib.UnloadRenderTexture(Target);
}
