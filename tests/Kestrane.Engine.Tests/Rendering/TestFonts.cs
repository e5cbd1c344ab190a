using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering;

internal static class TestFonts
{
    private static readonly Lazy<Font> regular = new(() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")));
    private static readonly Lazy<Font> bold = new(() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf")));

    /// <summary>The shipped regular face; shared, never disposed (tests only read it).</summary>
    public static Font Regular => regular.Value;

    public static Font Bold => bold.Value;
}
