namespace Kestrane.Engine.Storage;

/// <summary>
/// Writes the user's home folder as "~" in paths and messages shown or logged, so they do not carry the account
/// name.
/// </summary>
public static class HomeFolder
{
    /// <summary><paramref name="text"/> with every path inside the home folder, and the home folder itself, written from "~".</summary>
    public static string Hide(string text) => Hide(text, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Hide(string text, string home)
    {
        ArgumentNullException.ThrowIfNull(text);
        home = home.TrimEnd(Path.DirectorySeparatorChar);
        if (home.Length == 0)
        {
            return text;
        }

        return text == home ? "~" : text.Replace(home + Path.DirectorySeparatorChar, "~" + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
