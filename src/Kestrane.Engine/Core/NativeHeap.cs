using System.Runtime.InteropServices;

namespace Kestrane.Engine.Core;

/// <summary>
/// The C allocator's setting for a process whose big blocks come and go: texture pixels, the GL driver's copies of
/// them, camera frames. glibc raises its threshold for serving a block from its own mapping each time such a block
/// is freed, so after the first camera session or picture those blocks come from the heap instead, and a freed one
/// stays resident for as long as anything above it in the heap lives. A fixed threshold keeps every block of
/// <see cref="BigBlockBytes"/> or more in a mapping of its own, given back to the system the moment it is freed.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>glibc's default starting threshold, kept fixed from here on.</summary>
    public const int BigBlockBytes = 128 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Fixes the threshold; true when the allocator took it (glibc), false elsewhere.</summary>
    public static bool GiveBigBlocksBackWhenFreed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return Mallopt(MmapThreshold, BigBlockBytes) == 1;
        }
        catch (EntryPointNotFoundException)
        {
            return false; // another C library (musl has no such setting, and maps big blocks itself)
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
