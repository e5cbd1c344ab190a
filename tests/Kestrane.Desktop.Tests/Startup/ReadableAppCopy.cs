using System.Runtime.Versioning;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// The built app, copied on first use into a temp folder that every user may read (folders 0755, files 0644), so
/// that a start-up run as another user can load it wherever the tests were built: a clone in a private folder
/// (a 0700 temp folder or root's home) is out of that user's reach. Shared by one test class and deleted after it.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadableAppCopy : IDisposable
{
    private const UnixFileMode ReadableFile = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode ReadableFolder = ReadableFile | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly Lazy<string> _folder = new(CopyBuiltApp);

    /// <summary>The folder holding the copy, made on first use.</summary>
    public string Folder => _folder.Value;

    public void Dispose()
    {
        if (_folder.IsValueCreated)
        {
            Directory.Delete(_folder.Value, recursive: true);
        }
    }

    private static string CopyBuiltApp()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kestrane-app-{Guid.NewGuid():N}");
        Copy(new DirectoryInfo(AppContext.BaseDirectory), folder);
        return folder;
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, ReadableFolder); // set outright: the creation mode is narrowed by the umask
        foreach (FileInfo file in from.EnumerateFiles())
        {
            File.SetUnixFileMode(file.CopyTo(Path.Combine(to, file.Name)).FullName, ReadableFile);
        }

        foreach (DirectoryInfo folder in from.EnumerateDirectories())
        {
            Copy(folder, Path.Combine(to, folder.Name));
        }
    }
}
