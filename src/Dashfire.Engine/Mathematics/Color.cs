/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Parsing runs from
 * TryParseHex through FromBytes, which divides by 255, and ToHex goes back through ToByte. The
 * constructor does not clamp, so channels can leave 0 to 1 until they become bytes.
 */
using System.Globalization;

namespace Dashfire.Engine.Mathematics;

/// <summary>A linear RGBA colour, each channel 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves all channels at zero, which equals Clear, not Black.
        color = default;
        if (text is null || !text.StartsWith('#'))
        {
            return false;
        }

        var hex = text[1..];
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits gain an opaque alpha byte, so both lengths unpack alike: FF8000 becomes
            // FF8000FF.
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"\"{text}\" is not a colour; expected #RRGGBB or #RRGGBBAA.");

    public static Color Lerp(Color from, Color to, float t)
    {
        // Stops at the end colours: 1.5 acts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Alpha is kept, so dimming does not change opacity.
    /// </summary>
    public static Color operator *(Color color, float factor) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A);

    public byte RByte => ToByte(R);

    public byte GByte => ToByte(G);

    public byte BByte => ToByte(B);

    public byte AByte => ToByte(A);

    /// <summary>
    /// Clamping must come before the byte cast: 1.2 scales to 306, which would otherwise wrap to
    /// 50.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Alpha is written even when opaque, so "#FF0000" comes back as "#FF0000FF".
    /// </summary>
    public string ToHex() => $"#{RByte:X2}{GByte:X2}{BByte:X2}{AByte:X2}";
}
