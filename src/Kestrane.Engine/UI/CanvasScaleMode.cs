namespace Kestrane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one logical window unit (times the screen's DPI scale).</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}
