using FlashCap;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// Picks a capture format for a requested frame size among those the decoder can read. A usable frame rate (15 fps
/// or more) matters most; then the smallest format that covers both requested sides (so the picture is never
/// enlarged), or, when none does, the largest; then the higher rate.
/// </summary>
internal static class CaptureFormatChooser
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    public static VideoCharacteristics? Choose(IReadOnlyList<VideoCharacteristics> formats, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(formats);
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
        if ((fps >= 15) != (bestFps >= 15))
        {
            return fps >= 15;
        }

        bool covers = Covers(candidate, width, height);
        if (covers != Covers(best, width, height))
        {
            return covers;
        }

        long area = (long)candidate.Width * candidate.Height;
        long bestArea = (long)best.Width * best.Height;
        if (area != bestArea)
        {
            // Stryker disable once Equality : the areas differ here, so the equal case never comes up
            return covers ? area < bestArea : area > bestArea;
        }

        return fps > bestFps;
    }

    private static bool Covers(VideoCharacteristics format, int width, int height) => format.Width >= width && format.Height >= height;
}
