/*
 * Checks where DataPaths puts the application's files, which folders it creates, and how it
 * reports a folder it cannot use. Most tests work under a temporary folder that belongs to the
 * test instance and is disposed after each case; the permission cases use the Linux process folder
 * instead. The tests of failures expect a DataFolderException that names the path at fault and the
 * kind of problem, and the last ones check how its detail is worded from the cause.
 */
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Tests.Storage;

// ForCurrentUser reads the process's environment, which these tests change.
[Collection(StaticStateCollection.Name)]
public sealed class DataPathsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Ensure_created_makes_the_root_logs_and_settings_folders_and_leaves_nothing_else()
    {
        // Neither "home" nor "app" is made here, so EnsureCreated has to create the parent as
        // well.
        var paths = new DataPaths(_folder.PathOf("home", "app"));

        paths.EnsureCreated();
        paths.EnsureCreated(); // a second start finds everything in place

        string root = _folder.PathOf("home", "app");
        Assert.Equal(root, paths.Root);
        Assert.Equal(Path.Combine(root, "store.db"), paths.StoreFile);
        // Ordinal order puts upper case first, so Settings comes before logs. The full listing
        // also shows that the store file is only named, not created.
        Assert.Equal(
            [Path.Combine(root, "Settings"), Path.Combine(root, "logs")],
            Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal));
        Assert.Equal(Path.Combine(root, "logs"), paths.Logs);
        Assert.Equal(Path.Combine(root, "Settings"), paths.SettingsOverrides);
        Assert.Empty(Directory.GetFileSystemEntries(paths.Logs)); // the write probe is gone
    }

    [Fact]
    public void A_relative_root_is_made_absolute_and_empty_names_are_refused()
    {
        Assert.Equal(Path.GetFullPath("data"), new DataPaths("data").Root);
        Assert.Throws<ArgumentException>(() => new DataPaths(""));
        Assert.Throws<ArgumentException>(() => DataPaths.ForCurrentUser(""));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("Settings", false)]
    [InlineData("logs", true)]
    public void A_file_where_a_folder_belongs_is_named_in_the_error(string fileName, bool stopsTheLog)
    {
        string root = _folder.PathOf("app");
        // A name of length zero stands for the root itself, and Path.Combine then gives back the
        // root as the expected path.
        if (fileName.Length == 0)
        {
            File.WriteAllText(root, "x");
        }
        else
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, fileName), "x");
        }

        var paths = new DataPaths(root);
        string expected = Path.Combine(root, fileName);
        DataFolderException error = Assert.Throws<DataFolderException>(paths.EnsureCreated);

        Assert.Equal(expected, error.Path);
        Assert.Equal(DataFolderProblem.InTheWay, error.Problem);
        Assert.Equal($"{expected}: is a file, where a folder belongs.", error.Message);
        // EnsureLogsCreated needs only the root and the logs folder, so a file in place of
        // Settings stops EnsureCreated but not the log.
        Assert.Equal(stopsTheLog, Record.Exception(paths.EnsureLogsCreated) is DataFolderException);
    }

    [Fact]
    public void A_file_further_up_the_root_is_named_instead_of_the_root()
    {
        string file = _folder.PathOf("home");
        File.WriteAllText(file, "x");

        DataFolderException error = Assert.Throws<DataFolderException>(new DataPaths(Path.Combine(file, "share", "app")).EnsureLogsCreated);

        // The error names the file that blocks the way, not the deeper root that could not be
        // made.
        Assert.Equal(file, error.Path);
        Assert.Equal(DataFolderProblem.InTheWay, error.Problem);
    }

    // The kernel's process folder refuses new entries even to root, so these cases bite whoever runs the tests.
    [Theory]
    [InlineData("/proc", "/proc", "the folder cannot be written (")]
    [InlineData("/proc/kestrane-data", "/proc/kestrane-data", "the folder cannot be created (")]
    public void A_folder_that_cannot_be_created_or_written_stops_start_up(string root, string expectedPath, string detail)
    {
        // Other systems have no such folder, so there the case passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        DataFolderException error = Assert.Throws<DataFolderException>(new DataPaths(root).EnsureLogsCreated);

        // The first root exists, so the write fails; the second has to be created first, so that
        // step fails instead.
        Assert.Equal(expectedPath, error.Path);
        Assert.Equal(DataFolderProblem.NotWritable, error.Problem);
        Assert.StartsWith(detail, error.Detail, StringComparison.Ordinal);
        Assert.IsAssignableFrom<IOException>(error.InnerException);
    }

    /// <summary>
    /// Only an absolute path is followed; an unset, blank or relative value falls back to
    /// .local/share in the user's home.
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/app")]
    [InlineData("", "~/.local/share/app")]
    [InlineData("   ", "~/.local/share/app")]
    [InlineData("relative/share", "~/.local/share/app")]
    [InlineData(null, "~/.local/share/app")]
    public void The_current_users_folder_follows_an_absolute_xdg_data_home(string? xdg, string expected)
    {
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

            // The tilde stands for this user's real home, so the expected paths hold for any
            // account; the first case has none and stays as it is.
            Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), DataPaths.ForCurrentUser("app").Root);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    /// <summary>
    /// Each row holds a label, a cause and the expected detail. A quoted path after the reason is
    /// cut off and a full stop added, a reason that ends in one gets no second, and a message with
    /// nothing before the path is kept whole.
    /// </summary>
    public static TheoryData<string, Exception, string> Causes => new()
    {
        { "access denied", new UnauthorizedAccessException("Access to the path '/d/app' is denied."), "cannot be written (permission denied)." },
        { "path after the reason", new IOException("Read-only file system : '/d/app'"), "cannot be written (Read-only file system)." },
        { "plain reason", new IOException("No space left on device."), "cannot be written (No space left on device)." },
        { "path first", new IOException(" : 'x'"), "cannot be written ( : 'x')." },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_write_failure_says_why_without_repeating_the_path(string kind, Exception cause, string detail)
    {
        DataFolderException error = DataFolderException.NotWritable("/d/app", "cannot be written", cause);

        // The label serves as the failure message, to tell which row broke.
        Assert.True(detail == error.Detail, kind);
        Assert.Equal($"/d/app: {detail}", error.Message);
        Assert.Same(cause, error.InnerException);
        Assert.Equal(DataFolderProblem.NotWritable, error.Problem);
    }
}
