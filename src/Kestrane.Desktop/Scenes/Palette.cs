/*
 * Holds the colours that the scene builders pass to panels, text and icons, so changing a value
 * here recolours each place that uses the field.
 */
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>The app's colours (each pair checked for contrast; see the design language).</summary>
internal static class Palette
{
    public static readonly Color4 ink = Color4.FromHex("#1F2A2E");
    public static readonly Color4 inkSoft = Color4.FromHex("#4A5A60");
    public static readonly Color4 paper = Color4.FromHex("#FFFFFF");
    public static readonly Color4 beige = Color4.FromHex("#F3ECE3");
    public static readonly Color4 sand = Color4.FromHex("#E4D6C5");
    public static readonly Color4 teal = Color4.FromHex("#1E6F73");
    public static readonly Color4 tealDeep = Color4.FromHex("#15565A");
    public static readonly Color4 rose = Color4.FromHex("#A04850");
    public static readonly Color4 bronze = Color4.FromHex("#8F6020");
    public static readonly Color4 line = Color4.FromHex("#77878C");
    public static readonly Color4 disabled = Color4.FromHex("#C9D1D3");
    /// <summary>
    /// Repeats the hex value of ink at half opacity instead of deriving it, so a change to ink has
    /// to be made here too.
    /// </summary>
    public static readonly Color4 scrim = Color4.FromHex("#1F2A2E").WithAlpha(0.5f);
}
