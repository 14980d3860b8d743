using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using GamePlatform.Assets;

namespace GamePlatform.ContentTool;

/// <summary>
/// Builds a package version: every source file hashed and stored once under its content name, the manifest,
/// its hash and signature, and last the version file, so that a server never names a version whose files are
/// not all in place. The same input gives the same files and manifest (the signature is made anew).
/// </summary>
public static class PackageBuilder
{
    public static BuildResult Build(BuildRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Directory.Exists(request.SourceFolder))
        {
            throw new ContentFormatException($"The content source '{request.SourceFolder}' does not exist.");
        }

        var description = PackageDescription.Load(request.SourceFolder);
        var package = request.Package ?? (description.Package.Length > 0 ? description.Package
            : throw new ContentFormatException("No package name: give --package or set \"package\" in the description."));
        ContentNames.RequireSafeName(package, "Package name");
        if (description.Package.Length > 0 && description.Package != package)
        {
            throw new ContentFormatException($"The description names package '{description.Package}', not '{package}'.");
        }

        ContentNames.RequireSafeName(request.PlatformFolder, "Platform folder");
        if (request.Version != null)
        {
            ContentNames.RequireSafeName(request.Version, "Package version");
        }

        var outputFolder = request.Builtin
            ? Path.Combine(Path.GetFullPath(request.OutputRoot), package)
            : Path.Combine(Path.GetFullPath(request.OutputRoot), request.PlatformFolder, package, ContentNames.RequireSafeName(request.ContentVersion, "Content version"));

        using var signingKey = request.SigningKeyPath == null ? null : ReadSigningKey(request.SigningKeyPath);

        var assets = description.Resolve(request.SourceFolder, request.FileOverrides);
        var hashed = HashAll(assets, request.Progress);

        var files = new Dictionary<string, (ManifestFile File, string Source)>(StringComparer.Ordinal);
        var infos = new List<AssetInfo>(assets.Count);
        foreach (var asset in assets)
        {
            var (hash, size) = hashed[asset.FullPath];
            var name = ContentNames.ContentFileName(hash, asset.FullPath);
            files.TryAdd(name, (new ManifestFile(name, size, hash), asset.FullPath));
            infos.Add(new AssetInfo(asset.Address, asset.Kind, asset.Tags, name));
        }

        var version = request.Version ?? DeriveVersion(package, files.Values.Select(f => f.File), infos);
        var manifest = new PackageManifest(package, version, files.Values.Select(f => f.File), infos);
        // The writer refuses a manifest the reader would refuse (its size above all), so none is published.
        var manifestBytes = ManifestCodec.Write(manifest, request.ManifestFormat);
        var manifestHash = ManifestSigning.Sha256Hex(manifestBytes);
        var signature = signingKey == null ? null : ManifestSigner.Sign(manifestBytes, signingKey);

        var manifestName = ContentNames.ManifestFileName(package, version);
        var existingManifest = Path.Combine(outputFolder, manifestName);
        if (!request.Builtin && File.Exists(existingManifest) && !File.ReadAllBytes(existingManifest).AsSpan().SequenceEqual(manifestBytes))
        {
            // Clients keep a manifest by its version: a published version must never change.
            throw new ContentFormatException($"Version {version} of '{package}' already exists in {outputFolder} with other content; choose a new --version.");
        }

