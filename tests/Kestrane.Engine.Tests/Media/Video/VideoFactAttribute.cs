using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrane.Engine.Media.Video;

namespace Kestrane.Engine.Tests.Media.Video;

/// <summary>A test that decodes real video: skipped, with the reason, where libvlc (or ffmpeg, to make the video) is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute(bool needsFfmpeg = true, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!NativeLibrary.TryLoad(VideoService.DefaultLibraryName, out _))
        {
            Skip = $"{VideoService.DefaultLibraryName} is missing: install libvlc5 vlc-plugin-base (apt).";
        }
        else if (needsFfmpeg && !HasFfmpeg)
        {
            Skip = "ffmpeg is missing (apt install ffmpeg): it makes the test video.";
        }
    }

    public static bool HasFfmpeg => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, "ffmpeg")));
}
