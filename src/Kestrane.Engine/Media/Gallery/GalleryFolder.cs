namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// Finds the user's Pictures folder: <c>XDG_PICTURES_DIR</c> from the environment, else from
/// <c>user-dirs.dirs</c> in the configuration folder (<c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>), else
/// <c>~/Pictures</c>. A setting that points at the home folder itself means "no Pictures folder" and is skipped.
/// </summary>
public static class GalleryFolder
{
    private const string Variable = "XDG_PICTURES_DIR";

    public static string ForCurrentUser()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string configFolder = !string.IsNullOrWhiteSpace(configHome) && Path.IsPathRooted(configHome)
            ? configHome
            : Path.Combine(home, ".config");
        string userDirs = Path.Combine(configFolder, "user-dirs.dirs");
        string? fileText = null;
        try
        {
            fileText = File.Exists(userDirs) ? File.ReadAllText(userDirs) : null;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return Resolve(home, Environment.GetEnvironmentVariable(Variable), fileText);
    }

    /// <summary>The folder from an environment value and the text of a <c>user-dirs.dirs</c> file (either may be null).</summary>
    internal static string Resolve(string home, string? environmentValue, string? userDirsText)
    {
        string? chosen = Usable(Expand(environmentValue, home), home);
        if (chosen is null && userDirsText is not null)
        {
            foreach (string line in userDirsText.Split('\n'))
            {
                string trimmed = line.Trim();
                if (trimmed.StartsWith(Variable + "=", StringComparison.Ordinal))
                {
                    chosen = Usable(Expand(trimmed[(Variable.Length + 1)..].Trim('"'), home), home);
                }
            }
        }

        return chosen ?? Path.Combine(home, "Pictures");
    }

    // The file format allows only "$HOME/..." or an absolute path.
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        foreach (string prefix in (string[])["$HOME", "${HOME}"])
        {
            if (value == prefix || value.StartsWith(prefix + "/", StringComparison.Ordinal))
            {
                return home + value[prefix.Length..];
            }
        }

        return value;
    }

    private static string? Usable(string? folder, string home)
    {
        if (folder is null || !Path.IsPathRooted(folder))
        {
            return null;
        }

        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return string.Equals(full, Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)), StringComparison.Ordinal) ? null : full;
    }
}
