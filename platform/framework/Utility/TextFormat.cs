using System.Globalization;

namespace GamePlatform.Framework;

/// <summary>Text formatting with the invariant culture, so numbers read the same on every machine.</summary>
public static class TextFormat
{
    /// <summary>A null argument array counts as one null argument, as a caller passing a lone null means.</summary>
    public static string Format(string format, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, args ?? [null]);
    }

    public static string Format<T>(string format, T arg)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, arg);
    }

    public static string Format<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, arg1, arg2);
    }

    public static string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3);
    }
}
