namespace Kestrane.Engine.Rendering.Text;

/// <summary>A shaped glyph on its line: x from the line's start and y up from the baseline in pixels, the character it stands for, the face it is drawn from.</summary>
internal readonly record struct PlacedGlyph(ushort Id, float X, float Y, int Char, FontFace Face);
