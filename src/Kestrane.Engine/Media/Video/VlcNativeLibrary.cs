using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Kestrane.Engine.Media.Video;

/// <summary>
/// Loads the system's libvlc and routes LibVLCSharp's imports to it. The distribution ships only libvlc.so.5 (the
/// unversioned name comes with the development package), which LibVLCSharp would not find by itself. Process-wide by
/// necessity: the .NET runtime accepts one import resolver per assembly, so the first library loaded serves all.
/// </summary>
internal static class VlcNativeLibrary
{
    private static readonly object gate = new();
    private static IntPtr handle;

    /// <summary>False, with the reason, when the library of that name cannot be loaded.</summary>
    public static bool TryLoad(string libraryName, out string problem)
    {
        lock (gate)
        {
            if (!NativeLibrary.TryLoad(libraryName, out IntPtr loaded))
            {
                problem = $"{libraryName} could not be loaded";
                return false;
            }

            if (handle == IntPtr.Zero)
            {
                try
                {
                    NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, Resolve);
                }
                catch (InvalidOperationException)
                {
                    // Someone else already routes LibVLCSharp's imports; theirs stays in charge.
                }

                handle = loaded;
            }

            problem = string.Empty;
            return true;
        }
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
        => libraryName.Contains("libvlc", StringComparison.Ordinal) ? handle : IntPtr.Zero;
}
