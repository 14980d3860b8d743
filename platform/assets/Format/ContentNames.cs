using System.Buffers;

namespace GamePlatform.Assets;

/// <summary>
/// The names of everything in a content root and a sandbox. Names that come from outside (manifests, version
/// texts, content versions, package names) become file or URL segments, so only a narrow set is accepted:
/// letters, digits, '.', '_' and '-', not starting with '.', no "..", at most 128 characters.
/// </summary>
public static class ContentNames
{
    public const int MaxNameLength = 128;

    private static readonly SearchValues<char> Allowed =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789._-");

    private static readonly SearchValues<byte> AllowedBytes =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789._-"u8);

    /// <summary>As <see cref="IsSafeName(string?)"/> for a name in UTF-8.</summary>
    internal static bool IsSafeName(ReadOnlySpan<byte> name)
        => name.Length > 0 && name.Length <= MaxNameLength && name[0] != (byte)'.'
            && !name.ContainsAnyExcept(AllowedBytes) && name.IndexOf(".."u8) < 0;

    /// <summary>True when <paramref name="name"/> can be used as one path or URL segment as it is.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.')
        {
            return false;
        }

        return !name.AsSpan().ContainsAnyExcept(Allowed) && !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>Throws a <see cref="ContentFormatException"/> naming <paramref name="what"/> when the name is unsafe.</summary>
    public static string RequireSafeName(string? name, string what)
    {
        if (!IsSafeName(name))
        {
            throw new ContentFormatException(
                $"{what} '{Printable(name)}' is not a safe name (letters, digits, '.', '_', '-'; not starting with '.'; no '..'; at most {MaxNameLength} characters).");
        }

        return name!;
    }

    /// <summary>The text file that names the newest package version.</summary>
    public static string VersionFileName(string package) => package + ".version";

    /// <summary>The manifest of one package version.</summary>
    public static string ManifestFileName(string package, string version) => package + "_" + version + ".manifest";

    /// <summary>The SHA-256 (lowercase hex) of the manifest's exact bytes.</summary>
    public static string ManifestHashFileName(string package, string version) => package + "_" + version + ".hash";

    /// <summary>The signature over the manifest's exact bytes.</summary>
    public static string ManifestSignatureFileName(string package, string version) => package + "_" + version + ".sig";

    /// <summary>
    /// A file named by its content: the SHA-256 plus the source's extension, so that an unchanged file keeps its
    /// name from one package version to the next.
    /// </summary>
    public static string ContentFileName(string sha256Hex, string? sourceFileName)
    {
        var extension = Path.GetExtension(sourceFileName ?? string.Empty);
        if (extension.Length > 1)
        {
            Span<char> buffer = stackalloc char[Math.Min(extension.Length - 1, 16)];
            var length = 0;
            foreach (var c in extension.AsSpan(1))
            {
                if (length == buffer.Length)
                {
                    break;
                }

                if (char.IsAsciiLetterOrDigit(c))
                {
                    buffer[length++] = char.ToLowerInvariant(c);
                }
            }

            if (length > 0)
            {
                return sha256Hex + "." + new string(buffer[..length]);
            }
        }

        return sha256Hex;
    }

    /// <summary>True for 64 lowercase hexadecimal digits.</summary>
    public static bool IsSha256Hex(string? text)
    {
        if (text is not { Length: 64 })
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    internal static string Printable(string? text)
    {
        if (text == null)
        {
            return "(none)";
        }

        var shortened = text.Length > 80 ? text[..80] + "..." : text;
        var builder = new System.Text.StringBuilder(shortened.Length);
        foreach (var c in shortened)
        {
            builder.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        }

        return builder.ToString();
    }
}
