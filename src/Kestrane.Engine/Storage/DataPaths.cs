namespace Kestrane.Engine.Storage;

/// <summary>
/// Where the app keeps its files: one root folder, named by the host, in the user's data folder
/// (<c>$XDG_DATA_HOME/&lt;name&gt;</c>, else <c>~/.local/share/&lt;name&gt;</c>). Tests pass a temp root.
/// </summary>
public sealed class DataPaths
{
    public DataPaths(string root)
    {
        // Stryker disable once Statement : Path.GetFullPath refuses a null or empty path with the same exceptions
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>YAML files here override the shipped settings assets of the same name (deployment values live here).</summary>
    public string SettingsOverrides => Path.Combine(Root, "Settings");

    /// <summary>The persistent key-value store.</summary>
    public string StoreFile => Path.Combine(Root, "store.db");

    public string Logs => Path.Combine(Root, "logs");

    /// <summary>The file whose lock says which process has the folder (<see cref="DataFolderLock"/>).</summary>
    public string LockFile => Path.Combine(Root, "app.lock");

    /// <param name="folderName">The app's folder in the user's data folder.</param>
    public static DataPaths ForCurrentUser(string folderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataPaths(Path.Combine(baseFolder, folderName));
    }

    /// <summary>
    /// Creates the root and its sub-folders if missing and checks that the app can use them: throws
    /// <see cref="DataFolderException"/> naming the first path that is a file where a folder belongs, or that cannot be
    /// created, or (the root and the logs, where the app writes) written. The settings folder is only read.
    /// </summary>
    public void EnsureCreated()
    {
        EnsureLogsCreated();
        EnsureFolder(SettingsOverrides, writable: false);
    }

    /// <summary>The part of <see cref="EnsureCreated"/> the log needs, so the log can open before the rest is checked.</summary>
    public void EnsureLogsCreated()
    {
        EnsureRootCreated();
        EnsureFolder(Logs, writable: true);
    }

    /// <summary>The root alone, checked as <see cref="EnsureCreated"/> checks it: what the folder's lock needs.</summary>
    public void EnsureRootCreated() => EnsureFolder(Root, writable: true);

    private static void EnsureFolder(string path, bool writable)
    {
        if (File.Exists(path))
        {
            throw DataFolderException.FileInTheWay(path);
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw FileAbove(path) is string file
                ? DataFolderException.FileInTheWay(file)
                : DataFolderException.NotWritable(path, "the folder cannot be created", ex);
        }

        if (writable)
        {
            ProbeWrite(path);
        }
    }

    /// <summary>
    /// Creating and deleting a file is the only sure test: permission bits, ACLs and read-only mounts all answer it,
    /// and it fails here rather than later in the middle of saving the user's data.
    /// </summary>
    private static void ProbeWrite(string folder)
    {
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw DataFolderException.NotWritable(folder, "the folder cannot be written", ex);
        }
    }

    /// <summary>The nearest existing ancestor of <paramref name="path"/> when it is a file, else null.</summary>
    private static string? FileAbove(string path)
    {
        for (string? at = Path.GetDirectoryName(path); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at;
            }

            // Stryker disable once Block : a folder's ancestors are all folders, so the walk would find no file above it either
            if (Directory.Exists(at))
            {
                return null;
            }
        }

        return null;
    }
}
