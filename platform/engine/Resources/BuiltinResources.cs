using System.Collections.Concurrent;

namespace GamePlatform.Engine;

/// <summary>
/// The application's built-in resources: files under one folder, addressed by names with forward slashes
/// ("AssetLoad/UILoadTip", "ChannelData"). A missing resource gives none; a name that would leave the folder
/// (rooted, "..", backslashes, empty parts) is refused with a warning and gives none.
/// Text assets are the file of the name itself or of the name with ".txt", ".json" or ".bytes";
/// templates are "name.template.json"; fonts live under "fonts/".
/// </summary>
public sealed class BuiltinResources
{
    public const string TemplateExtension = ".template.json";

    private static readonly string[] TextExtensions = ["", ".txt", ".json", ".bytes"];
    private readonly ConcurrentDictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public BuiltinResources(string rootPath)
    {
        RootPath = Path.GetFullPath(rootPath);
    }

    /// <summary>The folder the resources live in.</summary>
    public string RootPath { get; }

    /// <summary>The text asset of <paramref name="name"/>, or null when there is none.</summary>
    public TextAsset? LoadText(string name)
    {
        foreach (var extension in TextExtensions)
        {
            var path = ResolveFile(name, extension);
            if (path is not null)
            {
                return new TextAsset(name, File.ReadAllBytes(path));
            }
        }
        return null;
    }

    /// <summary>
    /// The template of <paramref name="name"/>, or null when there is none. Parsed once, then kept.
    /// </summary>
    /// <exception cref="TemplateException">The file exists but is not a valid template.</exception>
    public Template? LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var path = ResolveFile(name, TemplateExtension);
        if (path is null)
        {
            return null;
        }
        var template = Template.Parse(name, File.ReadAllText(path));
        return _templates.GetOrAdd(name, template);
    }

    /// <summary>
    /// Parses every template among the resources into the cache, so that the first loads find them ready (safe
    /// on any thread). A template that does not parse is left out: its error comes when it is loaded.
    /// </summary>
    public void PreloadTemplates()
    {
        if (!Directory.Exists(RootPath))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(RootPath, "*" + TemplateExtension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RootPath, path).Replace(Path.DirectorySeparatorChar, '/');
            var name = relative[..^TemplateExtension.Length];
            if (!IsSafeName(name) || _templates.ContainsKey(name))
            {
                continue;
            }
            try
            {
                _templates.TryAdd(name, Template.Parse(name, File.ReadAllText(path)));
            }
            catch (Exception ex) when (ex is TemplateException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The initial texts of the templates parsed so far (see <see cref="PreloadTemplates"/>).</summary>
    public IEnumerable<string> TemplateTexts() => _templates.Values.SelectMany(template => template.InitialTexts());

    /// <summary>Full path of the resource file <paramref name="relativePath"/> (exact name), or null when missing.</summary>
    public string? GetFilePath(string relativePath) => ResolveFile(relativePath, string.Empty);

    /// <summary>Full path of a font file under "fonts/", or null when missing.</summary>
    public string? GetFontPath(string fileName) => ResolveFile("fonts/" + fileName, string.Empty);

    /// <summary>Whether <paramref name="name"/> is a safe resource name.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains('\0') || name.Contains(':'))
        {
            return false;
        }
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return false;
        }
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }
        return true;
    }

    private string? ResolveFile(string name, string extension)
    {
        if (!IsSafeName(name))
        {
            ConsoleLog.LogWarning("built-in resource name refused: " + (name ?? "<none>"));
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(RootPath, name + extension));
        var rootWithSeparator = RootPath.EndsWith(Path.DirectorySeparatorChar) ? RootPath : RootPath + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return null;
        }
        return File.Exists(full) ? full : null;
    }
}
