using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

/// <summary>
/// The set the gallery crash child saves, shared with the kill tests that check what it left (the child compiles this
/// file too). Each file's bytes show a file cut short.
/// </summary>
internal static class GalleryCrashSet
{
    public const string Album = "Kestrane";
    public const string Stem = "report";

    public static readonly byte[] picture = Pattern(16 * 1024, 7);
    public static readonly byte[] document = Pattern(24 * 1024, 13);

    public static GalleryFile[] Files() => [new(".jpg", () => picture), new(".pdf", () => document)];

    private static byte[] Pattern(int length, int step)
    {
        byte[] bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)((i * step) % 251);
        }

        return bytes;
    }
}
