using System.Runtime.InteropServices;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The gallery's crash-safe store of one file, step for step, done barely: the file, a manifest and a claim each
/// written and fsynced in a working folder, the folders fsynced after each rename, the file moved in under its name
/// and the album fsynced; seven fsyncs, as the app's save of one file makes.
/// </summary>
internal static partial class SafeStore
{
    private const int ReadOnly = 0;

    public static void Write(string album, string name, byte[] bytes)
    {
        string work = Path.Combine(album, ".bare-saving");
        Directory.CreateDirectory(work);
        string set = Path.Combine(work, Guid.NewGuid().ToString("N") + ".part");
        Directory.CreateDirectory(set);
        WriteFile(Path.Combine(set, "file.jpg"), bytes);
        WriteSynced(set, "manifest", name);
        string complete = set[..^".part".Length] + ".complete";
        Directory.Move(set, complete);
        SyncFolder(work);
        WriteSynced(complete, "claim", name);
        File.Move(Path.Combine(complete, "file.jpg"), Path.Combine(album, name), overwrite: false);
        SyncFolder(album);
        Directory.Delete(complete, recursive: true);
    }

    private static void WriteSynced(string folder, string name, string text)
    {
        string path = Path.Combine(folder, name);
        WriteFile(path + ".part", System.Text.Encoding.UTF8.GetBytes(text));
        File.Move(path + ".part", path, overwrite: true);
        SyncFolder(folder);
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        using FileStream stream = File.Create(path);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void SyncFolder(string folder)
    {
        int fd = Open(folder, ReadOnly);
        if (fd < 0)
        {
            throw new IOException("The folder could not be opened to sync it.");
        }

        try
        {
            _ = Fsync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
