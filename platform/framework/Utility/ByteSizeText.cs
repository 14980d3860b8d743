using System.Globalization;

namespace GamePlatform.Framework;

/// <summary>Byte-size texts for status lines and logs.</summary>
public static class ByteSizeText
{
    private const long Kilo = 1L << 10;
    private const long Mega = 1L << 20;
    private const long Giga = 1L << 30;
    private const long Tera = 1L << 40;
    private const long Peta = 1L << 50;
    private const long Exa = 1L << 60;

    /// <summary>
    /// The full byte-size text: "512 Bytes" up to 1,023 (negative counts included), then KB, MB, GB, TB, PB
    /// and EB with two decimals ("1.50 KB", "3.00 MB", "1.00 EB").
    /// </summary>
    public static string GetByteLengthString(long byteLength)
    {
        if (byteLength < Kilo)
        {
            return BytesText(byteLength);
        }

        if (byteLength < Mega)
        {
            return Quotient(byteLength, Kilo, " KB");
        }

        if (byteLength < Giga)
        {
            return Quotient(byteLength, Mega, " MB");
        }

        if (byteLength < Tera)
        {
            return Quotient(byteLength, Giga, " GB");
        }

        if (byteLength < Peta)
        {
            return Quotient(byteLength, Tera, " TB");
        }

        if (byteLength < Exa)
        {
            return Quotient(byteLength, Peta, " PB");
        }

        return Quotient(byteLength, Exa, " EB");
    }

    /// <summary>
    /// The short byte-size text: as the full one below 2^30, and GB for every larger count
    /// ("1024.00 GB" for 2^40), so a speed or size never jumps to a unit a player does not expect.
    /// </summary>
    public static string GetShortByteLengthString(long byteLength) =>
        byteLength < Giga ? GetByteLengthString(byteLength) : Quotient(byteLength, Giga, " GB");

    private static string BytesText(long byteLength) =>
        byteLength.ToString(CultureInfo.InvariantCulture) + " Bytes";

    // The quotient is taken in single precision, as the status line has always shown it.
    private static string Quotient(long byteLength, long unit, string suffix) =>
        ((float)byteLength / unit).ToString("F2", CultureInfo.InvariantCulture) + suffix;
}
