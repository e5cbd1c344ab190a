/*
 * Checks the pixel store of Texture, the lifetime of its GPU copy, the PNG and JPEG codec, and the
 * headless backend. Pixels are four RGBA bytes each, with row zero at the bottom, and the codec
 * tests depend on that order. Writing pixels leaves Version alone, while Apply, a resize to a new
 * size and a read-back raise it. The tests share no state, and each creates its own pictures.
 */
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, 5)]
    [InlineData(5, -1)]
    public void Pictures_need_a_positive_size(int width, int height)
    {
        ArgumentOutOfRangeException texture = Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(width, height));
        Assert.Contains($"not {width}×{height}", texture.Message);
        ArgumentOutOfRangeException target = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));
        Assert.Contains($"not {width}×{height}", target.Message);
        // Resize is tried on a valid picture, so that the last check can show that a refused size
        // leaves the old 2×2 in place.
        using var resized = new Texture(2, 2);
        ArgumentOutOfRangeException resize = Assert.Throws<ArgumentOutOfRangeException>(() => resized.Resize(width, height));
        Assert.Contains($"not {width}×{height}", resize.Message);
        Assert.Equal((2, 2), (resized.Width, resized.Height));
    }

    /// <summary>
    /// A 4×2 picture has x from 0 to 3 and y from 0 to 1. Each case is one step past one of its
    /// four sides.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 2)]
    public void Pixels_outside_the_picture_are_refused(int x, int y)
    {
        using var texture = new Texture(4, 2);

        ArgumentOutOfRangeException get = Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
        Assert.Contains($"Pixel ({x}, {y}) is outside the 4×2 texture", get.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color4.White));
    }

    [Fact]
    public void Pixels_are_rgba_bytes_row_by_row_from_the_bottom()
    {
        using var texture = new Texture(3, 2);
        int version = texture.Version;

        texture.Fill(Color4.FromBytes(1, 2, 3, 4));
        texture.SetPixel(2, 1, Color4.FromBytes(10, 20, 30, 40));

        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4], texture.Pixels[..8].ToArray());
        // Pixel (2, 1) starts at byte (1 × 3 + 2) × 4 = 20 and is the last of the 24 bytes.
        Assert.Equal([10, 20, 30, 40], texture.Pixels[20..].ToArray());
        Assert.Equal(Color4.FromBytes(10, 20, 30, 40), texture.GetPixel(2, 1));
        Assert.Equal(Color4.FromBytes(1, 2, 3, 4), texture.GetPixel(0, 1));
        // Two writes leave the version as it was. Only Apply announces them, so many edits can
        // count as one change.
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);
        Assert.True(texture.Smooth);
    }

    [Fact]
    public void Resizing_to_a_new_size_clears_the_picture_and_to_the_same_size_keeps_it()
    {
        using var texture = new Texture(2, 2);
        texture.Fill(Color4.White);
        int version = texture.Version;

        texture.Resize(2, 2);
        Assert.Equal(Color4.White, texture.GetPixel(1, 1));
        // Resizing to the current size does nothing at all: the pixels stay and the version does
        // not move.
        Assert.Equal(version, texture.Version);

        texture.Resize(2, 3);
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        // 2 × 3 pixels of 4 bytes each.
        Assert.Equal(24, texture.Pixels.Length);
        Assert.Equal(Color4.Clear, texture.GetPixel(1, 2));
        Assert.Equal(version + 1, texture.Version);

        // Filled again so that white left over from before the next resize would show.
        texture.Fill(Color4.White);
        texture.Resize(3, 3);
        Assert.Equal(Color4.Clear, texture.GetPixel(2, 2));
    }

    [Fact]
    public void Disposing_releases_the_gpu_copy_once_and_refuses_further_use()
    {
        var gpu = new CountingDisposable();
        var texture = new Texture(2, 2) { GpuCopy = gpu };
        var targetGpu = new CountingDisposable();
        var target = new RenderTexture(2, 2) { GpuCopy = targetGpu };

        texture.Dispose();
        // The second call must do nothing, and the counters below would read 2 if it released the
        // copy again.
        texture.Dispose();
        target.Dispose();
        target.Dispose();

        Assert.Equal(1, gpu.Disposals);
        Assert.Equal(1, targetGpu.Disposals);
        Assert.True(texture.IsDisposed);
        Assert.True(target.IsDisposed);
        Assert.Null(texture.GpuCopy);
        Assert.Null(target.GpuCopy);
        // The getter itself throws, before Length is read. Length is there because a span cannot
        // be returned from the lambda as an object.
        Assert.Throws<ObjectDisposedException>(() => texture.Pixels.Length);
        Assert.Throws<ObjectDisposedException>(() => texture.GetPixel(0, 0));
        Assert.Throws<ObjectDisposedException>(() => texture.SetPixel(0, 0, Color4.White));
        Assert.Throws<ObjectDisposedException>(() => texture.Fill(Color4.White));
        Assert.Throws<ObjectDisposedException>(() => texture.Resize(3, 3));
    }

    [Fact]
    public void A_png_keeps_every_pixel_and_its_alpha_with_row_zero_at_the_bottom()
    {
        using var texture = new Texture(3, 2);
        texture.SetPixel(0, 0, Color4.FromBytes(255, 0, 0));
        // A half transparent pixel and the untouched ones show that colour and alpha survive
        // exactly. The picture differs from top to bottom, so a flipped row order would fail the
        // comparison of bytes.
        texture.SetPixel(2, 1, Color4.FromBytes(0, 0, 255, 128));
        texture.SetPixel(1, 1, Color4.FromBytes(10, 200, 30, 255));

        using Texture decoded = TextureCodec.Decode(TextureCodec.EncodePng(texture));

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(texture.Pixels.ToArray(), decoded.Pixels.ToArray());
    }

    [Fact]
    public void A_translucent_png_pixel_keeps_its_colour()
    {
        // 2×1: white at half alpha, then opaque red.
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4//9/w38Ghv8AHG8FfIm8ACwAAAAASUVORK5CYII=");

        using Texture decoded = TextureCodec.Decode(png);

        // The colour must come back not multiplied by its alpha. White at 128 would otherwise read
        // as (128, 128, 128, 128).
        Assert.Equal(Color4.FromBytes(255, 255, 255, 128), decoded.GetPixel(0, 0));
        Assert.Equal(Color4.FromBytes(255, 0, 0), decoded.GetPixel(1, 0));
    }

    [Fact]
    public void Jpeg_quality_is_held_between_1_and_100()
    {
        using var texture = new Texture(32, 32);
        for (int i = 0; i < 32 * 32; i++)
        {
            // The casts wrap at 256, which gives a busy pattern. A flat picture could encode to
            // the same bytes at different qualities and prove nothing.
            texture.SetPixel(i % 32, i / 32, Color4.FromBytes((byte)(i * 7), (byte)(i * 13), (byte)i));
        }

        Assert.Equal(TextureCodec.EncodeJpeg(texture, 1), TextureCodec.EncodeJpeg(texture, -20));
        Assert.Equal(TextureCodec.EncodeJpeg(texture, 100), TextureCodec.EncodeJpeg(texture, 250));
        // Qualities 1 and 2 must differ, which shows that the lower bound is really 1 and that the
        // equal results above come from clamping.
        Assert.NotEqual(TextureCodec.EncodeJpeg(texture, 2), TextureCodec.EncodeJpeg(texture, 1));
        Assert.Throws<ArgumentNullException>(() => TextureCodec.EncodeJpeg(null!, 75));
        Assert.Throws<ArgumentNullException>(() => TextureCodec.EncodePng(null!));
    }

    [Fact]
    public void A_jpeg_is_made_by_libjpeg_turbo_with_the_standard_tables_and_half_resolution_colour()
    {
        using var texture = new Texture(16, 8);
        for (int i = 0; i < 16 * 8; i++)
        {
            texture.SetPixel(i % 16, i / 16, Color4.FromBytes((byte)(i * 7), (byte)(i * 3), 200));
        }

        byte[] jpeg = TextureCodec.EncodeJpeg(texture, 75);

        // Skia's own encoder (the fallback) optimises its Huffman tables; libjpeg-turbo writes the standard ones.
        var segments = new List<(byte Marker, int Length)>();
        // Starts after the two-byte start marker and steps from segment to segment. The length is
        // big-endian and counts its own two bytes but not the marker's, hence the extra 2. It
        // stops at 0xDA, the start of scan, because compressed data follows there.
        for (int i = 2; jpeg[i] == 0xFF && jpeg[i + 1] != 0xDA; i += 2 + (jpeg[i + 2] << 8) + jpeg[i + 3])
        {
            segments.Add((jpeg[i + 1], (jpeg[i + 2] << 8) + jpeg[i + 3]));
        }

        // 0xC4 marks a Huffman table. Each segment has 2 length bytes, 1 byte of class and id, 16
        // code counts and then the symbols: 12 for a standard DC table gives 31, and 162 for an AC
        // table gives 181. The pair appears once for luma and once for chroma.
        Assert.Equal([31, 181, 31, 181], segments.Where(s => s.Marker == 0xC4).Select(s => s.Length));
        // 0xFFC0 opens the baseline frame header. Marker (2), length (2), precision (1), height
        // (2), width (2), component count (1) and the first component's id (1) put its sampling
        // factors at offset 11.
        int frame = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        Assert.Equal(0x22, jpeg[frame + 11]); // luma sampled 2×2 per chroma sample: 4:2:0
    }

    [Fact]
    public void Bytes_that_are_no_picture_or_one_over_the_limit_are_refused()
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => TextureCodec.Decode("not a picture"u8));
        // 8193 × 8192 is 67,117,056 pixels, just one column of 8,192 more than 64 × 1024 × 1024.
        InvalidDataException large = Assert.Throws<InvalidDataException>(() => TextureCodec.Decode(TestImages.OversizedPng()));

        Assert.Equal("The bytes are not a picture the decoder can read (PNG or JPEG expected).", e.Message);
        Assert.Equal("The bytes are a 8193×8192 picture, more than the 64 megapixels the decoder reads.", large.Message);
        // Empty input is refused with the same type of exception as unreadable bytes, so callers
        // need to handle only one.
        Assert.Throws<InvalidDataException>(() => TextureCodec.Decode([]));
    }

    [Fact]
    public void The_headless_backend_counts_clips_and_reads_back_transparent_pictures()
    {
        var backend = new HeadlessRenderBackend(30, 20, 2f);
        using var target = new RenderTexture(5, 4);
        using var destination = new Texture(5, 4);
        destination.Fill(Color4.White);
        using var small = new Texture(1, 1);
        int version = destination.Version;

        backend.BeginTarget(target);
        backend.SetClip(new Rect(1f, 1f, 2f, 2f));
        backend.SetClip(null);
        // This clip is left set on purpose, so that the null Clip checked below can only come from
        // EndTarget.
        backend.SetClip(new Rect(0f, 0f, 2f, 2f));
        Assert.Same(target, backend.CurrentTarget);
        backend.EndTarget();
        backend.ReadPixels(target, destination);
        // The destination has the wrong size here. ReadPixels resizes it to the 5×4 of the target
        // instead of refusing it.
        backend.ReadPixels(target, small);
        using Texture window = backend.CaptureSurface();

        // Every SetClip call counts, including the one with null, but the reset done by EndTarget
        // does not.
        Assert.Equal(3, backend.ClipChanges);
        Assert.Null(backend.Clip);
        Assert.Null(backend.CurrentTarget);
        Assert.Equal((5, 4), (destination.Width, destination.Height));
        // The destination was filled with white, so a clear pixel proves that the read-back
        // overwrote it.
        Assert.Equal(Color4.Clear, destination.GetPixel(4, 3));
        Assert.True(destination.Version > version, "the read-back marks the pixels changed");
        Assert.Equal((5, 4), (small.Width, small.Height));
        // The captured window has the 30×20 given to the constructor and is not multiplied by the
        // DPI scale of 2.
        Assert.Equal((30, 20, 2f), (window.Width, window.Height, backend.DpiScale));
        Assert.Throws<ArgumentNullException>(() => backend.ReadPixels(null!, destination));
        Assert.Throws<ArgumentNullException>(() => backend.ReadPixels(target, null!));
    }

    /// <summary>
    /// Stands in for a GPU copy and counts calls instead of ignoring repeats, so a double release
    /// becomes visible.
    /// </summary>
    private sealed class CountingDisposable : IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }
}
