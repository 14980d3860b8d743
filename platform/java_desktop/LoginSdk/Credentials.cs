using System.Security.Cryptography;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>Tokens, access codes and the masked number the stand-in issues: random per run, shaped like real ones.</summary>
internal static class Credentials
{
    private static readonly string[] Prefixes = ["134", "138", "139", "150", "158", "186", "133", "189"];

    /// <summary>The device's number for this run, masked as carriers show it ("138****0000").</summary>
    public static readonly string MaskedNumber =
        Prefixes[RandomNumberGenerator.GetInt32(Prefixes.Length)] + "****" + RandomNumberGenerator.GetInt32(10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    public static string Token() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public static string AccessCode() => "nm" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(30)).Replace('+', '-').Replace('/', '_');
}
