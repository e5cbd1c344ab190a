using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Testing;

/// <summary>Why a test that needs the real window is skipped: no display to open it on; none where there is one.</summary>
internal static class WindowSkip
{
    public static string? Reason => RaylibWindow.DisplayAvailable ? null : "No display (DISPLAY unset): run window tests under xvfb-run -a.";
}