        // Everything is written into a hidden folder beside the target and moved into place at the end, so a build
        // that fails part way leaves nothing that looks like content. The version file moves last.
        var parent = Path.GetDirectoryName(outputFolder)!;
        Directory.CreateDirectory(parent);
        var staging = Path.Combine(parent, "." + Path.GetFileName(outputFolder) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        Directory.CreateDirectory(staging);
        var newFiles = 0;
        long newBytes = 0;
        try
        {
            foreach (var (file, source) in files.Values)
            {
                var target = Path.Combine(outputFolder, file.Name);
                if (File.Exists(target) && new FileInfo(target).Length == file.Size)
                {
                    continue;
                }

                File.Copy(source, Path.Combine(staging, file.Name));
                newFiles++;
                newBytes += file.Size;
            }

            var metadata = new List<string> { ContentNames.ManifestHashFileName(package, version) };
            File.WriteAllBytes(Path.Combine(staging, metadata[0]), Encoding.ASCII.GetBytes(manifestHash + "\n"));
            if (signature != null)
            {
                metadata.Add(ContentNames.ManifestSignatureFileName(package, version));
                File.WriteAllBytes(Path.Combine(staging, metadata[^1]), Encoding.ASCII.GetBytes(signature));
            }

            metadata.Add(manifestName);
            File.WriteAllBytes(Path.Combine(staging, manifestName), manifestBytes);
            metadata.Add(ContentNames.VersionFileName(package));
            File.WriteAllBytes(Path.Combine(staging, metadata[^1]), Encoding.UTF8.GetBytes(version + "\n"));
            MoveIntoPlace(staging, outputFolder, metadata);
        }
        finally
        {
            TryDeleteFolder(staging);
        }

        if (request.Builtin)
        {
            Prune(outputFolder, package, version, files.Keys, signingKey != null);
        }

        return new BuildResult(package, version, outputFolder, infos.Count, files.Count, manifest.TotalBytes, newFiles, newBytes, signingKey != null, manifestHash);
    }

    /// <summary>A version from the content alone: the first 16 hex digits of the hash of the manifest's lists.</summary>
    private static string DeriveVersion(string package, IEnumerable<ManifestFile> files, IReadOnlyList<AssetInfo> assets)
    {
        return ManifestCodec.JsonSha256(new PackageManifest(package, "0", files, assets))[..16];
    }

    private static Dictionary<string, (string Hash, long Size)> HashAll(IReadOnlyList<PackageDescription.SourceAsset> assets, Action<long, long>? progress)
    {
        var paths = assets.Select(a => a.FullPath).Distinct(StringComparer.Ordinal).ToArray();
        long total = 0;
        foreach (var path in paths)
        {
            total += new FileInfo(path).Length;
        }

        long done = 0;
        var results = new ConcurrentDictionary<string, (string, long)>(StringComparer.Ordinal);
        Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, path =>
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            var hash = Convert.ToHexStringLower(SHA256.HashData(stream));
            results[path] = (hash, stream.Length);
            progress?.Invoke(Interlocked.Add(ref done, stream.Length), total);
        });

        return new Dictionary<string, (string, long)>(results, StringComparer.Ordinal);
    }

    /// <summary>
    /// A new folder moves in whole; into an existing one the content files move first, then the metadata in
    /// <paramref name="metadataInOrder"/>, so a server never names a version whose files are not all in place.
    /// </summary>
    private static void MoveIntoPlace(string staging, string outputFolder, IReadOnlyList<string> metadataInOrder)
    {
        if (!Directory.Exists(outputFolder))
        {
            Directory.Move(staging, outputFolder);
            return;
        }

        var metadata = new HashSet<string>(metadataInOrder, StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(staging))
        {
            if (!metadata.Contains(Path.GetFileName(path)))
            {
                File.Move(path, Path.Combine(outputFolder, Path.GetFileName(path)), overwrite: true);
            }
        }

        foreach (var name in metadataInOrder)
        {
            File.Move(Path.Combine(staging, name), Path.Combine(outputFolder, name), overwrite: true);
        }
    }

    private static void Prune(string folder, string package, string version, IEnumerable<string> fileNames, bool signed)
    {
        var keep = new HashSet<string>(fileNames, StringComparer.Ordinal)
        {
            ContentNames.VersionFileName(package),
            ContentNames.ManifestFileName(package, version),
            ContentNames.ManifestHashFileName(package, version),
        };
        if (signed)
        {
            keep.Add(ContentNames.ManifestSignatureFileName(package, version));
        }

        foreach (var path in Directory.EnumerateFiles(folder))
        {
            if (!keep.Contains(Path.GetFileName(path)))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>The private key of a PEM file; the public half of a pair is refused before anything is written.</summary>
    private static ECDsa ReadSigningKey(string path)
    {
        if (!File.Exists(path))
        {
            throw new ContentFormatException($"The signing key file '{path}' does not exist.");
        }

        var pem = File.ReadAllText(path);
        if (!pem.Contains("PRIVATE KEY", StringComparison.Ordinal))
        {
            throw new ContentFormatException($"The signing key '{path}' is not a private key; --signing-key takes the private half of the pair (NAME.key from keygen).");
        }

        return ManifestSigner.ImportPrivateKey(pem);
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
