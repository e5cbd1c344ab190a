using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>Sends a signal to a child process of the test, as a logout, a shutdown or Ctrl+C would.</summary>
internal static class Signals
{
    public static void Send(Process process, Signal signal)
    {
        int result = Kill(process.Id, (int)signal);
        Assert.True(result == 0, $"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
