using System.Runtime.InteropServices;

namespace Kestrane.Bench.Measuring;

/// <summary>CPU time of the calling thread (Linux), so a frame's cost excludes time spent waiting on the display.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    public static double Microseconds()
    {
        _ = ClockGetTime(ClockThreadCpuTime, out TimeSpec now);
        return (now.seconds * 1e6) + (now.nanoseconds / 1e3);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }
}
