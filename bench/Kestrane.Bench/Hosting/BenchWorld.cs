using System.Diagnostics;
using Kestrane.Desktop;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Input;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// The app as <c>Program</c> brings it up (its services, scene builders and window size), with its files in a temp
/// folder, the console log silenced, the gallery in the temp folder, and the drawing layer wrapped in a
/// <see cref="CountingBackend"/>. With a window it draws through raylib (no frame-rate cap); without, headless.
/// </summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly RaylibWindow? _window;
    private readonly AppServices _services;

    private BenchWorld(string root, bool window, IFrameClock clock)
    {
        Root = root;
        Directory.CreateDirectory(root);
        PicturesFolder = Path.Combine(root, "Pictures");
        _ = Pictures.WarmUpAsync();
        _ = Fonts.WarmUpAsync(MathF.Min(DesktopHost.DefaultWidth / Kestrane.Desktop.Scenes.Ui.referenceResolution.X, DesktopHost.DefaultHeight / Kestrane.Desktop.Scenes.Ui.referenceResolution.Y));
        Runtime = new Runtime(clock);

        // The console sink binds the writers it finds: the suites' own output stays readable.
        TextWriter output = Console.Out, error = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            _services = AppServices.Start(Runtime, new DataPaths(Path.Combine(root, "data")), Path.Combine(AppContext.BaseDirectory, "Assets"));
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }

        Gallery = new TimedGallerySaver(new GallerySaver(Runtime, PicturesFolder));
        Services.Set<IGallerySaver>(Gallery);

        IRenderBackend inner;
        IInputSource? input = null;
        if (window)
        {
            _window = RaylibWindow.Open(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Kestrane Assessment");
            RL.SetTargetFPS(0);
            inner = _window.Backend;
            input = _window.Input;
        }
        else
        {
            inner = new HeadlessRenderBackend(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        }

        Backend = new CountingBackend(inner);
        Ui = new UiSystem(Backend, input);
        Renderer = new RenderSystem(Backend);
        Runtime.AddSystem(Ui);
        Runtime.AddSystem(Renderer);
        Runtime.MakeCurrent();
        Services.Set(Renderer);
        Services.Set(Fonts.Regular);

        Runtime.Scenes.Register(SceneNames.Boot, BootScene.Build);
        Runtime.Scenes.Register(SceneNames.Landing, LandingScene.Build);
        Runtime.Scenes.RegisterSteps(SceneNames.Assessment, AssessmentScene.Build);
    }

    public string Root { get; }

    public string PicturesFolder { get; }

    public Runtime Runtime { get; }

    public CountingBackend Backend { get; }

    public UiSystem Ui { get; }

    public RenderSystem Renderer { get; }

    public TimedGallerySaver Gallery { get; }

    public static BenchWorld Start(bool window, IFrameClock? clock = null) =>
        new(Path.Combine(Path.GetTempPath(), $"kestrane-bench-{Environment.ProcessId}-{Guid.NewGuid():N}"), window, clock ?? new StopwatchFrameClock());

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public int RunUntil(Func<bool> condition, double seconds = 30, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Gave up after {seconds} s waiting for {what}.");
            }

            Runtime.RunFrame();
            frames++;
        }

        return frames;
    }

    public void Dispose()
    {
        Runtime.Quit();
        Services.Set<RenderSystem>(null);
        Services.Set<Font>(null);
        _window?.Dispose();
        _services.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open (the rolling log) leaves the temp folder behind; it is only temp.
        }
    }
}
