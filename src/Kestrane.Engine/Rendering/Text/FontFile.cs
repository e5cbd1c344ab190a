namespace Kestrane.Engine.Rendering.Text;

/// <summary>A font in a file: its path and, in a collection (.ttc), which of its fonts (0 for a single font).</summary>
public readonly record struct FontFile(string Path, int Index = 0);
