using System.Runtime.InteropServices;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>
/// One window, found by its title, as the X server sees it: key, button and pointer events sent to it as a user's
/// would arrive, and the size hints it gives a window manager. Events go to that window only, so other windows on
/// the same display (other test processes) neither see them nor steal them. Each send waits until the server has
/// handled it, so the window's next poll of events sees it.
/// </summary>
internal sealed class X11TestWindow : IDisposable
{
    public const uint Left = 1, WheelUp = 4;

    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    private const uint ShiftMask = 1, ControlMask = 4;

    private readonly nint _display;
    private readonly nuint _window;
    private uint _state;
    private int _x = 10, _y = 10;
    private nuint _time = 1000;

    public X11TestWindow(string windowTitle)
    {
        _display = XOpenDisplay(0);
        _window = Find(windowTitle);
    }

    /// <summary>Presses (down) or releases a key named by its X key symbol ("a", "Control_L", "KP_Enter").</summary>
    public void Key(string name, bool down)
    {
        uint mask = name.StartsWith("Shift", StringComparison.Ordinal) ? ShiftMask : name.StartsWith("Control", StringComparison.Ordinal) ? ControlMask : 0;
        Send(down ? KeyPress : KeyRelease, XKeysymToKeycode(_display, XStringToKeysym(name)), down ? 1 : 2);
        _state = down ? _state | mask : _state & ~mask;
    }

    /// <summary>Presses and releases a key at once, quicker than a frame.</summary>
    public void Tap(string name)
    {
        Key(name, down: true);
        Key(name, down: false);
    }

    public void Button(uint button, bool down) => Send(down ? ButtonPress : ButtonRelease, button, down ? 4 : 8);

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in window units, top-left origin.</summary>
    public void Move(int x, int y)
    {
        (_x, _y) = (x, y);
        Send(MotionNotify, 0, 64);
    }

    /// <summary>The smallest size the window asks a window manager to allow, or null when it asks none.</summary>
    public (int Width, int Height)? MinimumSize()
    {
        const long MinSizeFlag = 1 << 4;
        var hints = new byte[80]; // XSizeHints: long flags, then ints x, y, width, height, min_width, min_height, ...
        XGetWMNormalHints(_display, _window, hints, out _);
        return (BitConverter.ToInt64(hints, 0) & MinSizeFlag) != 0 ? (BitConverter.ToInt32(hints, 24), BitConverter.ToInt32(hints, 28)) : null;
    }

    public void Dispose() => XCloseDisplay(_display);

    private void Send(int type, uint detail, long eventMask)
    {
        // An XKeyEvent, XButtonEvent or XMotionEvent (the same layout) inside the 192-byte XEvent union.
        var e = new byte[192];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
        BitConverter.TryWriteBytes(e.AsSpan(24), (long)_display);
        BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)_window);
        BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)XDefaultRootWindow(_display));
        BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)(_time += 50));
        BitConverter.TryWriteBytes(e.AsSpan(64), _x);
        BitConverter.TryWriteBytes(e.AsSpan(68), _y);
        BitConverter.TryWriteBytes(e.AsSpan(80), _state);
        BitConverter.TryWriteBytes(e.AsSpan(84), detail);
        BitConverter.TryWriteBytes(e.AsSpan(88), 1); // same_screen
        XSendEvent(_display, _window, 1, (nint)eventMask, e);
        XSync(_display, 0);
    }

    private nuint Find(string title)
    {
        XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out nint children, out uint count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint window = (nuint)Marshal.ReadIntPtr(children, i * nint.Size);
                if (XFetchName(_display, window, out nint name) != 0 && name != 0)
                {
                    string? found = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (found == title)
                    {
                        return window;
                    }
                }
            }
        }
        finally
        {
            XFree(children);
        }

        throw new InvalidOperationException($"No window titled '{title}' on the display.");
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nuint window, out nint name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XGetWMNormalHints(nint display, nuint window, byte[] hints, out long supplied);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte[] e);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nuint XStringToKeysym(string name);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);
}
