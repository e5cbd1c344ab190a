using System.Runtime.CompilerServices;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// Compares a picture (or a part of it) with References/&lt;name&gt;.png. A pixel differs when any channel is off by
/// more than <c>channelTolerance</c>; the picture matches while at most <c>maxDifferent</c> of its pixels differ.
/// Every actual picture is written to the temp folder, so a new or changed reference can be reviewed and copied in;
/// KESTRANE_UPDATE_REFERENCES=1 writes them into References directly.
/// </summary>
internal static class PixelAssert
{
    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "kestrane-pixel-tests");

    public static Texture Crop(Texture source, int x, int y, int width, int height)
    {
        var part = new Texture(width, height);
        for (int row = 0; row < height; row++)
        {
            source.Pixels.Slice((((y + row) * source.Width) + x) * 4, width * 4).CopyTo(part.Pixels.Slice(row * width * 4, width * 4));
        }

        part.Apply();
        return part;
    }

    public static void MatchesReference(Texture actual, string name, int channelTolerance = 24, double maxDifferent = 0.01, [CallerFilePath] string caller = "")
    {
        Directory.CreateDirectory(OutputFolder);
        string actualPath = Path.Combine(OutputFolder, name + ".png");
        File.WriteAllBytes(actualPath, TextureCodec.EncodePng(actual));
        string reference = Path.Combine(Path.GetDirectoryName(caller)!, "..", "References", name + ".png");
        if (Environment.GetEnvironmentVariable("KESTRANE_UPDATE_REFERENCES") == "1")
        {
            // Deliberate re-baselining: write the new picture, then review the diff before committing it.
            File.Copy(actualPath, reference, overwrite: true);
        }

        Assert.True(File.Exists(reference), $"No reference picture '{name}.png': review {actualPath} and copy it into tests/Kestrane.Desktop.Tests/References.");

        using Texture expected = TextureCodec.Decode(File.ReadAllBytes(reference));
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        double share = DifferentShare(expected, actual, channelTolerance);
        Assert.True(share <= maxDifferent, $"'{name}' differs from its reference in {share:P2} of its pixels (allowed {maxDifferent:P2}); actual at {actualPath}.");
    }

    public static double DifferentShare(Texture a, Texture b, int channelTolerance)
    {
        ReadOnlySpan<byte> pa = a.Pixels, pb = b.Pixels;
        int different = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            if (Math.Abs(pa[i] - pb[i]) > channelTolerance || Math.Abs(pa[i + 1] - pb[i + 1]) > channelTolerance ||
                Math.Abs(pa[i + 2] - pb[i + 2]) > channelTolerance)
            {
                different++;
            }
        }

        return different / (double)(pa.Length / 4);
    }
}
