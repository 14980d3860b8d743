using GamePlatform.Common;
using System.Collections.Concurrent;

namespace GamePlatform.Assets;

/// <summary>Deletes inside one package's sandbox folder only; links are removed, never followed.</summary>
internal static class SandboxCleaner
{
    public static int ClearUnused(Sandbox sandbox, ConcurrentDictionary<string, long> cache, PackageManifest active, string package, AssetLogger log)
    {
        var deleted = 0;
        foreach (var path in Entries(sandbox.CacheFolder))
        {
            var name = Path.GetFileName(path);
            if ((!IsPlainFile(path) || !active.ContainsFile(name)) && Delete(path, log))
            {
                cache.TryRemove(name, out _);
                deleted++;
            }
        }

        foreach (var path in Entries(sandbox.TempFolder))
        {
            var name = Path.GetFileName(path);
            var fileName = name.EndsWith(Sandbox.PartSuffix, StringComparison.Ordinal) ? name[..^Sandbox.PartSuffix.Length] : name;
            if ((!IsPlainFile(path) || !active.ContainsFile(fileName)) && Delete(path, log))
            {
                deleted++;
            }
        }

        var saved = sandbox.ReadSavedVersion(out _);
        var keep = new HashSet<string>(StringComparer.Ordinal)
        {
            ContentNames.ManifestFileName(package, active.Version),
            ContentNames.ManifestSignatureFileName(package, active.Version),
        };
        if (saved != null)
        {
            keep.Add(ContentNames.ManifestFileName(package, saved));
            keep.Add(ContentNames.ManifestSignatureFileName(package, saved));
        }

        foreach (var path in Entries(sandbox.ManifestFolder))
        {
            if ((!IsPlainFile(path) || !keep.Contains(Path.GetFileName(path))) && Delete(path, log))
            {
                deleted++;
            }
        }

        // Leftovers of atomic writes cut short by a killed process.
        foreach (var path in Files(sandbox.Root))
        {
            if (path.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal) && Delete(path, log))
            {
                deleted++;
            }
        }

        return deleted;
    }

    public static int ClearAll(Sandbox sandbox, ConcurrentDictionary<string, long> cache)
    {
        cache.Clear();
        if (!Directory.Exists(sandbox.Root))
        {
            return 0;
        }

        var count = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var _ in Directory.EnumerateFiles(sandbox.Root, "*", options))
        {
            count++;
        }

        Directory.Delete(sandbox.Root, recursive: true);
        cache.Clear();
        return count;
    }

    private static IEnumerable<string> Files(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }

        // Symbolic links are listed (and deleted as links); nothing below a linked folder is touched.
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true };
        return Directory.EnumerateFiles(folder, "*", options).ToList();
    }

    // Files, folders and links alike: only plain files belong in these folders.
    private static IEnumerable<string> Entries(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }

        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true };
        return Directory.EnumerateFileSystemEntries(folder, "*", options).ToList();
    }

    private static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget == null && (info.Attributes & FileAttributes.Directory) == 0;
    }

    private static bool Delete(string path, AssetLogger log)
    {
        try
        {
            // A link goes as a link, whatever it points at; a stray folder goes whole, its links as links.
            var info = new FileInfo(path);
            if (info.LinkTarget == null && (info.Attributes & FileAttributes.Directory) != 0)
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot delete {path}: {ex.Message}");
            return false;
        }
    }
}
