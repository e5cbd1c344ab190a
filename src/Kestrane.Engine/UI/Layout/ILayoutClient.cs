namespace Kestrane.Engine.UI.Layout;

/// <summary>A component that needs its subtree's final layout (a scroll view clamping its content to the new size).</summary>
internal interface ILayoutClient
{
    /// <summary>Called once per layout pass, after the object's subtree was settled on both axes.</summary>
    void OnLayoutSettled();
}
