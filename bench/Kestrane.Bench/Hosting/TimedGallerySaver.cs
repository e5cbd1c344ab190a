using System.Diagnostics;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// The real gallery saver, remembering the last save's picture size (its first file), its task and when the whole set
/// was written: every file of it (the JPEG is encoded on the worker as it is written) with all the set's fsyncs.
/// </summary>
internal sealed class TimedGallerySaver(IGallerySaver inner) : IGallerySaver
{
    public int LastSize { get; private set; }

    public Task? LastSave { get; private set; }

    /// <summary><see cref="Stopwatch.GetTimestamp"/> when the last save's file was in place.</summary>
    public long LastWritten { get; private set; }

    public bool LastSucceeded { get; private set; }

    public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(fileName);
        return Save([new GalleryFile(Path.GetExtension(fileName), () => bytes)], album, Path.ChangeExtension(fileName, null), (ok, paths) => callback(ok, ok ? paths[0] : string.Empty));
    }

    public Task Save(IReadOnlyList<GalleryFile> files, string album, string stem, Action<bool, IReadOnlyList<string>> callback)
    {
        ArgumentNullException.ThrowIfNull(files);
        LastSize = 0;
        GalleryFile[] measured = [.. files.Select((f, i) => new GalleryFile(f.Extension, () =>
        {
            byte[] bytes = f.Bytes();
            LastSize = i == 0 ? bytes.Length : LastSize; // the picture's size, as before
            return bytes;
        }))];
        LastSave = inner.Save(measured, album, stem, callback).ContinueWith(
            t =>
            {
                LastWritten = Stopwatch.GetTimestamp();
                LastSucceeded = t.IsCompletedSuccessfully;
            },
            TaskScheduler.Default);
        return LastSave;
    }
}
