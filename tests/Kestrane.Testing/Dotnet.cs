using System.Runtime.InteropServices;

namespace Kestrane.Testing;

/// <summary>Starting child processes of our own (a crash child, the app, a consent child) with the right host.</summary>
public static class Dotnet
{
    /// <summary>The dotnet host of the runtime running these tests (its root holds it), else the one on PATH.</summary>
    public static string Host()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (File.Exists(fromSdk))
        {
            return fromSdk;
        }

        // <root>/shared/Microsoft.NETCore.App/<version>/
        string name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string beside = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", name));
        return File.Exists(beside) ? beside : name;
    }
}
