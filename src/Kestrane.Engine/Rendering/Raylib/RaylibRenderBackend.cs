using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>
/// Draws through raylib's batched immediate mode (rlgl) into the window or a render texture. Each target gets a
/// y-up projection in physical pixels, so textures (row 0 at the bottom) need no flipping and high-DPI screens
/// get one pixel per pixel. Needs the window (<see cref="RaylibWindow"/>) open.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    private const int ChunkVertices = 3 * 512;
    private bool _inWindow;

    /// <summary>Windows frames shown so far: buffer swaps.</summary>
    public long Swaps { get; private set; }

    /// <summary>
    /// When the last swap's <c>EndDrawing</c> returned (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>): after the
    /// swap and the frame pacing, so the time between two of them is the frame's length on screen.
    /// </summary>
    public long LastSwapTimestamp { get; private set; }

    public int SurfaceWidth => RL.GetRenderWidth();

    public int SurfaceHeight => RL.GetRenderHeight();

    public float DpiScale => RL.GetWindowScaleDPI().X;

    public void BeginTarget(RenderTexture? target)
    {
        int width, height;
        if (target is null)
        {
            RL.BeginDrawing();
            _inWindow = true;
            width = SurfaceWidth;
            height = SurfaceHeight;
            Rlgl.Viewport(0, 0, width, height);
        }
        else
        {
            RL.BeginTextureMode(GpuTarget(target).Target);
            width = target.Width;
            height = target.Height;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -1000, 1000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void Clear(Color4 color) => RL.ClearBackground(ToRaylib(color));

    public unsafe void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        for (int start = 0; start < vertices.Length; start += ChunkVertices)
        {
            ReadOnlySpan<DrawVertex> chunk = vertices.Slice(start, Math.Min(ChunkVertices, vertices.Length - start));
            // Triangles go in as quads with the last corner repeated: rlgl's default mode is quads, and starting
            // another mode resets the draw call's texture to the default one.
            Rlgl.CheckRenderBatchLimit(chunk.Length / 3 * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < chunk.Length; i++)
            {
                ref readonly DrawVertex v = ref chunk[i];
                Rlgl.Color4ub(v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                if (i % 3 == 2)
                {
                    // Stryker disable once Statement : rlgl keeps the colour just set for this corner
                    Rlgl.Color4ub(v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
                    // Stryker disable once Statement : rlgl keeps the texture coordinate just set for this corner
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void SetClip(Rect? pixels)
    {
        // Whatever was batched belongs to the previous clip.
        Rlgl.DrawRenderBatchActive();
        if (pixels is not { } clip)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // GL's scissor box counts from the bottom-left in frame-buffer pixels, as the targets here do.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)clip.X, (int)clip.Y, Math.Max(0, (int)clip.Width), Math.Max(0, (int)clip.Height));
    }

    public void EndTarget()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (_inWindow)
        {
            _inWindow = false;
            RL.EndDrawing();
            LastSwapTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
            Swaps++;
        }
        else
        {
            RL.EndTextureMode();
        }
    }

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        RenderTexture2D target = GpuTarget(source).Target;
        destination.Resize(target.Texture.Width, target.Texture.Height);

        // Into the destination's own pixels, so a reused destination makes the read-back allocate nothing. Frame
        // buffers keep row 0 at the bottom, as textures do: a straight copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        GlReadBack.Read(target.Texture.Width, target.Texture.Height, destination.Pixels);
        Rlgl.DisableFramebuffer();
        destination.Apply();
    }

    /// <summary>Reads the window's back buffer: call it after drawing and before the target ends.</summary>
    public unsafe Texture CaptureSurface()
    {
        Rlgl.DrawRenderBatchActive();
        int width = SurfaceWidth, height = SurfaceHeight;
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            // The screen read comes top row first; textures keep row 0 at the bottom.
            var texture = new Texture(width, height);
            int stride = width * 4;
            var source = new ReadOnlySpan<byte>(pixels, stride * height);
            Span<byte> target = texture.Pixels;
            for (int row = 0; row < height; row++)
            {
                source.Slice(row * stride, stride).CopyTo(target.Slice((height - 1 - row) * stride, stride));
            }

            // Stryker disable once Statement : a new texture has no GPU copy yet, so its first draw uploads it whatever its version
            texture.Apply();
            return texture;
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color4 c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    void IRenderBackend.Upload(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Upload(texture);
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        var gpu = texture.GpuCopy as RaylibGpuTexture;
        if (gpu is not null && texture.GpuVersion == texture.Version)
        {
            return gpu.Texture;
        }

        // What is batched with the GPU copy was drawn with the pixels it holds now: it goes out before they change
        // (or the copy is unloaded for one of a new size), as later draws would otherwise reach into it.
        if (gpu is not null)
        {
            Rlgl.DrawRenderBatchActive();
        }

        fixed (byte* data = texture.Pixels)
        {
            if (gpu is not null && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            {
                RL.UpdateTexture(gpu.Texture, data);
            }
            else
            {
                gpu?.Dispose();
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D loaded = RL.LoadTextureFromImage(image);
                RL.SetTextureWrap(loaded, TextureWrap.Clamp);
                gpu = new RaylibGpuTexture(loaded);
                texture.GpuCopy = gpu;
            }
        }

        RL.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        texture.Uploaded();
        return gpu.Texture;
    }

    /// <summary>
    /// A frame buffer with a colour texture and no depth buffer (raylib's LoadRenderTexture adds one): 2D drawing tests
    /// no depth, and at the report's 1080×1920 a depth buffer would hold 8 MB more for the process's life.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        // As raylib's own: a frame buffer the driver refused (id 0, or incomplete) draws nothing and reads back blank.
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private static RaylibGpuTarget GpuTarget(RenderTexture target)
    {
        ObjectDisposedException.ThrowIf(target.IsDisposed, target);
        if (target.GpuCopy is RaylibGpuTarget gpu)
        {
            return gpu;
        }

        RenderTexture2D made = LoadColourTarget(target.Width, target.Height);
        // Stryker disable once Statement : nothing draws a render texture's own texture here; read-backs copy it unfiltered
        RL.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        gpu = new RaylibGpuTarget(made);
        target.GpuCopy = gpu;
        return gpu;
    }
}
