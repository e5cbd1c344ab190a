using System.Diagnostics;
using Kestrane.Engine.Media;

namespace Kestrane.Bench.Hosting;

/// <summary>The real gallery saver, remembering the last save's size, its task and when the file was written.</summary>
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
        LastSize = bytes.Length;
        LastSave = inner.Save(bytes, album, fileName, callback).ContinueWith(
            t =>
            {
                LastWritten = Stopwatch.GetTimestamp();
                LastSucceeded = t.IsCompletedSuccessfully;
            },
            TaskScheduler.Default);
        return LastSave;
    }
}
