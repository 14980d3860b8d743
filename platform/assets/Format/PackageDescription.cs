/*
 * Reads a content source's description and expands it into a flat, sorted list of files with their
 * addresses. Load and Parse check the JSON and build the object without looking at the files it
 * names; Resolve then applies it to a source folder and touches the disk. Listed assets and folder
 * matches both end in Add, which enforces unique addresses, while InsideSource confines the paths
 * the description gives. Faults in the description are thrown as ContentFormatException, but I/O
 * errors pass through as they are.
 */
using System.Text.Json;

namespace GamePlatform.Assets;

/// <summary>
/// The small description beside a content source ("package.json"): the package name and which files are
/// assets, under which address, of which kind and with which tags. Assets are listed one by one, or a whole
/// folder at once (each file's address is its path below the folder, with '/' separators, after a prefix).
/// </summary>
public sealed class PackageDescription
{
    public const string FileName = "package.json";

    /// <summary>The package name the description gives, or empty (the builder is then told the name).</summary>
    public string Package { get; private init; } = string.Empty;

    /// <summary>
    /// In the order of the JSON, and empty when the key is absent; whether the files exist is
    /// settled in Resolve.
    /// </summary>
    public IReadOnlyList<AssetEntry> Assets { get; private init; } = Array.Empty<AssetEntry>();

    public IReadOnlyList<FolderEntry> Folders { get; private init; } = Array.Empty<FolderEntry>();

    /// <summary>
    /// File is a path relative to the source folder and also the key looked up in the overrides of
    /// Resolve.
    /// </summary>
    public sealed record AssetEntry(string Address, string File, string Kind, IReadOnlyList<string> Tags);

    /// <summary>
    /// Pattern is matched against file names at any depth below Path. AddressPrefix is put in front
    /// as it is, so a separator must be part of it: "ui/" and "a.txt" give "ui/a.txt", "ui" gives
    /// "uia.txt".
    /// </summary>
    public sealed record FolderEntry(string Path, string AddressPrefix, string Pattern, string Kind, IReadOnlyList<string> Tags);

    /// <summary>A file of the source, resolved: its address, kind, tags and full path.</summary>
    public sealed record SourceAsset(string Address, string Kind, IReadOnlyList<string> Tags, string FullPath);

