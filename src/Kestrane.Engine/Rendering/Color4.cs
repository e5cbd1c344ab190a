/*
 * Holds colours as floats that drawing code can tint, fade and blend, converting to bytes only on
 * request. Hex text is parsed into one integer, split into bytes and scaled by FromBytes. Channels
 * outside 0 to 1 survive construction and multiplication; the byte properties clamp them through
 * ToByte.
 */
using System.Globalization;

namespace Kestrane.Engine.Rendering;

/// <summary>A colour as four floats from 0 to 1 (red, green, blue, alpha), not premultiplied.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static Color4 White => new(1f, 1f, 1f);

    public static Color4 Black => new(0f, 0f, 0f);

    public static Color4 Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static Color4 FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        ReadOnlySpan<char> digits = hex.AsSpan().TrimStart('#');
        if ((digits.Length != 6 && digits.Length != 8) ||
            !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
        }

        if (digits.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and 255 fills the gap: 336699
            // becomes 336699FF, opaque.
            value = (value << 8) | 0xFF;
        }

        return FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color4 Lerp(Color4 from, Color4 to, float t)
    {
        // Limits the blend to the two end colours: t = 2 acts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color4(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color4 Multiply(Color4 a, Color4 b) => a * b;

    public Color4 WithAlpha(float alpha) => new(R, G, B, alpha);

    public byte RByte => ToByte(R);

    public byte GByte => ToByte(G);

    public byte BByte => ToByte(B);

    public byte AByte => ToByte(A);

    /// <summary>
    /// Clamping before scaling keeps the cast within a byte; 0.5 gives 127.5, which rounds to the
    /// even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
