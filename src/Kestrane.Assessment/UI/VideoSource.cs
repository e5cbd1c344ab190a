namespace Kestrane.Assessment.UI;

/// <summary>
/// Reads the video addresses that the localisation tables hold. Accepted: an http or https URL, a file URL, a rooted
/// path, or a path relative to the app's folder, such as "Assets/Videos/bone-ageing.mp4" (resolved against
/// <see cref="AppContext.BaseDirectory"/>, and refused when it climbs out of that folder). Any other scheme is
/// refused, so a table entry can never make the player open a device, a stream protocol or a share.
/// </summary>
public static class VideoSource
{
    /// <summary>The address to hand to the platform player, or false when <paramref name="address"/> is refused or empty.</summary>
    public static bool TryResolve(string address, string baseFolder, out string resolved)
    {
        ArgumentNullException.ThrowIfNull(baseFolder);
        resolved = string.Empty;
        address = address?.Trim() ?? string.Empty;
        if (address.Length == 0)
        {
            return false;
        }

        if (Path.IsPathRooted(address))
        {
            resolved = Path.GetFullPath(address);
            return true;
        }

        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? url))
        {
            if (url.Scheme is "http" or "https" or "file")
            {
                resolved = address;
                return true;
            }

            return false;
        }

        string root = Path.GetFullPath(baseFolder);
        string full = Path.GetFullPath(Path.Combine(root, address));
        string inside = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
        {
            return false;
        }

        resolved = full;
        return true;
    }

    /// <summary>
    /// The address as logged: a URL without its user part, query or fragment (they may carry tokens), a rooted path or
    /// file URL by its file name only (folders may name the user), a path inside the app's folder as it stands.
    /// </summary>
    public static string Describe(string address)
    {
        address ??= string.Empty;

        // Stryker disable once Block : a rooted path also reads as a file URL, which is logged by the same file name
        if (Path.IsPathRooted(address))
        {
            return Path.GetFileName(address);
        }

        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? url))
        {
            return url.Scheme switch
            {
                "http" or "https" => url.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped),
                "file" => Path.GetFileName(url.LocalPath),
                _ => url.Scheme + ":...",
            };
        }

        return address;
    }
}
