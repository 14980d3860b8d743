/*
 * Holds a colour as four bytes and converts it to and from hex text. TryParseHex does the parsing,
 * FromHex turns its false into a FormatException, and ToHex leaves alpha out at 255, which parsing
 * fills in again, so its output parses back to an equal colour.
 */
using System.Globalization;

namespace GamePlatform.Engine;

/// <summary>A colour of 8-bit red, green, blue and alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(255, 0, 0);
    public static readonly Rgba Green = new(0, 255, 0);
    public static readonly Rgba Blue = new(0, 0, 255);
    public static readonly Rgba Gray = new(128, 128, 128);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash may be left out).</summary>
    public static bool TryParseHex(string? text, out Rgba color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var span = text.AsSpan();
        if (span[0] == '#')
        {
            span = span[1..];
        }
        if (span.Length != 6 && span.Length != 8)
        {
            return false;
        }
        // AllowHexSpecifier alone admits no sign, spaces or "0x", and eight digits just fill a
        // uint.
        if (!uint.TryParse(span, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        // Each cast keeps the low byte of the shifted value: "FF8000" gives 0xFF, 0x80 and 0x00.
        // With eight digits alpha takes the low byte, so the other channels shift 8 bits further.
        color = span.Length == 6
            ? new Rgba((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : new Rgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Rgba FromHex(string text)
        => TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");

    public string ToHex()
        => A == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    public override string ToString() => ToHex();
}
