using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrane.Engine.Storage;

/// <summary>
/// One process per data folder: an exclusive lock on <see cref="DataPaths.LockFile"/>, held until
/// <see cref="Dispose"/>. The lock is the kernel's (flock), tied to the open file, so it goes with the process
/// however that ends, a crash or SIGKILL included: no stale lock is ever left to clear by hand. The file stays
/// behind, empty; only the lock on it counts. Take it before opening anything else in the folder, so a second copy
/// touches nothing the first one uses.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11; // EWOULDBLOCK (EAGAIN) on Linux; .NET reports the errno as the HResult

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Creates the data folder if missing (as <see cref="DataPaths.EnsureRootCreated"/>), then takes its lock.</summary>
    /// <exception cref="DataFolderException">
    /// <see cref="DataFolderProblem.InUse"/> (naming the root) when another process holds the lock; otherwise the
    /// root or the lock file cannot be used.
    /// </exception>
    public static DataFolderLock Take(DataPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        paths.EnsureRootCreated();
        string path = paths.LockFile;
        if (Directory.Exists(path))
        {
            throw DataFolderException.FolderInTheWay(path);
        }

        // Read access is enough for the lock, so a lock file copied in read-only still serves.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Read, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        FileStream file;
        try
        {
            // On Unix, FileShare.None is .NET's own flock(LOCK_EX | LOCK_NB) on the file.
            file = new FileStream(path, options);
        }
        catch (IOException ex) when (ex.HResult == WouldBlock)
        {
            throw DataFolderException.InUse(paths.Root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw DataFolderException.NotWritable(path, "the lock file cannot be opened", ex);
        }

        // .NET leaves that lock out when its System.IO.DisableFileLocking switch is on: take it here too, so the one-copy
        // rule never hangs on a runtime setting. On the descriptor that holds it already, this changes nothing. Any
        // other failure (a file system without locks) leaves the folder unguarded, as .NET's own lock does there.
        if (!OperatingSystem.IsWindows() && Flock(file.SafeFileHandle, LockExclusive | LockNonBlocking) != 0
            && Marshal.GetLastPInvokeError() == WouldBlock)
        {
            file.Dispose();
            throw DataFolderException.InUse(paths.Root);
        }

        return new DataFolderLock(file);
    }

    /// <summary>Releases the lock; the next copy to start may take the folder.</summary>
    public void Dispose() => _file.Dispose();

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle file, int operation);
}
