using System.Globalization;
using System.Numerics;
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

    /// <summary>
    /// Signs with a nonce derived from the key and the message (the deterministic construction of RFC 6979), so
    /// that the same manifest and key always give the same signature file and builds stay byte for byte the same.
    /// </summary>
    public static string Sign(ReadOnlySpan<byte> manifestBytes, ECDsa privateKey)
    {
        var signature = DeterministicSign(manifestBytes, privateKey);
        if (!privateKey.VerifyData(manifestBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            throw new CryptographicException("The manifest signature did not verify with its own key.");
        }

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

    private static readonly BigInteger Order = BigInteger.Parse("0FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551", NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static byte[] DeterministicSign(ReadOnlySpan<byte> message, ECDsa privateKey)
    {
        var parameters = privateKey.ExportParameters(includePrivateParameters: true);
        var x = ToInteger(parameters.D!);
        var digest = SHA256.HashData(message);
        var e = ToInteger(digest);
        var xOctets = ToOctets(x);
        var hOctets = ToOctets(e % Order);

        var v = new byte[32];
        v.AsSpan().Fill(0x01);
        var k = new byte[32];
        k = HMACSHA256.HashData(k, Concat(v, [0x00], xOctets, hOctets));
        v = HMACSHA256.HashData(k, v);
        k = HMACSHA256.HashData(k, Concat(v, [0x01], xOctets, hOctets));
        v = HMACSHA256.HashData(k, v);

        while (true)
        {
            v = HMACSHA256.HashData(k, v);
            var nonce = ToInteger(v);
            if (nonce >= 1 && nonce < Order)
            {
                // The point nonce*G: importing the nonce as a private key makes the library compute it.
                using var point = ECDsa.Create();
                point.ImportParameters(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = ToOctets(nonce) });
                var r = ToInteger(point.ExportParameters(false).Q.X!) % Order;
                var s = BigInteger.ModPow(nonce, Order - 2, Order) * ((e + r * x) % Order) % Order;
                if (!r.IsZero && !s.IsZero)
                {
                    return Concat(ToOctets(r), ToOctets(s));
                }
            }

            k = HMACSHA256.HashData(k, Concat(v, [0x00]));
            v = HMACSHA256.HashData(k, v);
        }
    }

    private static BigInteger ToInteger(ReadOnlySpan<byte> bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    private static byte[] ToOctets(BigInteger value)
    {
        var bytes = value.ToByteArray(isUnsigned: true, isBigEndian: true);
        if (bytes.Length == 32)
        {
            return bytes;
        }

        var padded = new byte[32];
        bytes.CopyTo(padded, 32 - bytes.Length);
        return padded;
    }

    private static byte[] Concat(params byte[][] parts)
    {
        var result = new byte[parts.Sum(p => p.Length)];
        var offset = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, offset);
            offset += part.Length;
        }

        return result;
    }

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
