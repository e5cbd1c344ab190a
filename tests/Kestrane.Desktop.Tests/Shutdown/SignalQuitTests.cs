using System.Numerics;
using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>
/// The real app, started as a process on a display of the test's own, ended by a signal as a logout, a shutdown or
/// Ctrl+C ends it. What counts is what the store holds once the process has gone, and its exit code.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class SignalQuitTests : IDisposable
{
    private const int StartupFailedExitCode = 3;

    // Where to click, measured once on the real scenes (see Measure).
    private static readonly Lazy<(Vector2 Button, Vector2 Italian)> languageList = new(Measure);

    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-signal-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // SIGTERM and SIGINT end the app cleanly (exit 0, as "Close the app" does). SIGKILL cannot be caught: the choice is
    // there only because it was flushed when it was made.
    [Theory]
    [InlineData(Signal.SIGTERM, 0)]
    [InlineData(Signal.SIGINT, 0)]
    [InlineData(Signal.SIGKILL, 128 + (int)Signal.SIGKILL)]
    public void A_language_chosen_in_the_list_is_in_the_store_however_a_signal_ends_the_app(Signal signal, int exitCode)
    {
        (Vector2 button, Vector2 italian) = languageList.Value;
        string data = AppProcess.DataFolder(_root);
        RegisteredStore.Seed(data);
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display, _root);
        WindowPointer pointer = WindowPointer.Find(app);
        app.WaitForLine("[DB] Is User registered 1"); // the welcome page opens

        // Nothing tells the test when the page or the list is ready for the pointer: on a loaded machine a click can
        // come before it, so the choice is clicked again until the app says it is made.
        int rounds = 0;
        do
        {
            Assert.True(++rounds <= 10, $"Ten rounds of clicks made no language choice; the app wrote:\n{app.Output()}");
            pointer.Click(button);
            pointer.Click(italian);
        }
        while (!app.HasWritten("[Change Lang] Italian", TimeSpan.FromSeconds(3)));

        app.Send(signal);

        int ended = app.WaitForExit();
        Assert.True(ended == exitCode, $"The app ended with code {ended}, not {exitCode}; it wrote:\n{app.Output()}");
        Assert.Equal("it", RegisteredStore.StoredLanguage(data));
    }

    [Theory]
    [InlineData(Signal.SIGTERM)]
    [InlineData(Signal.SIGINT)]
    public void On_the_start_up_error_screen_a_signal_ends_the_app_as_its_Quit_button_does(Signal signal)
    {
        string settings = Path.Combine(AppProcess.DataFolder(_root), "Settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "ConnectionSettings.yaml"), "oneTrustBaseURL: [x\n");
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display, _root);
        WindowPointer.Find(app); // the error screen shows
        app.WaitForLine("malformed YAML");

        app.Send(signal);

        int ended = app.WaitForExit();
        Assert.True(ended == StartupFailedExitCode, $"The app ended with code {ended}, not {StartupFailedExitCode}; it wrote:\n{app.Output()}");
    }

    /// <summary>
    /// The centres of the welcome page's language button and of the Italian entry in its list, in window pixels from
    /// the top left: the real scenes built headless at the window's default size, so the clicks follow the layout.
    /// </summary>
    private static (Vector2 Button, Vector2 Italian) Measure()
    {
        string root = Directory.CreateTempSubdirectory("kestrane-signal-layout-").FullName;
        try
        {
            string data = Path.Combine(root, "data");
            RegisteredStore.Seed(data);
            using var app = new AppHarness(data, Path.Combine(root, "pictures"));
            app.RunUntil(() => app.CurrentPage == "Welcome", "the welcome page");
            Vector2 button = Centre(app.Visible<Button>("Language").SceneObject);
            app.Press("Language");
            Vector2 italian = Centre(app.Visible<Toggle>("Italian").SceneObject);
            return (button, italian);
        }
        finally
        {
            Services.Reset();
            Directory.Delete(root, recursive: true);
        }
    }

    // Interface positions are pixels from the bottom left; the pointer counts from the top.
    private static Vector2 Centre(SceneObject target)
    {
        Vector2 centre = ((RectTransform)target.Transform).WorldRect.Center;
        return new Vector2(centre.X, DesktopHost.DefaultHeight - centre.Y);
    }
}
