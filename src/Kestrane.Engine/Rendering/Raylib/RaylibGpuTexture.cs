using Raylib_cs;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>The GPU copy of a <see cref="Rendering.Texture"/>; unloaded with it.</summary>
internal sealed class RaylibGpuTexture(Texture2D texture) : IDisposable
{
    public Texture2D Texture { get; } = texture;

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
