namespace Kestrane.Engine.Storage;

/// <summary>
/// Where the app keeps its files: one root folder in the user's data folder
/// (<c>$XDG_DATA_HOME/kestrane-assessment</c>, else <c>~/.local/share/kestrane-assessment</c>). Tests pass a temp root.
/// </summary>
public sealed class DataPaths
{
    public const string FolderName = "kestrane-assessment";

    public DataPaths(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>YAML files here override the shipped settings assets of the same name (deployment values live here).</summary>
    public string SettingsOverrides => Path.Combine(Root, "Settings");

    /// <summary>The persistent key-value store.</summary>
    public string StoreFile => Path.Combine(Root, "store.db");

    public string Logs => Path.Combine(Root, "logs");

    public static DataPaths ForCurrentUser()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataPaths(Path.Combine(baseFolder, FolderName));
    }

    /// <summary>Creates the root and its sub-folders if missing.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(SettingsOverrides);
        Directory.CreateDirectory(Logs);
    }
}
