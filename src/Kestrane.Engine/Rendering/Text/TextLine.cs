namespace Kestrane.Engine.Rendering.Text;

/// <summary>One laid-out line: characters [Start, Start + Length) of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
