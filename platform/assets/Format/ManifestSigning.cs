using System.Security.Cryptography;
using System.Text;

namespace GamePlatform.Assets;

/// <summary>
/// ECDSA P-256 with SHA-256 over a manifest's exact bytes. The signature file holds the 64-byte fixed-width
/// signature in base64 on one line; keys are PEM (or bare base64 of the DER).
/// </summary>
public static class ManifestSigning
{
    /// <summary>Makes a new P-256 key pair: the private key as PKCS#8 PEM and the public key as SubjectPublicKeyInfo PEM.</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Reads a private key from PEM (PKCS#8 or EC PRIVATE KEY).</summary>
    public static ECDsa ImportPrivateKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ContentFormatException($"The signing key is not a readable EC private key: {ex.Message}", ex);
        }

        RequireP256(key);
        return key;
    }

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

    public static string Sign(ReadOnlySpan<byte> manifestBytes, ECDsa privateKey)
    {
        var signature = privateKey.SignData(manifestBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Convert.ToBase64String(signature) + "\n";
    }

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

    private static void RequireP256(ECDsa key)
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
