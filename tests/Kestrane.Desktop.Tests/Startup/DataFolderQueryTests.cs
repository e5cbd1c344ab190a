using System.Diagnostics;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// scripts/run asks the built app for its data folder (scripts/lib/common.sh, app_data_folder) instead of working it
/// out again: whatever XDG_DATA_HOME holds, the folder the script is told is the one the app then writes.
/// </summary>
public sealed class DataFolderQueryTests : IDisposable
{
    private const int NoDisplayExitCode = 2;

    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-data-query-").FullName;

    // XDG_DATA_HOME (null: not set; "{root}" stands for an absolute folder) and the data folder under the temp root.
    [Theory]
    [InlineData(null, "home/.local/share/kestrane-assessment")]
    [InlineData("", "home/.local/share/kestrane-assessment")]
    [InlineData("  ", "home/.local/share/kestrane-assessment")]
    [InlineData("relative/data", "home/.local/share/kestrane-assessment")]
    [InlineData("{root}/xdg", "xdg/kestrane-assessment")]
    public void The_script_is_told_the_folder_the_app_writes(string? dataHome, string expected)
    {
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        string? xdg = dataHome?.Replace("{root}", _root, StringComparison.Ordinal);
        string app = Path.Combine(AppContext.BaseDirectory, "Kestrane.Desktop.dll");
        string common = Path.Combine(Repository.Root(), "scripts", "lib", "common.sh");

        (int exitCode, string output, string error) = Run(home, xdg, "bash", "-c", "source \"$0\"; app_data_folder \"$@\"", common, Dotnet.Host(), app);

        Assert.True(exitCode == 0, error);
        string told = output.TrimEnd('\n');
        Assert.Equal(Path.Combine(_root, expected), told);
        Assert.Equal([home], Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories));

        (exitCode, _, error) = Run(home, xdg, Dotnet.Host(), app);

        Assert.True(exitCode == NoDisplayExitCode, error);
        Assert.True(File.Exists(Path.Combine(told, "logs", "kestrane.log")), $"The app wrote no log in {told}.");
        Assert.True(File.Exists(Path.Combine(told, "store.db")), $"The app keeps no store in {told}.");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Without a display, in the temp root, so a relative XDG_DATA_HOME would land there if anything took it.
    private (int ExitCode, string Output, string Error) Run(string home, string? dataHome, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { WorkingDirectory = _root };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        if (dataHome is not null)
        {
            start.Environment["XDG_DATA_HOME"] = dataHome;
        }

        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return ChildProcess.Run(start, TimeSpan.FromSeconds(60));
    }
}
