using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Media;

/// <summary>
/// Hands the newest frame of a producer thread (capture, decoder) to the main thread through two buffers: the
/// producer fills its back buffer without a lock, then swaps it with the ready one; a frame not yet taken when the
/// next one is published is dropped, so the main thread never falls behind. Buffers are reused while the frame size
/// stays the same, so the steady state allocates nothing.
/// </summary>
/// <remarks>One producer at a time: callers with more than one producing thread serialise them.</remarks>
internal sealed class FrameExchange
{
    private readonly object _gate = new();
    private Frame _back = new();
    private Frame _ready = new();
    private bool _hasNew;

    /// <summary>Frames published so far (stale ones included); for diagnostics and tests.</summary>
    public long PublishedCount { get; private set; }

    /// <summary>The producer's buffer for the next frame: width × height × 4 bytes, RGBA, rows bottom to top.</summary>
    public Span<byte> BeginFrame(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Frame back = _back;
        int size = width * height * 4;
        if (back.Pixels.Length != size)
        {
            back.Pixels = new byte[size];
        }

        back.Width = width;
        back.Height = height;
        return back.Pixels;
    }

    /// <summary>Makes the frame written since <see cref="BeginFrame"/> the newest one.</summary>
    public void PublishFrame()
    {
        lock (_gate)
        {
            (_back, _ready) = (_ready, _back);
            _hasNew = true;
            PublishedCount++;
        }
    }

    /// <summary>
    /// Main thread: copies the newest frame into <paramref name="texture"/> (resizing it when the frame size changed)
    /// and applies it; false when no frame arrived since the last call.
    /// </summary>
    public bool CopyLatestTo(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        lock (_gate)
        {
            if (!_hasNew)
            {
                return false;
            }

            _hasNew = false;
            // The copy is under the lock so the producer cannot swap this buffer away mid-copy; it waits at most
            // one copy, never a whole frame.
            texture.Resize(_ready.Width, _ready.Height);
            _ready.Pixels.CopyTo(texture.Pixels);
        }

        texture.Apply();
        return true;
    }

    /// <summary>Forgets a frame not yet taken (a restarted feed must not show a picture from before).</summary>
    public void Discard()
    {
        lock (_gate)
        {
            _hasNew = false;
        }
    }

    /// <summary>Frees both buffers. Only once the producer has stopped: its back buffer is dropped too.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _hasNew = false;
            _back = new Frame();
            _ready = new Frame();
        }
    }

    private sealed class Frame
    {
        public byte[] Pixels { get; set; } = [];

        public int Width { get; set; }

        public int Height { get; set; }
    }
}
