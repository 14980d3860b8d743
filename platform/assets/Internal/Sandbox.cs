using GamePlatform.Common;
using System.Collections.Concurrent;
using System.Text;

namespace GamePlatform.Assets;

/// <summary>
/// One package's part of the sandbox:
/// <c>CacheFiles/</c> verified files by content name, <c>Temp/</c> files still arriving, <c>Manifests/</c>
/// checked manifests with their signatures, and <c>PackageVersion</c>, the version to load at the next start.
/// </summary>
internal sealed class Sandbox
{
    public const string SavedVersionFileName = "PackageVersion";
    public const string PartSuffix = ".part";

    public Sandbox(string sandboxFolder, string package)
    {
        Root = Path.Combine(Path.GetFullPath(sandboxFolder), package);
        CacheFolder = Path.Combine(Root, "CacheFiles");
        TempFolder = Path.Combine(Root, "Temp");
        ManifestFolder = Path.Combine(Root, "Manifests");
        SavedVersionPath = Path.Combine(Root, SavedVersionFileName);
    }

    public string Root { get; }

    public string CacheFolder { get; }

    public string TempFolder { get; }

    public string ManifestFolder { get; }

    public string SavedVersionPath { get; }

    public string CachePath(string fileName) => Path.Combine(CacheFolder, fileName);

    public string TempPath(string fileName) => Path.Combine(TempFolder, fileName + PartSuffix);

    /// <summary>The saved version, or null when none is saved; a text that is no safe name counts as damaged.</summary>
    public string? ReadSavedVersion(out string? problem)
    {
        problem = DataFile.Problem(SavedVersionPath);
        if (problem != null || !File.Exists(SavedVersionPath))
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(SavedVersionPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {SavedVersionPath}: {ex.Message}";
            return null;
        }

        var text = bytes.Length > 1024 ? null : DecodeName(bytes);
        if (!ContentNames.IsSafeName(text))
        {
            problem = $"the saved package version '{ContentNames.Printable(text ?? "(unreadable)")}' is damaged";
            return null;
        }

        return text;
    }

    public void SaveVersion(string version)
        => AtomicFile.Write(SavedVersionPath, Encoding.UTF8.GetBytes(version), durable: true);

    public void StoreManifest(string package, string version, byte[] manifest, byte[] signature)
    {
        // The signature goes first: a manifest without its signature would be refused at the next start anyway.
        AtomicFile.Write(Path.Combine(ManifestFolder, ContentNames.ManifestSignatureFileName(package, version)), signature, durable: true);
        AtomicFile.Write(Path.Combine(ManifestFolder, ContentNames.ManifestFileName(package, version)), manifest, durable: true);
    }

    public bool TryReadStoredManifest(string package, string version, out byte[] manifest, out byte[] signature)
    {
        manifest = signature = Array.Empty<byte>();
        var manifestPath = Path.Combine(ManifestFolder, ContentNames.ManifestFileName(package, version));
        var signaturePath = Path.Combine(ManifestFolder, ContentNames.ManifestSignatureFileName(package, version));
        foreach (var path in new[] { manifestPath, signaturePath })
        {
            if (DataFile.Problem(path) is { } problem)
            {
                throw new IOException(problem);
            }
        }

        if (!File.Exists(manifestPath) || !File.Exists(signaturePath))
        {
            return false;
        }

        manifest = File.ReadAllBytes(manifestPath);
        signature = File.ReadAllBytes(signaturePath);
        return true;
    }

    /// <summary>A text naming the first of the sandbox's folders that something else stands in place of, or null.</summary>
    public string? FolderProblem()
    {
        foreach (var folder in new[] { Path.GetDirectoryName(Root)!, Root, CacheFolder, TempFolder, ManifestFolder })
        {
            if (File.Exists(folder))
            {
                return $"'{folder}' is a file, not a folder";
            }
        }

        return null;
    }

    /// <summary>The cached files by name with their sizes. Names that are not safe names are left out.</summary>
    public ConcurrentDictionary<string, long> ScanCache()
    {
        var index = new ConcurrentDictionary<string, long>(StringComparer.Ordinal);
        if (!Directory.Exists(CacheFolder))
        {
            return index;
        }

        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Directory, IgnoreInaccessible = true };
        foreach (var info in new DirectoryInfo(CacheFolder).EnumerateFiles("*", options))
        {
            if (ContentNames.IsSafeName(info.Name))
            {
                index[info.Name] = info.Length;
            }
        }

        return index;
    }

    internal static string? DecodeName(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return text.Trim().TrimStart('\uFEFF').Trim();
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
