namespace Kestrane.Engine.Tests.Storage;

/// <summary>The files this process holds open, from the kernel's own list (Linux).</summary>
internal static class OpenFiles
{
    /// <summary>Open files under <paramref name="folder"/>, by full path.</summary>
    public static string[] Under(string folder)
    {
        string prefix = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var open = new List<string>();
        foreach (string link in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(link).LinkTarget is string target && target.StartsWith(prefix, StringComparison.Ordinal))
                {
                    open.Add(target);
                }
            }
            catch (IOException)
            {
                // Closed between the listing and the look-up.
            }
        }

        return [.. open];
    }
}
