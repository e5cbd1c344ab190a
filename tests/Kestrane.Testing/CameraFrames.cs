using Kestrane.Engine.Media.Camera;

namespace Kestrane.Testing;

/// <summary>
/// Renders a virtual camera's picture straight into a frame buffer (RGBA, rows bottom to top, as the sensor delivers
/// it) and reads it back in upright coordinates: x to the right, y down from the top of the upright picture.
/// </summary>
public static class CameraFrames
{
    public static byte[] Render(CameraPicture picture, double seconds, CameraLayout layout)
    {
        byte[] frame = new byte[layout.Width * layout.Height * 4];
        picture.Render(seconds, layout, frame);
        return frame;
    }

    /// <summary>The colour at upright (x, y), y down from the top.</summary>
    public static (byte R, byte G, byte B) Upright(byte[] frame, CameraLayout layout, int x, int y)
    {
        (int sx, int sy) = SensorPixel(layout, x, layout.UprightHeight - 1 - y);
        int i = ((sy * layout.Width) + sx) * 4;
        return (frame[i], frame[i + 1], frame[i + 2]);
    }

    /// <summary>
    /// The sensor's pixel (column, row from the bottom) that shows at upright (x, row from the bottom): undoes the
    /// clockwise turn, then the row flip.
    /// </summary>
    public static (int X, int Y) SensorPixel(CameraLayout layout, int x, int fromBottom)
    {
        int w = layout.Width;
        int h = layout.Height;
        (int sx, int sy) = layout.RotationAngle switch
        {
            90 => (w - 1 - fromBottom, x),
            180 => (w - 1 - x, h - 1 - fromBottom),
            270 => (fromBottom, h - 1 - x),
            _ => (x, fromBottom),
        };
        return (sx, layout.VerticallyMirrored ? h - 1 - sy : sy);
    }
}
