/*
 * Holds a private copy of one RGBA frame and writes it out on each render, whatever the time.
 * Equal sizes take a straight byte copy; others go through nearest-pixel sampling. Only the
 * layout's width and height are read, so the content must already be turned and flipped as the
 * sensor delivers it.
 */
namespace Kestrane.Engine.Media.Camera;

/// <summary>Fixed frame content, copied as is (or scaled to the nearest pixel when the feed's size differs).</summary>
internal sealed class PixelsCameraPicture : CameraPicture
{
    private readonly byte[] _pixels;
    private readonly int _width;
    private readonly int _height;

    public PixelsCameraPicture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        _width = width;
        _height = height;
        _pixels = rgba.ToArray();
    }

    internal override bool IsAnimated => false;

    private protected override void RenderCore(double seconds, CameraLayout layout, Span<byte> pixels)
    {
        if (layout.Width == _width && layout.Height == _height)
        {
            _pixels.CopyTo(pixels);
            return;
        }

        // Viewing four bytes as one uint moves a whole pixel per assignment.
        ReadOnlySpan<uint> source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_pixels);
        Span<uint> target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        for (int y = 0; y < layout.Height; y++)
        {
            // Rounds down, so the index stays below the source height: 2 rows stretched to 4 give
            // 0, 0, 1, 1. The long product cannot overflow.
            int sy = (int)((long)y * _height / layout.Height);
            for (int x = 0; x < layout.Width; x++)
            {
                target[(y * layout.Width) + x] = source[(sy * _width) + (int)((long)x * _width / layout.Width)];
            }
        }
    }
}
