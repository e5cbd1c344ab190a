/*
 * Runs the app as a child process on a temp home that has been damaged in one particular way, then
 * checks its exit code, its standard error and its log. A table of cases pairs each damage with
 * the message expected; the theory prepares the folders, starts the app and compares. A separate
 * test covers a corrupt store, which start-up survives. Permission cases drop root for the child
 * and use the readable copy of the app. The folders must be prepared before the start, and Dispose
 * reopens those it locked so that they can be deleted.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// The published start-up path, run as a process without a display over a prepared data folder: each fault ends in
/// exit code 3 and one line on standard error naming the path (and line) and what to do, with no stack trace, and
/// the same line in the log whenever the log can be written. Cases that need permissions to bite run as an
/// unprivileged user when the tests run as root, from a copy of the app that user can read.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class StartupFaultTests(ReadableAppCopy readableApp) : IClassFixture<ReadableAppCopy>, IDisposable
{
    private const int FailedExitCode = 3;
    /// <summary>
    /// With no display, this is the code of a start that got past its data folder and store, so the
    /// corrupt-store test takes it as the sign that start-up went on.
    /// </summary>
    private const int NoDisplayExitCode = 2;
    /// <summary>
    /// The child's HOME is the temp home, and messages shorten it to "~". The expected texts can
    /// therefore be constants although the real path holds a new GUID for each test.
    /// </summary>
    private const string Data = "~/data/kestrane-assessment";
    private const string FixSettings = "Correct the file, or move it out of the Settings folder to use the shipped settings, then start the app again.";
    private const string MoveAside = "Move it out of the way or delete it, then start the app again; the app creates what it needs.";
    private const string GrantAccess = "Give your user account write access to it, or set XDG_DATA_HOME to a folder it can write, then start the app again.";
    private const string Override = "Settings/ConnectionSettings.yaml";

    /// <summary>
    /// Keyed by name so that the theory's rows are plain strings; two cases of the same name would
    /// throw while the table is built. A message is matched as a prefix, so a case may stop before
    /// wording it does not pin, as "Duplicate key" does. In the oversized case the count is 22
    /// characters of "oneTrustBodyTemplate: ", 1,500,000 of filler and one line break: 1,500,023
    /// bytes. Cases marked LogWritten: false fail before a log file can exist, and the test then
    /// asserts that there is none.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new Case[]
    {
        new("unclosed flow list before another key", f => f.Write(Override, "oneTrustBaseURL: [x\ndefaultRequestTimeout: 5\n"),
            $"{Data}/{Override}, line 2: malformed YAML: the text cannot be read as YAML here; check that every '[', '{{' and quote is closed. {FixSettings}"),
        new("unclosed flow mapping before another key", f => f.Write(Override, "oneTrustBaseURL: {x\ndefaultRequestTimeout: 5\n"),
            $"{Data}/{Override}, line 2: malformed YAML: the text cannot be read as YAML here; check that every '[', '{{' and quote is closed. {FixSettings}"),
        new("unclosed quote", f => f.Write(Override, "oneTrustBaseURL: 'http://x\ndefaultRequestTimeout: 5\n"),
            $"{Data}/{Override}, line 1: malformed YAML: While scanning a quoted scalar, found unexpected end of stream. {FixSettings}"),
        new("mapping inside a plain value", f => f.Write(Override, "defaultRequestTimeout: 5\noneTrustBaseURL: a: b\n"),
            $"{Data}/{Override}, line 2: malformed YAML: While scanning a plain scalar value"),
        new("tab as indentation", f => f.Write(Override, "oneTrustBaseURL:\n\t- x\n"),
            $"{Data}/{Override}, line 1: malformed YAML: While scanning a mapping, found invalid tab as indentation. {FixSettings}"),
        new("repeated key", f => f.Write(Override, "defaultRequestTimeout: 5\ndefaultRequestTimeout: 6\n"),
            $"{Data}/{Override}, line 2: malformed YAML: Duplicate key"),
        new("unknown field", f => f.Write(Override, "defaultRequestTimeout: 5\noneTrustBaseUrl: https://x.test\n"),
            $"{Data}/{Override}, line 2: unknown field 'oneTrustBaseUrl'"),
        new("wrong type", f => f.Write(Override, "defaultRequestTimeout: soon\n"),
            $"{Data}/{Override}, line 1: field 'defaultRequestTimeout' expects a whole number, found 'soon'. {FixSettings}"),
        new("empty file", f => f.Write(Override, string.Empty),
            $"{Data}/{Override}, line 1: the file is empty; a settings file starts with 'type: <asset class>'. {FixSettings}"),
        new("binary file", f => f.Write(Override, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Pictures", "logo.512.png"))),
            $"{Data}/{Override}, line 4: malformed YAML: Did not find expected <document end>. {FixSettings}"),
        new("file over 1 MB", f => f.Write(Override, "oneTrustBodyTemplate: " + new string('x', 1_500_000) + "\n"),
            $"{Data}/{Override}: the file holds 1,500,023 bytes; a settings file may hold at most 1 MB (1,048,576 bytes). {FixSettings}"),
        new("scene group naming an unknown scene", f => f.Write("Settings/LandingGroup.yaml", "scenes: [Landin]\n"),
            $"{Data}/Settings/LandingGroup.yaml, line 1: unknown scene 'Landin': the scenes are Boot, Landing, Assessment. {FixSettings}"),
        new("scene group naming no scene", f => f.Write("Settings/AssessmentGroup.yaml", "type: SceneGroup\nscenes: []\n"),
            $"{Data}/Settings/AssessmentGroup.yaml, line 2: no scenes: a scene group names one scene or more of Boot, Landing, Assessment. {FixSettings}"),
        new("folder in place of an override file", f => f.Folder(Override),
            $"{Data}/{Override}: is a folder, where a settings file of that name was expected. {FixSettings}"),
        new("Settings is a file", f => f.Write("Settings", "x"),
            $"{Data}/Settings: is a file, where a folder belongs. {MoveAside}"),
        new("store.db is a folder", f => f.Folder("store.db"),
            $"{Data}/store.db: is a folder, where a file belongs. {MoveAside}"),
        new("app.lock is a folder", f => f.Folder("app.lock"),
            $"{Data}/app.lock: is a folder, where a file belongs. {MoveAside}", LogWritten: false),
        new("logs is a file", f => f.Write("logs", "x"),
            $"{Data}/logs: is a file, where a folder belongs. {MoveAside}", LogWritten: false),
        new("data home is a file", f => f.WriteDataHome("x"),
            "~/data: is a file, where a folder belongs. " + MoveAside, LogWritten: false),
        new("unwritable data home", f => f.LockDataHome(),
            $"{Data}: the folder cannot be created (permission denied). {GrantAccess}", LogWritten: false, Unprivileged: true),
        new("read-only data folder with an existing store", f => f.LockDataFolderWithStore(),
            $"{Data}: the folder cannot be written (permission denied). {GrantAccess}", LogWritten: false, Unprivileged: true),
        new("read-only store in a writable data folder", f => f.LockStoreOnly(),
            $"{Data}/store.db: the store file cannot be written (it is read-only). {GrantAccess}", Unprivileged: true),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// xUnit makes a new instance of the class for each row, so a case never meets the damage done
    /// by another.
    /// </summary>
    private readonly Folders _folders = new();

    public static TheoryData<string> Faults => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Faults))]
    public void Start_up_fault_ends_in_one_message_naming_the_path_and_what_to_do(string name)
    {
        Case fault = cases[name];
        fault.Prepare(_folders);

        Outcome outcome = Start(fault.Unprivileged);

        Assert.Equal(FailedExitCode, outcome.ExitCode);
        // A second line, such as a warning or a trace, fails here before the text is compared.
        string line = Assert.Single(outcome.ErrorLines);
        Assert.StartsWith(fault.Message, line, StringComparison.Ordinal);
        // .NET starts the frames of a printed stack trace this way; both streams are searched.
        Assert.DoesNotContain("   at ", outcome.Output + outcome.Error, StringComparison.Ordinal);
        string log = Path.Combine(_folders.DataFolder, "logs", "kestrane.log");
        if (fault.LogWritten)
        {
            // The log must carry the very line the user saw, behind its level and tag.
            Assert.Contains($"[error] [Startup] {line}", File.ReadAllText(log), StringComparison.Ordinal);
        }
        else
        {
            Assert.False(File.Exists(log), "no log can be written here");
        }
    }

    [Fact]
    public void Corrupt_store_is_moved_aside_and_start_up_goes_on_with_an_empty_store()
    {
        // Plain text under the store's name: the file exists and can be read, but it is not a
        // database.
        string store = _folders.Write("store.db", "not a store, just text that happens to sit where the store belongs\n");

        Outcome outcome = Start(unprivileged: false);

        Assert.Equal(NoDisplayExitCode, outcome.ExitCode);
        Assert.StartsWith("No display", Assert.Single(outcome.ErrorLines), StringComparison.Ordinal);
        // The name's ending varies, so it is matched by pattern; Single also proves that the file
        // was moved aside once.
        string movedAside = Assert.Single(Directory.GetFiles(_folders.DataFolder, "store.db.corrupt-*"));
        Assert.StartsWith("not a store", File.ReadAllText(movedAside), StringComparison.Ordinal);
        // Opened under the old name once the child has ended. The missing key shows that this
        // store holds no registration.
        using var reopened = new SqliteKeyValueStore(store);
        Assert.False(reopened.HasKey("isUserRegistered"));
        Assert.Contains("moved it to store.db.corrupt-", File.ReadAllText(Path.Combine(_folders.DataFolder, "logs", "kestrane.log")), StringComparison.Ordinal);
    }

    public void Dispose() => _folders.Dispose();

    private Outcome Start(bool unprivileged)
    {
        // Dropping root matters just for cases that rest on permissions. When the tests already
        // run as an ordinary user, the child starts directly and meets the permissions anyway.
        bool dropRoot = unprivileged && Environment.IsPrivilegedProcess;
        // The copy is made when Folder is first read, so a run that never drops root does not pay
        // for copying the app.
        string app = Path.Combine(dropRoot ? readableApp.Folder : AppContext.BaseDirectory, "Kestrane.Desktop.dll");
        // The two command lines are "dotnet Kestrane.Desktop.dll" and "setpriv --reuid=65534
        // --regid=65534 --clear-groups dotnet Kestrane.Desktop.dll". In the second, setpriv is the
        // program and the .NET host becomes its last argument before the app.
        var start = new ProcessStartInfo(dropRoot ? "setpriv" : Dotnet.Host());
        if (dropRoot)
        {
            // As root every write succeeds; 'nobody' meets the permissions as a user would.
            foreach (string arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Dotnet.Host() })
            {
                start.ArgumentList.Add(arg);
            }
        }

        start.ArgumentList.Add(app);
        // The child inherits the tests' environment. With a display left in it, the app could open
        // a window instead of ending by itself.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Both point into the temp home, which keeps the child away from the data of whoever runs
        // the tests.
        start.Environment["HOME"] = _folders.Home;
        start.Environment["XDG_DATA_HOME"] = _folders.DataHome;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        (int exitCode, string output, string error) = ChildProcess.Run(start, TimeSpan.FromSeconds(60));
        return new Outcome(exitCode, output, error);
    }


    /// <summary>
    /// Prepare damages fresh folders before the start, and Message is the start of the single error
    /// line. Unprivileged marks cases that root would pass unhindered, since permissions do not
    /// stop it.
    /// </summary>
    private sealed record Case(string Name, Action<Folders> Prepare, string Message, bool LogWritten = true, bool Unprivileged = false);

    private sealed record Outcome(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// The line break that ends the output would otherwise yield an empty last entry: "x\n"
        /// gives one line, not two.
        /// </summary>
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>A temp home with the data home in it (<c>~/data</c>) and the app's data folder under that.</summary>
    private sealed class Folders : IDisposable
    {
        /// <summary>
        /// Mode 0555: a folder can be listed and entered, but nothing can be created, renamed or
        /// deleted in it.
        /// </summary>
        private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

        private readonly List<string> _locked = [];

        /// <summary>
        /// Home's initializer has run by now, so DataHome is valid, and creating it creates Home as
        /// well. DataFolder is left out: cases such as the unwritable data home need it missing.
        /// </summary>
        public Folders() => Directory.CreateDirectory(DataHome);

        public string Home { get; } = Path.Combine(Path.GetTempPath(), $"kestrane-startup-{Guid.NewGuid():N}");

        public string DataHome => Path.Combine(Home, "data");

        public string DataFolder => Path.Combine(DataHome, "kestrane-assessment");

        public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

        public string Write(string relativePath, byte[] bytes)
        {
            string file = Path.Combine(DataFolder, relativePath);
            // Creates the data folder too when this is the first thing written, so a case need not
            // prepare it.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            return file;
        }

        public void Folder(string relativePath) => Directory.CreateDirectory(Path.Combine(DataFolder, relativePath));

        public void WriteDataHome(string text)
        {
            // Not recursive, so it throws unless the data home is still empty: this has to come
            // before anything is written under it.
            Directory.Delete(DataHome);
            File.WriteAllText(DataHome, text);
        }

        /// <summary>A data home the app may not create its folder in.</summary>
        public void LockDataHome() => Lock(DataHome);

        /// <summary>A complete data folder from an earlier run, with a store holding a registration, now read-only.</summary>
        public void LockDataFolderWithStore()
        {
            // The store and both subfolders are created while the data folder is still writable;
            // once it is locked, an ordinary user could add nothing to it. It is therefore locked
            // last.
            CreateRegisteredStore();
            Folder("Settings");
            Folder("logs");
            Lock(Path.Combine(DataFolder, "Settings"));
            Lock(Path.Combine(DataFolder, "logs"));
            // Not recorded for Dispose: on Unix, deleting a file takes write access to its folder,
            // not to the file.
            File.SetUnixFileMode(Path.Combine(DataFolder, "store.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            Lock(DataFolder);
        }

        /// <summary>A store file nobody may write, in folders everybody may.</summary>
        public void LockStoreOnly()
        {
            CreateRegisteredStore();
            Folder("Settings");
            Folder("logs");
            foreach (string folder in new[] { DataFolder, Path.Combine(DataFolder, "Settings"), Path.Combine(DataFolder, "logs") })
            {
                // Mode 0777, which is 0555 with the three write bits added. When root prepares the
                // folders the child is neither their owner nor in their group, so it needs the
                // bits for others. With the folders open, the store file is the one thing left to
                // refuse a write.
                File.SetUnixFileMode(folder, ReadOnly | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);
            }

            File.SetUnixFileMode(Path.Combine(DataFolder, "store.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        public void Dispose()
        {
            // An ordinary user cannot delete what lies in a 0555 folder, so the owner's write bit
            // is given back first, making it 0755. The list is empty for cases that locked
            // nothing.
            foreach (string folder in _locked)
            {
                File.SetUnixFileMode(folder, ReadOnly | UnixFileMode.UserWrite);
            }

            // True after WriteDataHome, which put a file where the folder was; for a folder
            // File.Exists is false.
            if (File.Exists(DataHome))
            {
                File.Delete(DataHome);
            }

            Directory.Delete(Home, recursive: true);
        }

        private void CreateRegisteredStore()
        {
            // Neither caller has made the data folder yet, so this relies on the store to create
            // it. The store is flushed and closed on return, before the callers take write access
            // away from its file.
            using var store = new SqliteKeyValueStore(Path.Combine(DataFolder, "store.db"));
            store.SetInt("isUserRegistered", 1);
            store.Flush();
        }

        private void Lock(string folder)
        {
            File.SetUnixFileMode(folder, ReadOnly);
            // Remembered so that Dispose can make the folder writable again; a folder locked
            // without this entry could block the clean-up.
            _locked.Add(folder);
        }
    }
}
