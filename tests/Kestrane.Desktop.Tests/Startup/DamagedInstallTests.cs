/*
 * Runs a private copy of the built app with one asset broken and checks how start-up reports it.
 * Each row of Damages drives one run: the test copies the output folder under a temporary root,
 * breaks the named path, starts the copy as a child process and compares exit code, standard error
 * and log. The build output itself is only read, so other tests keep a whole install.
 */
using System.Diagnostics;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// The app's own files damaged after it was installed: start-up ends with one message naming the file and saying to
/// install the app again, on standard error and in the log, never a stack trace, and exit code 3.
/// </summary>
public sealed class DamagedInstallTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-install-{Guid.NewGuid():N}");

    /// <summary>
    /// The label also steers the test: one starting with "damaged" has its file overwritten, any
    /// other has its path deleted. The path is relative to the app folder and appears unchanged in
    /// the expected message.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "missing regular font", "Assets/Fonts/DejaVuSans.ttf", "the font is missing." },
        { "damaged bold font", "Assets/Fonts/DejaVuSans-Bold.ttf", "the font cannot be read." },
        { "missing pictures folder", "Assets/Pictures", "the pictures folder is missing." },
    };

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_install_ends_with_one_message_naming_the_file(string damage, string path, string detail)
    {
        string app = Path.Combine(_root, "app");
        Copy(AppContext.BaseDirectory, app);
        string broken = Path.Combine(app, path);
        if (damage.StartsWith("damaged", StringComparison.Ordinal))
        {
            File.WriteAllText(broken, "not a font\n");
        }
        else if (Directory.Exists(broken))
        {
            Directory.Delete(broken, recursive: true);
        }
        else
        {
            // File.Delete does not throw when the file is absent, so a mistyped file name in a row
            // shows only in the assertions below.
            File.Delete(broken);
        }

        var start = new ProcessStartInfo(Dotnet.Host());
        start.ArgumentList.Add(Path.Combine(app, "Kestrane.Desktop.dll"));
        // With no display a whole install exits with 2 (see DataFolderQueryTests), so the 3
        // expected below can be told apart from that.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // The copy lies directly under this home, which is why the message starts with ~/app/.
        start.Environment["HOME"] = _root;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        (int exitCode, _, string error) = ChildProcess.Run(start, TimeSpan.FromSeconds(60));

        // Paths are shown with the home folder as ~.
        string expected = $"~/app/{path}: {detail} The app's own files are damaged: install the app again.";
        Assert.Equal(3, exitCode);
        // Comparing the full list makes one extra line, such as a stack frame, fail the test; the
        // log may hold other lines, so it is only searched.
        Assert.Equal([expected], error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, File.ReadAllText(Path.Combine(_root, "data", "kestrane-assessment", "logs", "kestrane.log")), StringComparison.Ordinal);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create the target's folder.
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
