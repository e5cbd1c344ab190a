/*
 * Connects to the display as one more X client and sends the app's window a single client message
 * that asks it to close. Press holds the whole exchange; the imports and the struct serve it
 * alone. A connection lasts for one call, so presses share no state.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>
/// The window's close button as a window manager presses it: a WM_DELETE_WINDOW message to the window. The virtual
/// display has no window manager, so the test sends the message itself, through Xlib.
/// </summary>
internal static class CloseButton
{
    private const int ClientMessage = 33;

    /// <summary>
    /// The window id must be decimal, as WindowPointer.Window gives it. Returning means the message
    /// was sent, not that the app has acted on it, so the caller waits for the exit itself.
    /// </summary>
    public static void Press(VirtualDisplay display, string window)
    {
        IntPtr connection = XOpenDisplay(display.Name);
        Assert.True(connection != IntPtr.Zero, $"Display {display.Name} cannot be opened.");
        try
        {
            // Atom numbers belong to the server, so both are looked up by name on this connection;
            // the 0 creates an atom that does not exist yet.
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = ulong.Parse(window, CultureInfo.InvariantCulture),
                messageType = XInternAtom(connection, "WM_PROTOCOLS", 0),
                format = 32,
                data0 = (long)XInternAtom(connection, "WM_DELETE_WINDOW", 0),
            };
            // With an event mask of 0 the server delivers the event to the client that created the
            // window, here the app.
            Assert.True(XSendEvent(connection, message.window, 0, 0, ref message) != 0, "The close message was not sent.");
            // XSendEvent only queues the request in Xlib's buffer; this writes it to the server.
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref XClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Xlib's XClientMessageEvent, padded to the size of an XEvent (24 longs).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// Field order and widths must follow the C struct with 64-bit longs: type sits at byte 0,
        /// serial at 8 after padding, and data0 at 56.
        /// </summary>
        public int type;
        public ulong serial;
        public int sendEvent;
        public IntPtr display;
        public ulong window;
        public ulong messageType;
        public int format;
        public long data0;
        public long data1;
        public long data2;
        public long data3;
        public long data4;
    }
}
