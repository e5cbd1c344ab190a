using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Tests.App;
using Kestrane.Desktop.Tests.Shutdown;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// One copy of the app per data folder. A second start on a folder in use checks the folder's lock before it opens
/// the log or the store, says that the app is already running (on standard error, and on the error screen where there
/// is a display) and ends with the start-up faults' exit code, while the first copy runs on with its log and store as
/// they were. The kernel drops the lock with its holder, so a killed copy leaves nothing in the way of the next.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class OneCopyPerFolderTests : IDisposable
{
    private const int StartupFailedExitCode = 3;
    private const string Running = ": the app is already running with this data folder. Use the copy that is already open, or close it, then start the app again.";

    // Where the error screen's Quit button is, measured once on the real scene (see MeasureQuit).
    private static readonly Lazy<Vector2> quitButton = new(MeasureQuit);

    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-one-copy-").FullName;

    private string Data => AppProcess.DataFolder(_root);

    public void Dispose()
    {
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    // The last row turns .NET's own lock of FileShare.None off in the second copy, so the app's own flock must stop it.
    [Theory]
    [InlineData("on a display of its own")]
    [InlineData("without a display")]
    [InlineData("without a display, with .NET's file locking off")]
    public void A_second_copy_says_the_app_is_running_and_ends_while_the_first_runs_on_with_its_store_and_log_untouched(string how)
    {
        RegisteredStore.Seed(Data);
        using var display = VirtualDisplay.Start();
        using var first = AppProcess.Start(display, _root);
        WaitForTheWelcomePage(first);
        string[] before = Contents(Data);

        (int exitCode, string[] errorLines) = how switch
        {
            "on a display of its own" => StartOnItsOwnDisplayAndQuit(),
            "without a display" => StartWithoutADisplay(),
            _ => StartWithoutADisplay(("DOTNET_SYSTEM_IO_DISABLEFILELOCKING", "1")),
        };

        Assert.True(exitCode == StartupFailedExitCode, $"The second copy ended with code {exitCode}; it wrote:\n{string.Join('\n', errorLines)}");
        Assert.Equal([Data + Running], errorLines); // the data folder is outside the copy's home, so it is shown whole
        Assert.False(first.HasExited, "The first copy has ended.");
        Assert.Equal(before, Contents(Data));

        // The first copy goes on as ever: a clean end still writes its store and its log.
        first.Send(Signal.SIGTERM);
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(RegisteredStore.Language, RegisteredStore.StoredLanguage(Data));
        string[] log = File.ReadAllLines(Path.Combine(Data, "logs", Program.LogFileName));
        Assert.All(log, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] \S", line));
        Assert.DoesNotContain(log, line => line.Contains("already running", StringComparison.Ordinal));
    }

    [Fact]
    public void The_folder_query_answers_while_a_copy_runs_and_once_that_copy_is_killed_the_next_start_takes_the_folder()
    {
        RegisteredStore.Seed(Data);
        using var display = VirtualDisplay.Start();
        using (var first = AppProcess.Start(display, _root))
        {
            first.WaitForLine("[DB] Is User registered 1");

            (int exitCode, string output, string error) = ChildProcess.Run(WithoutADisplay(Program.PrintDataFolderOption), AppProcess.guard);
            Assert.True(exitCode == 0, error);
            Assert.Equal(Data, output.TrimEnd('\n'));

            first.Send(Signal.SIGKILL);
            Assert.Equal(128 + (int)Signal.SIGKILL, first.WaitForExit());
        }

        using var next = AppProcess.Start(display, _root);
        next.WaitForLine("[DB] Is User registered 1");
        next.Send(Signal.SIGTERM);
        Assert.True(next.WaitForExit() == 0, next.Output());
        Assert.DoesNotContain("already running", next.Output(), StringComparison.Ordinal);
    }

    // The stored choice wins over the system's language, as it does in the copy that holds the folder.
    [Theory]
    [InlineData("it", "L'app è già aperta", "Usa la copia già aperta, oppure chiudila e avvia di nuovo l'app.")]
    [InlineData(null, "Die App läuft bereits", "Verwenden Sie die bereits geöffnete Kopie, oder schließen Sie sie und starten Sie die App dann neu.")]
    public void A_start_on_a_held_folder_opens_neither_log_nor_store_and_speaks_the_language_of_the_copy_that_holds_it(string? stored, string title, string advice)
    {
        var paths = new DataPaths(Data);
        using (var store = new SqliteKeyValueStore(paths.StoreFile))
        {
            store.SetString(LocalizationService.LanguageStoreKey, stored ?? string.Empty);
            store.Flush();
        }

        Directory.CreateDirectory(paths.Logs);
        File.WriteAllText(Path.Combine(paths.Logs, Program.LogFileName), "2025-01-31T09:15:02.123Z [info] the first copy's line\n");
        using DataFolderLock held = DataFolderLock.Take(paths);
        string[] before = Contents(Data);
        CultureInfo system = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        StartupFailure failure;
        try
        {
            failure = Assert.Throws<StartupFailure>(() => AppServices.Create(new Runtime(new FixedFrameClock(0.1f)), paths, Assets(), Path.Combine(_root, "pictures")));
        }
        finally
        {
            CultureInfo.CurrentUICulture = system;
        }

        Assert.Equal(StartupFailure.Shown(Data) + Running, failure.Message);
        Assert.Equal((title, advice), (failure.Say(failure.TitleKey, failure.TitleEnglish), failure.Say(failure.AdviceKey, failure.AdviceEnglish)));
        Assert.Equal(before, Contents(Data));
    }

    private static string Assets() => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Waits for the welcome page, where the app sits still with its store and log open, and for the log file to hold
    /// the page's line too: the file is written by a thread of its own, a little after the console.
    /// </summary>
    private void WaitForTheWelcomePage(AppProcess app)
    {
        const string Line = "[DB] Is User registered 1";
        app.WaitForLine(Line);
        string log = Path.Combine(Data, "logs", Program.LogFileName);
        var clock = Stopwatch.StartNew();
        while (!File.ReadAllText(log).Contains(Line, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < AppProcess.guard, $"The log never got the line \"{Line}\".");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Every file under <paramref name="folder"/> with its size and a hash of its bytes, in path order; the lock file by
    /// its name alone (.NET's reads take a shared lock on it, which its holder refuses).
    /// </summary>
    private static string[] Contents(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(file =>
        {
            if (file == new DataPaths(folder).LockFile)
            {
                return Path.GetFileName(file);
            }

            byte[] bytes = File.ReadAllBytes(file);
            return $"{Path.GetRelativePath(folder, file)} {bytes.Length} {Convert.ToHexString(SHA256.HashData(bytes))}";
        })];

    /// <summary>
    /// The centre of the error screen's Quit button in window pixels from the top left: the real scene built headless
    /// at the window's default size, so the click follows the layout.
    /// </summary>
    private static Vector2 MeasureQuit()
    {
        try
        {
            var runtime = new Runtime(new FixedFrameClock(0.1f));
            var backend = new HeadlessRenderBackend(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
            runtime.AddSystem(new UiSystem(backend, new ManualInputSource()));
            var renderer = new RenderSystem(backend);
            runtime.AddSystem(renderer);
            Services.Set(renderer);
            Services.Set(Fonts.Regular);
            var paths = new DataPaths("/data");
            StartupFailure failure = StartupFailure.From(new DataFolderException(paths.Root, DataFolderProblem.InUse, "in use"), paths, Assets(), null);
            runtime.Scenes.Register(SceneNames.StartupError, scene => StartupErrorScene.Build(scene, failure));
            runtime.Scenes.Load(SceneNames.StartupError);
            runtime.RunFrames(2);
            Vector2 centre = ((RectTransform)Assert.Single(runtime.FindAll<Button>()).SceneObject.Transform).WorldRect.Center;
            return new Vector2(centre.X, DesktopHost.DefaultHeight - centre.Y);
        }
        finally
        {
            Services.Reset();
        }
    }

    private (int ExitCode, string[] ErrorLines) StartOnItsOwnDisplayAndQuit()
    {
        using var display = VirtualDisplay.Start();
        using var second = AppProcess.Start(display, _root);
        WindowPointer pointer = WindowPointer.Find(second); // the error screen shows

        // Nothing tells the test when the screen takes the pointer: the click is repeated until the app ends.
        int rounds = 0;
        do
        {
            Assert.True(++rounds <= 10, $"Ten clicks on Quit did not end the second copy; it wrote:\n{second.Output()}");
            pointer.Click(quitButton.Value);
        }
        while (!second.EndsWithin(TimeSpan.FromSeconds(3)));

        return (second.WaitForExit(), second.ErrorLines());
    }

    private (int ExitCode, string[] ErrorLines) StartWithoutADisplay(params (string Name, string Value)[] environment)
    {
        ProcessStartInfo start = WithoutADisplay();
        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        (int exitCode, _, string error) = ChildProcess.Run(start, AppProcess.guard);
        return (exitCode, error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The app as <see cref="AppProcess"/> starts it, on the same folders, with no display.</summary>
    private ProcessStartInfo WithoutADisplay(params string[] arguments)
    {
        var start = new ProcessStartInfo(Dotnet.Host(), [Path.Combine(AppContext.BaseDirectory, "Kestrane.Desktop.dll"), .. arguments]) { WorkingDirectory = _root };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = Path.Combine(_root, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        start.Environment["XDG_PICTURES_DIR"] = AppProcess.PicturesFolder(_root);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }
}
