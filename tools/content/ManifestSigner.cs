using System.Security.Cryptography;
using GamePlatform.Assets;

namespace GamePlatform.ContentTool;

/// <summary>
/// The signing half of manifest signatures: key pairs and signatures made by the platform's ECDSA (P-256, SHA-256,
/// 64-byte fixed-width signature in base64 on one line), which the runtime's <see cref="ManifestSigning"/> checks.
/// </summary>
public static class ManifestSigner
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

        ManifestSigning.RequireP256(key);
        return key;
    }

    /// <summary>The signature file of <paramref name="manifestBytes"/>; checked against its own key before it is handed out.</summary>
    public static string Sign(ReadOnlySpan<byte> manifestBytes, ECDsa privateKey)
    {
        var signature = privateKey.SignData(manifestBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        if (!privateKey.VerifyData(manifestBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            throw new CryptographicException("The manifest signature did not verify with its own key.");
        }

        return Convert.ToBase64String(signature) + "\n";
    }
}
