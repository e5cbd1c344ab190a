using System.Runtime.InteropServices;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// The two file-system steps a whole set rests on: a rename that never replaces a file (so a name is taken only with
/// its full content, in one step) and a folder sync (so a rename survives a power cut).
/// </summary>
internal static partial class GalleryDisk
{
    private const int CurrentFolder = -100;
    private const uint NoReplace = 1;
    private const int Exists = 17;
    private const int NotSupported = 22;
    private const int NoSuchCall = 38;

    /// <summary>Moves <paramref name="source"/> to <paramref name="target"/>; false, and nothing moved, when the target exists.</summary>
    public static bool TryMoveNoReplace(string source, string target)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere a move without overwrite is the system's own no-replace rename.
            return TryMoveWithoutOverwrite(source, target);
        }

        if (RenameAt2(CurrentFolder, source, CurrentFolder, target, NoReplace) == 0)
        {
            return true;
        }

        int error = Marshal.GetLastPInvokeError();
        return error switch
        {
            Exists => false,
            // A file system without the flag: .NET's move links, then unlinks, which also never replaces.
            NotSupported or NoSuchCall => TryMoveWithoutOverwrite(source, target),
            _ => throw new IOException("The rename failed.", error),
        };
    }

    /// <summary>Writes a folder's entries to disk; a no-op where folders cannot be opened for it.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int descriptor = Open(folder, 0);
        if (descriptor < 0)
        {
            throw new IOException("The folder could not be opened to sync it.", Marshal.GetLastPInvokeError());
        }

        try
        {
            if (Fsync(descriptor) != 0)
            {
                throw new IOException("The folder could not be synced.", Marshal.GetLastPInvokeError());
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    private static bool TryMoveWithoutOverwrite(string source, string target)
    {
        try
        {
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (IOException) when (Path.Exists(target) && Path.Exists(source))
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int sourceFolder, string source, int targetFolder, string target, uint flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
