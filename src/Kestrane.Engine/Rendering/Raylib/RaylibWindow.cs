using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>
/// The app's one window: resizable, high-DPI aware, with its render backend and input source. Raylib allows one
/// window per process and ends the process when there is no display, so check <see cref="DisplayAvailable"/> first.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    private RaylibWindow()
    {
    }

    public RaylibRenderBackend Backend { get; } = new();

    public RaylibInputSource Input { get; } = new();

    public bool ShouldClose => RL.WindowShouldClose();

    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The smallest window, in logical units. A 1080×1920 interface fitted into it draws text of 28 reference units
    /// at about 12 pixels, the least that stays readable.
    /// </summary>
    public const int MinWidth = 450;

    /// <summary>The smallest window height, in logical units (see <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 800;

    /// <summary>Opens the window at <paramref name="width"/>×<paramref name="height"/> logical units.</summary>
    public static RaylibWindow Open(int width, int height, string title, int targetFps = 60)
    {
        if (!DisplayAvailable)
        {
            throw new InvalidOperationException("No display: set DISPLAY (or run under xvfb-run) before opening the window.");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
        return new RaylibWindow { _open = true };
    }

    public void Resize(int width, int height) => RL.SetWindowSize(width, height);

    /// <summary>Frames per second the window paces itself to; 0 runs frames as fast as they come.</summary>
    public void SetTargetFps(int framesPerSecond) => RL.SetTargetFPS(framesPerSecond);

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            RL.CloseWindow();
        }
    }
}
