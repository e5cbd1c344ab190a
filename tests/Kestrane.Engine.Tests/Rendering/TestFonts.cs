using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

internal static class TestFonts
{
    private static readonly Lazy<Font> _regular = new(() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")));

    /// <summary>The shipped regular face; shared, never disposed (tests only read it).</summary>
    public static Font Regular => _regular.Value;
}
