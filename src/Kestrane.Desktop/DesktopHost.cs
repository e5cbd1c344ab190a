using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop;

/// <summary>
/// Opens the window and wires the runtime to it: the interface system (input and canvas fitting) before the render
/// system, both registered with the default font in <see cref="Services"/>. One per process (the window is).
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;

    // The boot frame, the landing group's load and the landing's first frame.
    private const int StartupFrames = 4;

    private DesktopHost(RaylibWindow window, Runtime runtime, Font font)
    {
        Window = window;
        Runtime = runtime;
        Font = font;
        Ui = new UiSystem(window.Backend, window.Input);
        Renderer = new RenderSystem(window.Backend);
        runtime.AddSystem(Ui);
        runtime.AddSystem(Renderer);
        runtime.MakeCurrent();
        Services.Set(Renderer);
        Services.Set(font);
    }

    public RaylibWindow Window { get; }

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    public RenderSystem Renderer { get; }

    public Font Font { get; }

    /// <summary>
    /// What the window's close button does, asked once per press: by default the app quits; the app may ask the user
    /// first and quit later itself (<see cref="Runtime.RequestQuit"/>), or not at all.
    /// </summary>
    public Action? CloseButtonPressed { get; set; }

    /// <summary>Where each frame's swap is logged, when the settings ask for it (<see cref="PerformanceSettings"/>).</summary>
    public FrameTimeRecording? FrameTimes { get; set; }

    public static DesktopHost Open(Runtime runtime, int width = DefaultWidth, int height = DefaultHeight, string title = "Kestrane Assessment")
    {
        // The window first: the font is read on a worker meanwhile (Fonts.WarmUpAsync), so asking for it before would
        // only wait for that worker on the way to the first frame.
        RaylibWindow window = RaylibWindow.Open(width, height, title);
        Font font = Scenes.Fonts.Regular;
        return new DesktopHost(window, runtime, font);
    }

    /// <summary>
    /// Runs frames until the app asks to quit (the window's close button asks through <see cref="CloseButtonPressed"/>),
    /// then quits the runtime. Until
    /// <paramref name="firstScreenReady"/> says so (within the start-up frames) frames run without drawing: the
    /// window shows nothing before the first screen can, and drawing the frames before it would only delay it.
    /// </summary>
    public void Run(Func<bool>? firstScreenReady = null)
    {
        // The frames that bring the landing screen up run unpaced, so its first frame does not wait for frame slots.
        Window.SetTargetFps(0);
        bool closing = false;
        while (!Runtime.IsQuitRequested)
        {
            // The window says it should close on each frame after a press of its close button; one press asks once.
            bool close = Window.ShouldClose;
            if (close && !closing)
            {
                (CloseButtonPressed ?? Runtime.RequestQuit)();
                if (Runtime.IsQuitRequested)
                {
                    break;
                }
            }

            closing = close;
            if (firstScreenReady is not null && (Runtime.Time.FrameCount >= StartupFrames || firstScreenReady()))
            {
                firstScreenReady = null;
            }

            Renderer.Held = firstScreenReady is not null;
            Runtime.RunFrame();
            FrameTimes?.FrameRan();
            if (Runtime.Time.FrameCount == StartupFrames)
            {
                Window.SetTargetFps(TargetFps);
            }
        }

        Runtime.Quit();
    }

    public void Dispose()
    {
        Services.Set<RenderSystem>(null);
        Services.Set<Font>(null);
        Window.Dispose();
    }
}
