namespace Kestrane.Engine.Imaging;

/// <summary>
/// Pixels decoded from a downloaded picture: RGBA, 8 bits per channel, unpremultiplied, rows from the bottom
/// (row 0 is the picture's lowest row), <c>Width * 4</c> bytes per row with no padding.
/// </summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes for {width}x{height} RGBA, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

#pragma warning disable CA1819 // The pixel buffer is handed over as is; copying it would double the memory of every picture.
    public byte[] Pixels { get; }
#pragma warning restore CA1819
}
