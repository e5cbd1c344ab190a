/*
 * Builds the start-up error scene headless from a prepared failure and reads back what its labels
 * show. The failure is made from an exception, the data paths and an optional translation service;
 * the scene then runs on a UI system fed by manual input. After two frames the texts are compared,
 * and Enter must turn the runtime's quit request on.
 */
using System.Globalization;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>The window's error screen: the problem as given, title, advice and Quit in the language in use, or English.</summary>
[Collection(AppCollection.Name)]
public sealed class StartupErrorScreenTests : IDisposable
{
    /// <summary>
    /// Just a path: the folder comes into being during the test, and Dispose's delete would throw
    /// if it had not.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-error-screen-{Guid.NewGuid():N}");

    [Theory]
    [InlineData(null, false, "The app cannot start", "Correct the file, or move it out of the Settings folder", "Quit")]
    [InlineData("it", false, "L'app non può avviarsi", "Correggi il file, oppure spostalo fuori dalla cartella Settings", "Esci")]
    [InlineData(null, true, "The app is already running", "Use the copy that is already open, or close it", "Quit")]
    [InlineData("ar", true, "التطبيق مفتوح بالفعل", "استخدم النسخة المفتوحة بالفعل", "خروج")]
    public void Error_screen_explains_in_the_language_in_use_and_Enter_on_Quit_ends_the_run(string? language, bool running, string title, string advice, string quit)
    {
        var paths = new DataPaths(_root);
        using var store = new SqliteKeyValueStore(paths.StoreFile);
        string assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        // Without a translation service the failure falls back to its English texts, which the
        // rows with a null language expect.
        LocalizationService? translations = language is null
            ? null
            : new LocalizationService(store, LocalizationTable.LoadFolder(Path.Combine(assets, "Localization")), new CultureInfo(language));
        // The kind of exception picks the wording. The in-use message given here is not what the
        // screen shows; the settings error's text is shown as it is, after the file and line.
        Exception cause = running
            ? new DataFolderException(paths.Root, DataFolderProblem.InUse, "is in use by another copy of the program.")
            : new SettingsFileException(Path.Combine(paths.SettingsOverrides, "ConnectionSettings.yaml"), 2, null, "malformed YAML: <b>x</b>");
        StartupFailure failure = StartupFailure.From(cause, paths, assets, translations);
        var runtime = new Runtime(new FixedFrameClock(0.1f));
        var backend = new HeadlessRenderBackend(540, 960);
        var input = new ManualInputSource();
        runtime.AddSystem(new UiSystem(backend, input));
        var renderer = new RenderSystem(backend);
        runtime.AddSystem(renderer);
        Services.Set(renderer);
        Services.Set(Fonts.Regular);
        runtime.Scenes.Register(SceneNames.StartupError, scene => StartupErrorScene.Build(scene, failure));
        runtime.Scenes.Load(SceneNames.StartupError);
        runtime.RunFrames(2);

        Assert.Equal(title, Shown(runtime, "Title"));
        // The tags in the message must come out as typed: text quoted from a user's file is not to
        // be read as markup.
        Assert.Equal(
            running ? $"{paths.Root}: the app is already running with this data folder." : $"{paths.SettingsOverrides}/ConnectionSettings.yaml, line 2: malformed YAML: <b>x</b>",
            Shown(runtime, "Problem"));
        // The rows hold just the opening words of the advice, hence the prefix check.
        Assert.StartsWith(advice, Shown(runtime, "Advice"), StringComparison.Ordinal);
        // Also proves that Quit is the one button on the screen.
        Button button = Assert.Single(runtime.FindAll<Button>());
        Assert.Equal(quit, button.SceneObject.FindDescendant("Label")!.GetComponent<Label>()!.ShownText);
        // Checked before the key press, so that the request seen afterwards can come from Enter
        // alone.
        Assert.False(runtime.IsQuitRequested);
        input.Key(KeyCode.Enter); // the keyboard is on Quit from the start
        runtime.RunFrame();
        Assert.True(runtime.IsQuitRequested);
    }

    public void Dispose()
    {
        Services.Reset();
        // The test's store is closed by its using declaration before this runs.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Fails when no label, or more than one, has this name.
    /// </summary>
    private static string Shown(Runtime runtime, string name) =>
        Assert.Single(runtime.FindAll<Label>(), l => l.SceneObject.Name == name).ShownText;
}
