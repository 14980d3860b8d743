/*
 * Makes two signing key pairs on first use and hands out their halves as text, or writes a private
 * one to a file in a given folder and returns its path.
 */
using GamePlatform.ContentTool;
namespace GamePlatform.Assets.Tests;

/// <summary>Key pairs made once per test run: the trusted one and a stranger's.</summary>
internal static class TestKeys
{
    /// <summary>
    /// Lazy runs its factory once even when tests ask in parallel, so what one test signs fits the
    /// public key another passes on.
    /// </summary>
    private static readonly Lazy<(string Private, string Public)> TrustedPair = new(ManifestSigner.CreateKeyPair);
    private static readonly Lazy<(string Private, string Public)> StrangerPair = new(ManifestSigner.CreateKeyPair);

    public static string TrustedPublic => TrustedPair.Value.Public;

    public static string TrustedPrivate => TrustedPair.Value.Private;

    public static string StrangerPrivate => StrangerPair.Value.Private;

    public static string WriteTrustedPrivate(string folder) => Write(folder, "trusted.key", TrustedPrivate);

    public static string WriteStrangerPrivate(string folder) => Write(folder, "stranger.key", StrangerPrivate);

    private static string Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
