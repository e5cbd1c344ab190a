using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Testing;

/// <summary>A test that needs the real window: skipped, with the reason, where there is no display.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            Skip = "No display (DISPLAY unset): run window tests under xvfb-run -a.";
        }
    }
}
