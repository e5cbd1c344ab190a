using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Kestrane.Engine.Media.Video;

/// <summary>
/// Receives libvlc's decoded pictures as 32-bit B,G,R,A rows, top row first, in one native buffer; on each displayed
/// picture (libvlc's decoder thread) converts it to RGBA with the bottom row first into the frame exchange. The
/// requested size is the video's own, capped at 1920 pixels wide; libvlc scales to it.
/// </summary>
internal sealed unsafe class VideoFrameSink : IDisposable
{
    private const int MaxWidth = 1920;

    private readonly FrameExchange _frames;
    // Held in fields: libvlc keeps only the function pointers, so the delegates must outlive the player.
    private readonly MediaPlayer.LibVLCVideoFormatCb _format;
    private readonly MediaPlayer.LibVLCVideoCleanupCb _cleanup;
    private readonly MediaPlayer.LibVLCVideoLockCb _lock;
    private readonly MediaPlayer.LibVLCVideoUnlockCb _unlock;
    private readonly MediaPlayer.LibVLCVideoDisplayCb _display;
    private byte* _buffer;
    private int _width;
    private int _height;
    private volatile int _wantedWidth;
    private volatile int _wantedHeight;

    public VideoFrameSink(FrameExchange frames)
    {
        _frames = frames;
        _format = Format;
        _cleanup = Cleanup;
        _lock = Lock;
        _unlock = Unlock;
        _display = Display;
    }

    public void Attach(MediaPlayer player)
    {
        player.SetVideoFormatCallbacks(_format, _cleanup);
        player.SetVideoCallbacks(_lock, _unlock, _display);
    }

    /// <summary>The video's size as parsed; 0 leaves it to libvlc.</summary>
    public void SetVideoSize(int width, int height)
    {
        // Stryker disable once Equality : a video exactly 1920 wide scales by 1920/1920, keeping its height
        if (width > MaxWidth)
        {
            height = (int)((long)height * MaxWidth / width);
            width = MaxWidth;
        }

        _wantedWidth = Math.Max(width, 0);
        _wantedHeight = Math.Max(height, 0);
    }

    /// <summary>Only once the player is stopped: frees the picture buffer.</summary>
    public void Dispose() => FreeBuffer();

    private uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        byte* code = (byte*)chroma;
        code[0] = (byte)'R';
        code[1] = (byte)'V';
        code[2] = (byte)'3';
        code[3] = (byte)'2';
        int w = _wantedWidth > 0 && _wantedHeight > 0 ? _wantedWidth : (int)Math.Min(width, MaxWidth);
        int h = _wantedWidth > 0 && _wantedHeight > 0 ? _wantedHeight : (int)Math.Min(height, 4096);
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        width = (uint)w;
        height = (uint)h;
        pitches = (uint)(w * 4);
        lines = (uint)h;
        // Stryker disable once Statement : frees the previous format's buffer; leaving it only leaks native memory
        FreeBuffer();
        _buffer = (byte*)NativeMemory.Alloc((nuint)((long)w * h * 4));
        _width = w;
        _height = h;
        return 1;
    }

    private void Cleanup(ref IntPtr opaque) => FreeBuffer();

    private IntPtr Lock(IntPtr opaque, IntPtr planes)
    {
        *(IntPtr*)planes = (IntPtr)_buffer;
        return IntPtr.Zero;
    }

    private void Unlock(IntPtr opaque, IntPtr picture, IntPtr planes)
    {
    }

    private void Display(IntPtr opaque, IntPtr picture)
    {
        if (_buffer is null)
        {
            return;
        }

        int width = _width;
        int height = _height;
        Span<uint> target = MemoryMarshal.Cast<byte, uint>(_frames.BeginFrame(width, height));
        var source = new ReadOnlySpan<uint>(_buffer, width * height);
        for (int row = 0; row < height; row++)
        {
            ReadOnlySpan<uint> from = source.Slice(row * width, width);
            Span<uint> to = target.Slice((height - 1 - row) * width, width);
            for (int x = 0; x < from.Length; x++)
            {
                // Little-endian B,G,R,A to R,G,B,A: swap the outer colour bytes; videos are opaque.
                uint v = from[x];
                to[x] = 0xFF000000u | (v & 0x0000FF00u) | ((v & 0xFFu) << 16) | ((v >> 16) & 0xFFu);
            }
        }

        _frames.PublishFrame();
    }

    private void FreeBuffer()
    {
        // Stryker disable once Equality : freeing a null pointer is a no-op, and skipping a free only leaks native memory
        if (_buffer is not null)
        {
            // Stryker disable once Statement : skipping the free only leaks native memory
            NativeMemory.Free(_buffer);
            _buffer = null;
        }
    }
}
