using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using GamePlatform.Assets;

namespace GamePlatform.ContentTool;

/// <summary>
/// Builds a package version: every source file hashed and stored once under its content name, the manifest,
/// its hash and signature, and last the version file, so that a server never names a version whose files are
/// not all in place. The same input gives the same bytes.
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

        using var signingKey = request.SigningKeyPath == null ? null : ManifestSigning.ImportPrivateKey(ReadText(request.SigningKeyPath, "signing key"));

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
        var manifestBytes = ManifestCodec.Write(manifest);
        var manifestHash = ManifestSigning.Sha256Hex(manifestBytes);

        Directory.CreateDirectory(outputFolder);
        var manifestPath = Path.Combine(outputFolder, ContentNames.ManifestFileName(package, version));
        if (!request.Builtin && File.Exists(manifestPath) && !File.ReadAllBytes(manifestPath).AsSpan().SequenceEqual(manifestBytes))
        {
            // Clients keep a manifest by its version: a published version must never change.
            throw new ContentFormatException($"Version {version} of '{package}' already exists in {outputFolder} with other content; choose a new --version.");
        }

        var newFiles = 0;
        long newBytes = 0;
        foreach (var (file, source) in files.Values)
        {
            var target = Path.Combine(outputFolder, file.Name);
            if (File.Exists(target) && new FileInfo(target).Length == file.Size)
            {
                continue;
            }

            CopyAtomically(source, target);
            newFiles++;
            newBytes += file.Size;
        }

        WriteAtomically(Path.Combine(outputFolder, ContentNames.ManifestHashFileName(package, version)), Encoding.ASCII.GetBytes(manifestHash + "\n"));
        if (signingKey != null)
        {
            WriteAtomically(Path.Combine(outputFolder, ContentNames.ManifestSignatureFileName(package, version)), Encoding.ASCII.GetBytes(ManifestSigning.Sign(manifestBytes, signingKey)));
        }

        WriteAtomically(manifestPath, manifestBytes);
        WriteAtomically(Path.Combine(outputFolder, ContentNames.VersionFileName(package)), Encoding.UTF8.GetBytes(version + "\n"));

        if (request.Builtin)
        {
            Prune(outputFolder, package, version, files.Keys, signingKey != null);
        }

        return new BuildResult(package, version, outputFolder, infos.Count, files.Count, manifest.TotalBytes, newFiles, newBytes, signingKey != null, manifestHash);
    }

    /// <summary>A version from the content alone: the first 16 hex digits of the hash of the manifest's lists.</summary>
    private static string DeriveVersion(string package, IEnumerable<ManifestFile> files, IReadOnlyList<AssetInfo> assets)
    {
        var probe = ManifestCodec.Write(new PackageManifest(package, "0", files, assets));
        return ManifestSigning.Sha256Hex(probe)[..16];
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

    private static void CopyAtomically(string source, string target)
    {
        var temp = target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.Copy(source, temp, overwrite: false);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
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

    private static string ReadText(string path, string what)
    {
        if (!File.Exists(path))
        {
            throw new ContentFormatException($"The {what} file '{path}' does not exist.");
        }

        return File.ReadAllText(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
