namespace GamePlatform.Framework;

/// <summary>Path texts in one form: forward slashes only, as asset addresses and templates use them.</summary>
public static class PathText
{
    /// <summary>The path with every backslash turned into a slash; null stays null.</summary>
    public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');

    /// <summary>Joins the parts with slashes and normalises the result (empty parts are skipped).</summary>
    public static string GetCombinePath(params string?[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var combined = string.Empty;
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part))
            {
                continue;
            }

            combined = combined.Length == 0 ? part : System.IO.Path.Combine(combined, part);
        }

        return GetRegularPath(combined)!;
    }
}
