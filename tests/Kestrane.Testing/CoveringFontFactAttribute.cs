using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Testing;

/// <summary>
/// A test of letters the shipped fonts lack: skipped, with the reason, where no installed font has them all (or, with
/// <see cref="NeedsWindow"/>, where there is no display either).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CoveringFontFactAttribute : FactAttribute
{
    public CoveringFontFactAttribute(string text)
    {
        Skip = InstalledFonts.Covering(text) switch
        {
            null => "fc-list is missing: install fontconfig (apt; scripts/test does).",
            [] => $"No installed font has every letter of \"{text}\": install fonts-wqy-microhei (apt; scripts/test does).",
            _ => null,
        };
    }

    /// <summary>Whether the test draws into the real window.</summary>
    public bool NeedsWindow
    {
        get;
        set
        {
            field = value;
            if (value && !RaylibWindow.DisplayAvailable)
            {
                Skip ??= "No display (DISPLAY unset): run window tests under xvfb-run -a.";
            }
        }
    }
}