    public static PackageDescription Load(string sourceFolder)
    {
        var path = System.IO.Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path))
        {
            throw new ContentFormatException($"The content source '{sourceFolder}' has no {FileName}.");
        }

        // The full path goes along so that error messages name the actual file.
        return Parse(File.ReadAllBytes(path), path);
    }

    public static PackageDescription Parse(ReadOnlySpan<byte> json, string where = FileName)
    {
        JsonDocument document;
        try
        {
            // More lenient than the manifest reader: comments and trailing commas are accepted.
            // The copy is needed because JsonDocument takes memory it can hold on to, not a span.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException($"{where} is not valid JSON: {ex.Message}", ex);
        }

        // Elements are valid only while the document is open, so everything is copied into strings
        // and lists inside this block, including what the lazy Items yields.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentFormatException($"{where} must hold a JSON object.");
            }

            var package = GetString(root, "package", where, required: false) ?? string.Empty;
            // An empty name is allowed and skips the check. Any other becomes part of file names
            // such as "core.version" for "core", so it must be a safe name.
            if (package.Length > 0)
            {
                ContentNames.RequireSafeName(package, $"{where}: package");
            }
            var assets = new List<AssetEntry>();
            if (root.TryGetProperty("assets", out var assetArray))
            {
                foreach (var item in Items(assetArray, "assets", where))
                {
                    var address = GetString(item, "address", where, required: true)!;
                    // An entry may give just an address: {"address": "ui/menu.json"} reads the
                    // file ui/menu.json as kind "text" without tags.
                    var file = GetString(item, "file", where, required: false) ?? address;
                    assets.Add(new AssetEntry(address, file, GetKind(item, where), GetTags(item, where)));
                }
            }

            var folders = new List<FolderEntry>();
            if (root.TryGetProperty("folders", out var folderArray))
            {
                foreach (var item in Items(folderArray, "folders", where))
                {
                    folders.Add(new FolderEntry(
                        GetString(item, "path", where, required: true)!,
                        GetString(item, "addressPrefix", where, required: false) ?? string.Empty,
                        GetString(item, "pattern", where, required: false) ?? "*",
                        GetKind(item, where),
                        GetTags(item, where)));
                }
            }

            return new PackageDescription { Package = package, Assets = assets, Folders = folders };
        }
    }

    /// <summary>
    /// Lists the source's assets in address order. A file name given in <paramref name="fileOverrides"/> is taken
    /// from the path given there instead of the source folder (a build output, for example). Every other path must
    /// stay inside the source folder. A listed file that does not exist is an error, unless
    /// <paramref name="missing"/> is given: then it is left out and its address added there.
    /// </summary>
    public IReadOnlyList<SourceAsset> Resolve(string sourceFolder, IReadOnlyDictionary<string, string>? fileOverrides = null, ICollection<string>? missing = null)
    {
        // InsideSource compares full paths by prefix, so the root has to be absolute and
        // normalized first.
        var root = System.IO.Path.GetFullPath(sourceFolder);
        var result = new Dictionary<string, SourceAsset>(StringComparer.Ordinal);

        foreach (var entry in Assets)
        {
            string fullPath;
            // An override path does not go through InsideSource, so it may lie anywhere; a
            // relative one is resolved against the current directory. Overrides apply to listed
            // assets, not to files found through folders.
            if (fileOverrides != null && fileOverrides.TryGetValue(entry.File, out var overridePath))
            {
                fullPath = System.IO.Path.GetFullPath(overridePath);
            }
            else
            {
                fullPath = InsideSource(root, entry.File);
            }

            if (!File.Exists(fullPath))
            {
                if (missing != null)
                {
                    missing.Add(entry.Address);
                    continue;
                }

                throw new ContentFormatException($"Asset '{entry.Address}': file '{entry.File}' does not exist ({fullPath}).");
            }

            Add(result, new SourceAsset(entry.Address, entry.Kind, entry.Tags, fullPath));
        }

        foreach (var folder in Folders)
        {
            var folderPath = InsideSource(root, folder.Path);
            // A missing folder is an error even when the caller passes a collection for missing
            // files.
            if (!Directory.Exists(folderPath))
            {
                throw new ContentFormatException($"Folder '{folder.Path}' of the description does not exist ({folderPath}).");
            }

            // Skipping reparse points keeps the walk from following links out of the folder or
            // round in a circle. Setting the attributes replaces the default of hidden and system,
            // so system files are included. Simple matching takes "*.*" literally, so a name
            // without a dot does not match it.
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.ReparsePoint, MatchType = MatchType.Simple };
            foreach (var file in Directory.EnumerateFiles(folderPath, folder.Pattern, options))
            {
                // Makes addresses the same on every platform: with path "levels" and prefix "lv/",
                // the file levels\a\1.json becomes "lv/a/1.json".
                var relative = System.IO.Path.GetRelativePath(folderPath, file).Replace('\\', '/');
                // Skips a package.json directly in the listed folder, so a description does not
                // pack itself. One further down, such as sub/package.json, is an ordinary asset.
                if (string.Equals(System.IO.Path.GetFileName(file), FileName, StringComparison.Ordinal) && relative == FileName)
                {
                    continue;
                }

                Add(result, new SourceAsset(folder.AddressPrefix + relative, folder.Kind, folder.Tags, file));
            }
        }

        var list = result.Values.ToList();
        // The file system promises no order, so sorting makes the result repeatable. The
        // comparison is ordinal, which puts "B" before "a"; addresses are unique, so there are no
        // ties.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Address, b.Address));
        return list;
    }

    /// <summary>
    /// Both sources of assets meet here, so a file that is listed and also matched by a folder
    /// under the same address is refused. Addresses differing only in case count as different.
    /// </summary>
    private static void Add(Dictionary<string, SourceAsset> result, SourceAsset asset)
    {
        if (string.IsNullOrEmpty(asset.Address) || asset.Address.Any(char.IsControl))
        {
            throw new ContentFormatException($"Asset address '{ContentNames.Printable(asset.Address)}' is empty or holds control characters.");
        }

        if (!result.TryAdd(asset.Address, asset))
        {
            throw new ContentFormatException($"Asset address '{asset.Address}' is given twice in the description.");
        }
    }

    private static string InsideSource(string root, string relative)
    {
        // Whole segments are compared, so "a..b" is fine, while "a/../b" is refused although it
        // would end up inside. Backslashes count as separators on every platform.
        if (string.IsNullOrEmpty(relative) || System.IO.Path.IsPathRooted(relative) || relative.Replace('\\', '/').Split('/').Contains(".."))
        {
            throw new ContentFormatException($"Path '{ContentNames.Printable(relative)}' of the description must be relative and stay inside the source folder.");
        }

        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative));
        // The trailing separator stops a sibling from passing as a child: with root /src, /src2/x
        // does not start with "/src/". The root itself is let through below, so a folder entry
        // with path "." can cover all of /src.
        var prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) && full != root)
        {
            throw new ContentFormatException($"Path '{ContentNames.Printable(relative)}' of the description leaves the source folder.");
        }

        return full;
    }

    /// <summary>
    /// As an iterator it runs its checks during enumeration, not at the call, so an entry of the
    /// wrong type is reported after the ones before it were handled. JSON null is not an array and
    /// is refused, though leaving the key out is fine.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement array, string key, string where)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFormatException($"{where}: '{key}' must be an array.");
        }

        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new ContentFormatException($"{where}: every entry of '{key}' must be an object.");
            }

            yield return item;
        }
    }

    private static string? GetString(JsonElement element, string key, string where, bool required)
    {
        // A null value counts as absent. With required set the method throws instead of returning
        // null, which is what the callers' "!" relies on; an empty string is returned as it is.
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required)
            {
                throw new ContentFormatException($"{where}: '{key}' is missing.");
            }

            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ContentFormatException($"{where}: '{key}' must be a string.");
        }

        return value.GetString();
    }

    private static string GetKind(JsonElement element, string where)
    {
        // An absent kind means text.
        var kind = GetString(element, "kind", where, required: false) ?? ManifestCodec.KindText;
        if (!ManifestCodec.IsKnownKind(kind))
        {
            throw new ContentFormatException($"{where}: kind '{ContentNames.Printable(kind)}' is neither '{ManifestCodec.KindText}' nor '{ManifestCodec.KindBinary}'.");
        }

        return kind;
    }

    /// <summary>
    /// Absent or null tags give an empty list.
    /// </summary>
    private static IReadOnlyList<string> GetTags(JsonElement element, string where)
    {
        if (!element.TryGetProperty("tags", out var tags) || tags.ValueKind == JsonValueKind.Null)
        {
            return Array.Empty<string>();
        }

        if (tags.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFormatException($"{where}: 'tags' must be an array of strings.");
        }

        var list = new List<string>();
        foreach (var tag in tags.EnumerateArray())
        {
            if (tag.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(tag.GetString()))
            {
                throw new ContentFormatException($"{where}: every tag must be a non-empty string.");
            }

            var text = tag.GetString()!;
            // Repeats are dropped and the first position is kept, so "a", "b", "a" becomes "a",
            // "b"; the comparison is case-sensitive.
            if (!list.Contains(text))
            {
                list.Add(text);
            }
        }

        return list;
    }
}
