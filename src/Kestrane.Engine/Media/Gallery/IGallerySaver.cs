namespace Kestrane.Engine.Media.Gallery;

/// <summary>Stores pictures, and documents beside them, in the user's picture gallery.</summary>
public interface IGallerySaver
{
    /// <summary>
    /// Stores <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="album"/> and calls
    /// <paramref name="callback"/> once, on the main thread, with whether it worked and the stored file's full path
    /// (empty on failure). Album and name may hold any text; they are made safe for the file system, and an existing
    /// picture is never replaced. The array must not change until the callback. The task completes when the file
    /// work is done, before the callback runs.
    /// </summary>
    Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback);

    /// <summary>
    /// Stores <paramref name="files"/> as a set: each as <paramref name="stem"/> plus its extension, all under the
    /// same name, so a name already taken by any of them moves all of them to the same " (2)" name. Either every file
    /// is stored or none is (a maker that throws fails the set). <paramref name="callback"/> is called once, on the
    /// main thread, with whether it worked and the stored paths in the order of <paramref name="files"/> (empty on
    /// failure). An empty set, or extensions that repeat or are not a dot and letters or digits, are refused with an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    Task Save(IReadOnlyList<GalleryFile> files, string album, string stem, Action<bool, IReadOnlyList<string>> callback);
}
