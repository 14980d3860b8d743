using System.Globalization;
using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>Colour ints (ARGB, 8 bits each) and the colour-text parser.</summary>
[JavaName("android.graphics.Color")]
public static class Color
{
    public const int BLACK = unchecked((int)0xFF000000);
    public const int DKGRAY = unchecked((int)0xFF444444);
    public const int GRAY = unchecked((int)0xFF888888);
    public const int LTGRAY = unchecked((int)0xFFCCCCCC);
    public const int WHITE = unchecked((int)0xFFFFFFFF);
    public const int RED = unchecked((int)0xFFFF0000);
    public const int GREEN = unchecked((int)0xFF00FF00);
    public const int BLUE = unchecked((int)0xFF0000FF);
    public const int YELLOW = unchecked((int)0xFFFFFF00);
    public const int CYAN = unchecked((int)0xFF00FFFF);
    public const int MAGENTA = unchecked((int)0xFFFF00FF);
    public const int TRANSPARENT = 0;

    private static readonly Dictionary<string, int> Names = new(StringComparer.Ordinal)
    {
        ["black"] = BLACK,
        ["darkgray"] = DKGRAY,
        ["gray"] = GRAY,
        ["lightgray"] = LTGRAY,
        ["white"] = WHITE,
        ["red"] = RED,
        ["green"] = GREEN,
        ["blue"] = BLUE,
        ["yellow"] = YELLOW,
        ["cyan"] = CYAN,
        ["magenta"] = MAGENTA,
        ["aqua"] = CYAN,
        ["fuchsia"] = MAGENTA,
        ["darkgrey"] = DKGRAY,
        ["grey"] = GRAY,
        ["lightgrey"] = LTGRAY,
        ["lime"] = GREEN,
        ["maroon"] = unchecked((int)0xFF800000),
        ["navy"] = unchecked((int)0xFF000080),
        ["olive"] = unchecked((int)0xFF808000),
        ["purple"] = unchecked((int)0xFF800080),
        ["silver"] = unchecked((int)0xFFC0C0C0),
        ["teal"] = unchecked((int)0xFF008080),
    };

    /// <summary>
    /// "#RRGGBB" (opaque), "#AARRGGBB", or a colour name in any letter case ("red", "grey", "teal", ...);
    /// anything else is an IllegalArgumentException "Unknown color".
    /// </summary>
    public static int parseColor(string? colorString)
    {
        if (colorString is { Length: 7 or 9 } && colorString[0] == '#' && IsHex(colorString.AsSpan(1)))
        {
            var value = uint.Parse(colorString.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            return unchecked((int)(colorString.Length == 7 ? value | 0xFF000000u : value));
        }
        if (colorString is not null && colorString.Length > 0 && colorString[0] != '#'
            && Names.TryGetValue(colorString.ToLowerInvariant(), out var named))
        {
            return named;
        }
        throw new JavaException(JavaException.IllegalArgument, "Unknown color");
    }

    public static int alpha(int color) => (int)((uint)color >> 24);

    public static int red(int color) => (color >> 16) & 0xFF;

    public static int green(int color) => (color >> 8) & 0xFF;

    public static int blue(int color) => color & 0xFF;

    public static int argb(int alpha, int red, int green, int blue) => (alpha << 24) | ((red & 0xFF) << 16) | ((green & 0xFF) << 8) | (blue & 0xFF);

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
