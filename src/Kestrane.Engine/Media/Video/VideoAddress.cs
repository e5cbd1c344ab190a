using LibVLCSharp.Shared;
using VlcMedia = LibVLCSharp.Shared.Media;

namespace Kestrane.Engine.Media.Video;

/// <summary>Reads a video address: an http(s) or file URL, or a local path. Nothing else is handed to libvlc.</summary>
internal static class VideoAddress
{
    /// <summary>libvlc's media for the address, or null for a scheme it must not open (only http, https and file are allowed).</summary>
    public static VlcMedia? CreateMedia(LibVLC library, string address, bool loop)
    {
        string[] options = loop ? [":input-repeat=65535"] : [];
        if (TryUrl(address, out Uri? url))
        {
            return url.Scheme is "http" or "https" or "file" ? new VlcMedia(library, url, options) : null;
        }

        return new VlcMedia(library, Path.GetFullPath(address), FromType.FromPath, options);
    }

    /// <summary>The address as logged: no query, fragment or user part (they may carry tokens), a path only by file name.</summary>
    public static string Describe(string address)
    {
        if (TryUrl(address, out Uri? url) && url.Scheme != "file")
        {
            return $"{url.Scheme}://{url.Host}{url.AbsolutePath}";
        }

        string path = url?.LocalPath ?? address;
        return Path.GetFileName(path);
    }

    // A rooted path is no URL even though the parser would take "/x" as file:///x.
    private static bool TryUrl(string address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? url)
    {
        url = null;
        return !Path.IsPathRooted(address) && Uri.TryCreate(address, UriKind.Absolute, out url);
    }
}
