using System.Security.Cryptography;
using System.Text;

namespace GamePlatform.Assets;

/// <summary>
/// Checks manifests against their signatures: ECDSA P-256 with SHA-256 over a manifest's exact bytes. The signature
/// file holds the 64-byte fixed-width signature in base64 on one line; keys are PEM (or bare base64 of the DER).
/// Signing belongs to the content tool; the runtime only verifies.
/// </summary>
public static class ManifestSigning
{
    /// <summary>Reads a public key from PEM or from bare base64 of the SubjectPublicKeyInfo.</summary>
    public static ECDsa ImportPublicKey(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                key.ImportFromPem(text);
            }
            else
            {
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or FormatException)
        {
            key.Dispose();
            throw new ContentFormatException($"A trusted manifest-signing key is not a readable EC public key: {ex.Message}", ex);
        }

        RequireP256(key);
        return key;
    }

    /// <summary>The public key of <paramref name="key"/> as one line of base64 (the form a settings file takes).</summary>
    public static string PublicKeyBase64(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>True when the signature text verifies with one of the keys.</summary>
    public static bool Verify(ReadOnlySpan<byte> manifestBytes, ReadOnlySpan<byte> signatureFile, IReadOnlyList<ECDsa> trustedKeys)
    {
        if (trustedKeys.Count == 0 || signatureFile.Length > 1024)
        {
            return false;
        }

        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
        }
        catch (FormatException)
        {
            return false;
        }

        foreach (var key in trustedKeys)
        {
            if (key.VerifyData(manifestBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            {
                return true;
            }
        }

        return false;
    }

    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Refuses (and disposes) a key on any curve but P-256.</summary>
    public static void RequireP256(ECDsa key)
    {
        var curve = key.ExportParameters(false).Curve;
        var isP256 = curve.IsNamed
            && (curve.Oid.Value == "1.2.840.10045.3.1.7" || curve.Oid.FriendlyName is "nistP256" or "ECDSA_P256" or "secp256r1");
        if (!isP256)
        {
            key.Dispose();
            throw new ContentFormatException("A manifest-signing key must be on the P-256 curve.");
        }
    }
}
