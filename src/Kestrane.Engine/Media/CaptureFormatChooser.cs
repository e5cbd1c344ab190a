/*
 * Selects a camera format in one pass over the list, keeping the best candidate so far. Choose
 * drops formats that are unreadable or have no size, and IsBetter ranks the rest, using Distance
 * for the size step. The result is null when nothing usable is listed.
 */
using FlashCap;

namespace Kestrane.Engine.Media;

/// <summary>
/// Picks the capture format closest to a requested frame size among those the decoder can read. A usable frame
/// rate (15 fps or more) matters most, then the size (summed distance of both sides), then the higher rate.
/// </summary>
internal static class CaptureFormatChooser
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    public static VideoCharacteristics? Choose(IReadOnlyList<VideoCharacteristics> formats, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(formats);
        // Each side falls back on its own, so a request of 640×0 looks for 640×720.
        int width = requestedWidth > 0 ? requestedWidth : DefaultWidth;
        int height = requestedHeight > 0 ? requestedHeight : DefaultHeight;
        VideoCharacteristics? best = null;
        for (int i = 0; i < formats.Count; i++)
        {
            VideoCharacteristics candidate = formats[i];
            if (!IsReadable(candidate.PixelFormat) || candidate.Width <= 0 || candidate.Height <= 0)
            {
                continue;
            }

            // A full tie keeps the earlier format, because IsBetter needs a strict gain.
            if (best is null || IsBetter(candidate, best, width, height))
            {
                best = candidate;
            }
        }

        return best;
    }

    private static bool IsReadable(PixelFormats format) => format is PixelFormats.JPEG or PixelFormats.PNG or PixelFormats.RGB24
        or PixelFormats.RGB32 or PixelFormats.ARGB32 or PixelFormats.YUYV or PixelFormats.UYVY or PixelFormats.NV12;

    private static bool IsBetter(VideoCharacteristics candidate, VideoCharacteristics best, int width, int height)
    {
        double fps = candidate.FramesPerSecond;
        double bestFps = best.FramesPerSecond;
        // Decides only when one of the two reaches 15 fps: 1920×1080 at 30 beats an exact 1280×720
        // at 10. If both are slower, size still comes first.
        if ((fps >= 15) != (bestFps >= 15))
        {
            return fps >= 15;
        }

        long distance = Distance(candidate, width, height);
        long bestDistance = Distance(best, width, height);
        if (distance != bestDistance)
        {
            return distance < bestDistance;
        }

        return fps > bestFps;
    }

    /// <summary>
    /// For a 1280×720 request, 1920×1080 scores 640 + 360 = 1000 and 640×480 scores 640 + 240 =
    /// 880, so the smaller one wins.
    /// </summary>
    private static long Distance(VideoCharacteristics format, int width, int height)
        => Math.Abs((long)format.Width - width) + Math.Abs((long)format.Height - height);
}
