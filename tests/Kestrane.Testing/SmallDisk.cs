using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Kestrane.Testing;

/// <summary>
/// A small file system of its own (tmpfs) mounted over one folder, in a mount namespace private to one thread: work
/// handed to <see cref="Run{T}"/>, and the processes it starts, see the small disk in that folder; the test's other
/// threads and the rest of the machine see the folder as it was. <see cref="Fill"/> takes every free byte and
/// <see cref="Free"/> gives them back, as another program filling the disk would. The mount goes once the thread
/// and every process started from it have ended, so nothing is left mounted whatever becomes of the test.
/// Needs root on Linux: <see cref="Unavailable"/> says why it cannot be had here.
/// </summary>
public sealed partial class SmallDisk : IDisposable
{
    private const int CloneNewNamespace = 0x00020000;
    private const ulong MountRecursive = 0x4000;
    private const ulong MountPrivate = 0x40000;

    private static readonly Lazy<string?> unavailable = new(Probe);

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly string _filler;

    private SmallDisk(string folder)
    {
        Folder = folder;
        _filler = Path.Combine(folder, ".filler");
        _thread = new Thread(() =>
        {
            foreach (Action work in _work.GetConsumingEnumerable())
            {
                work();
            }
        })
        { IsBackground = true, Name = "Small disk" };
        _thread.Start();
    }

    /// <summary>Why no small disk can be mounted here (not root, not Linux, no mount namespaces), or null when one can.</summary>
    public static string? Unavailable => unavailable.Value;

    /// <summary>The folder the small disk is mounted over.</summary>
    public string Folder { get; }

    /// <summary>
    /// Mounts a tmpfs of <paramref name="kilobytes"/> over <paramref name="folder"/> (created if missing) for the new
    /// disk's thread. What the folder held stays on the real disk, out of sight of that thread until it ends.
    /// </summary>
    public static SmallDisk Mount(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        var disk = new SmallDisk(Path.GetFullPath(folder));
        try
        {
            disk.Run(() => MountPrivately(disk.Folder, kilobytes));
        }
        catch
        {
            disk.Dispose();
            throw;
        }

        return disk;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the disk's thread, in the caller's async context, and hands back its result or
    /// exception; called on that thread (from work already running there), it runs at once.
    /// </summary>
    public T Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (Environment.CurrentManagedThreadId == _thread.ManagedThreadId)
        {
            return work();
        }

        ExecutionContext context = ExecutionContext.Capture()!;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() => ExecutionContext.Run(context, _ =>
        {
            try
            {
                done.SetResult(work());
            }
#pragma warning disable CA1031 // Handed back to the caller, whatever it is.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                done.SetException(ex);
            }
        }, null));
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Run(() =>
        {
            work();
            return true;
        });
    }

    /// <summary>Writes a filler file until the disk has no byte left.</summary>
    public void Fill() => Run(() =>
    {
        byte[] block = new byte[4096];
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // No space left on the device: full.
        }
    });

    /// <summary>Deletes the filler, giving back what <see cref="Fill"/> took.</summary>
    public void Free() => Run(() => File.Delete(_filler));

    /// <summary>Ends the thread; the mount goes with the last process started from it.</summary>
    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    private static void MountPrivately(string folder, int kilobytes)
    {
        if (Unshare(CloneNewNamespace) != 0)
        {
            throw new IOException($"unshare(CLONE_NEWNS) failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        // Mounts below a shared root would otherwise show up in the namespace the rest of the machine uses.
        if (MountCall("none", "/", null, MountRecursive | MountPrivate, null) != 0)
        {
            throw new IOException($"making / private failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        if (MountCall("tmpfs", folder, "tmpfs", 0, $"size={kilobytes}k,mode=0755") != 0)
        {
            throw new IOException($"mounting a tmpfs on {folder} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "A small disk needs Linux mount namespaces.";
        }

        uint user = GetEffectiveUserId();
        if (user != 0)
        {
            return $"A small disk is mounted as root only; these tests run as uid {user}.";
        }

        string folder = Directory.CreateTempSubdirectory("kestrane-small-disk-probe-").FullName;
        try
        {
            using SmallDisk disk = Mount(folder, 64);
            return null;
        }
        catch (IOException ex)
        {
            return $"No small disk can be mounted here: {ex.Message}.";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "unshare", SetLastError = true)]
    private static partial int Unshare(int flags);

    [LibraryImport("libc", EntryPoint = "mount", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MountCall(string source, string target, string? type, ulong flags, string? data);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
