using Kestrane.Engine.Assets;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrane.Desktop;

/// <summary>
/// A start-up fault as the user sees it: what is wrong, naming the file (and the line and field where they apply),
/// then what to do. <see cref="Exception.Message"/> is the whole text in English, for standard error and the log; the
/// error screen shows the title and the advice in the language in use when the translations had loaded.
/// </summary>
internal sealed class StartupFailure : Exception
{
    private static readonly Wording cannotStart = new("startup.title", "The app cannot start");

    private static readonly Wording alreadyRunning = new("startup.title.running", "The app is already running");

    private static readonly Wording fixOverride = new("startup.advice.override",
        "Correct the file, or move it out of the Settings folder to use the shipped settings, then start the app again.");

    private static readonly Wording reinstall = new("startup.advice.reinstall",
        "The app's own files are damaged: install the app again.");

    private static readonly Wording moveAside = new("startup.advice.move",
        "Move it out of the way or delete it, then start the app again; the app creates what it needs.");

    private static readonly Wording grantAccess = new("startup.advice.access",
        "Give your user account write access to it, or set XDG_DATA_HOME to a folder it can write, then start the app again.");

    private static readonly Wording closeOthers = new("startup.advice.store",
        "Close any other copy of the app and start it again; if this goes on, move store.db out of the data folder (registration is then asked for again).");

    private static readonly Wording reportLog = new("startup.advice.log",
        "Start the app again; if this goes on, send logs/kestrane.log from the data folder to support.");

    private static readonly Wording useTheOpenCopy = new("startup.advice.running",
        "Use the copy that is already open, or close it, then start the app again.");

    private StartupFailure(Wording title, string problem, Wording advice, LocalizationService? translations, Exception cause)
        : base($"{problem} {advice.English}", cause)
    {
        TitleKey = title.Key;
        TitleEnglish = title.English;
        Problem = problem;
        AdviceKey = advice.Key;
        AdviceEnglish = advice.English;
        Translations = translations;
    }

    public string TitleKey { get; }

    public string TitleEnglish { get; }

    /// <summary>"~/.local/share/…/Settings/ConnectionSettings.yaml, line 3: malformed YAML: …"</summary>
    public string Problem { get; }

    public string AdviceKey { get; }

    public string AdviceEnglish { get; }

    /// <summary>Whether a screen can show the message: not when the fault is in the fonts it would be drawn with.</summary>
    public bool CanBeShown => InnerException is not ShippedFileException { TextCanBeDrawn: false };

    /// <summary>The translations, when they had loaded before the fault.</summary>
    public LocalizationService? Translations { get; }

    /// <summary>Turns whatever stopped start-up into the message for the user.</summary>
    public static StartupFailure From(Exception cause, DataPaths paths, string assetsFolder, LocalizationService? translations)
    {
        if (cause is DataFolderException { Problem: DataFolderProblem.InUse } inUse)
        {
            return new StartupFailure(alreadyRunning, Located(inUse.Path, 0, "the app is already running with this data folder."), useTheOpenCopy, translations, cause);
        }

        (string problem, Wording advice) = cause switch
        {
            SettingsFileException settings => (
                Located(settings.FilePath, settings.Line, settings.Detail),
                IsUnder(settings.FilePath, paths.SettingsOverrides) ? fixOverride : reinstall),
            DataFolderException folder => (
                Located(folder.Path, 0, folder.Detail),
                folder.Problem == DataFolderProblem.InTheWay ? moveAside : grantAccess),
            SqliteException store => (
                Located(paths.StoreFile, 0, $"the store cannot be opened (SQLite error {store.SqliteErrorCode}: {store.Message.TrimEnd('.')})."),
                closeOthers),
            ShippedFileException shipped => (Located(shipped.Path, 0, shipped.Detail), reinstall),
            // Only the translation tables throw this here; they name themselves and the row in the message.
            FormatException => (
                Located(Path.Combine(assetsFolder, "Localization"), 0, cause.Message),
                reinstall),
            _ => ($"Start-up failed: {cause.Message}", reportLog),
        };
        return new StartupFailure(cannotStart, problem, advice, translations, cause);
    }

    /// <summary>The text of <paramref name="key"/> in the language in use, else <paramref name="english"/>.</summary>
    public string Say(string key, string english) =>
        Translations is not null && Translations.TryTranslate(key, out string text) ? text : english;

    /// <summary>The path with the home folder written as ~, so messages and the log do not carry the account name.</summary>
    internal static string Shown(string path) => HomeFolder.Hide(path);

    private static string Located(string path, int line, string detail) =>
        line > 0 ? $"{Shown(path)}, line {line}: {detail}" : $"{Shown(path)}: {detail}";

    private static bool IsUnder(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A text of the error screen: its translation key and its English.</summary>
    private readonly record struct Wording(string Key, string English);
}
