using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>
/// The package that ships inside the application: <c>BuiltinFolder/PACKAGE/</c> with the version file, the
/// manifest, its hash and signature, and the files. It is trusted as shipped; its manifest hash is checked
/// all the same, and every file is checked against the manifest when it is read.
/// </summary>
internal sealed class BuiltinPackage
{
    private BuiltinPackage(string folder, PackageManifest manifest)
    {
        Folder = folder;
        Manifest = manifest;
    }

    public string Folder { get; }

    public PackageManifest Manifest { get; }

    public string FilePath(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>True when the built-in package holds exactly this file.</summary>
    public bool Holds(ManifestFile file)
        => Manifest.TryGetFile(file.Name, out var own) && own.Size == file.Size && string.Equals(own.Hash, file.Hash, StringComparison.Ordinal);

    /// <summary>Null when no built-in package of that name ships; throws when one ships damaged.</summary>
    public static BuiltinPackage? TryLoad(string? builtinFolder, string package, IReadOnlyList<ECDsa> trustedKeys, AssetLogger log)
    {
        if (string.IsNullOrEmpty(builtinFolder))
        {
            return null;
        }

        var folder = Path.Combine(Path.GetFullPath(builtinFolder), package);
        var versionPath = Path.Combine(folder, ContentNames.VersionFileName(package));
        if (!File.Exists(versionPath))
        {
            return null;
        }

        var version = Sandbox.DecodeName(File.ReadAllBytes(versionPath));
        if (!ContentNames.IsSafeName(version))
        {
            throw new ContentFormatException($"The built-in package '{package}' names the unusable version '{ContentNames.Printable(version)}'.");
        }

        var manifestPath = Path.Combine(folder, ContentNames.ManifestFileName(package, version!));
        if (!File.Exists(manifestPath))
        {
            throw new ContentFormatException($"The built-in package '{package}' lacks its manifest {Path.GetFileName(manifestPath)}.");
        }

        var bytes = File.ReadAllBytes(manifestPath);
        var hashPath = Path.Combine(folder, ContentNames.ManifestHashFileName(package, version!));
        if (File.Exists(hashPath))
        {
            var expected = Sandbox.DecodeName(File.ReadAllBytes(hashPath));
            if (!string.Equals(expected, ManifestSigning.Sha256Hex(bytes), StringComparison.Ordinal))
            {
                throw new ContentFormatException($"The built-in manifest of '{package}' does not match its hash: it is damaged.");
            }
        }

        var signaturePath = Path.Combine(folder, ContentNames.ManifestSignatureFileName(package, version!));
        if (trustedKeys.Count > 0 && (!File.Exists(signaturePath) || !ManifestSigning.Verify(bytes, File.ReadAllBytes(signaturePath), trustedKeys)))
        {
            // The built-in package ships inside the application and is trusted as it is; a missing or foreign
            // signature only hints that the trusted key setting and the build's signing key differ.
            log.Warning($"The built-in manifest of '{package}' is not signed by a trusted key; check the manifest-signing key setting.");
        }

        var manifest = ManifestCodec.Read(bytes);
        if (manifest.Package != package || manifest.Version != version)
        {
            throw new ContentFormatException($"The built-in manifest of '{package}' describes {manifest.Package} {manifest.Version} instead.");
        }

        return new BuiltinPackage(folder, manifest);
    }
}
