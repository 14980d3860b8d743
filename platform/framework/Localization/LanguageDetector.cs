/*
 * Turns a locale name into a Language in two stages: the name is cut down to its subtags, then the
 * first subtag picks the language, with later ones consulted only for Chinese, Portuguese and
 * Serbian. System detection feeds its candidate names through that same parser, going from the
 * runtime's culture to the platform's own source. Unspecified doubles as the signal that a source
 * gave no answer, which is what lets detection move on to another one. The only state is a lookup
 * table that is filled once and then only read.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace GamePlatform.Framework;

/// <summary>
/// Maps culture names ("zh-CN", "pt_BR.UTF-8", "sr-Latn") to <see cref="Language"/> and reads the operating
/// system's UI language. The process runs with invariant globalization, so the system language comes from the
/// culture the runtime reports when it has one, else from the locale environment (Unix) or the user locale
/// (Windows).
/// </summary>
public static class LanguageDetector
{
    /// <summary>
    /// Keys are bare language codes, matched without regard to case. Chinese, Portuguese and
    /// Serbian are absent because one code stands for two Language values there, so FromCultureName
    /// settles them before it looks here. Several codes may share a language, as "he" and "iw" do.
    /// </summary>
    private static readonly Dictionary<string, Language> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = Language.Afrikaans,
        ["sq"] = Language.Albanian,
        ["ar"] = Language.Arabic,
        ["eu"] = Language.Basque,
        ["be"] = Language.Belarusian,
        ["bg"] = Language.Bulgarian,
        ["ca"] = Language.Catalan,
        ["hr"] = Language.Croatian,
        ["cs"] = Language.Czech,
        ["da"] = Language.Danish,
        ["nl"] = Language.Dutch,
        ["en"] = Language.English,
        ["et"] = Language.Estonian,
        ["fo"] = Language.Faroese,
        ["fi"] = Language.Finnish,
        ["fr"] = Language.French,
        ["ka"] = Language.Georgian,
        ["de"] = Language.German,
        ["el"] = Language.Greek,
        ["he"] = Language.Hebrew,
        ["iw"] = Language.Hebrew,
        ["hu"] = Language.Hungarian,
        ["is"] = Language.Icelandic,
        ["id"] = Language.Indonesian,
        ["in"] = Language.Indonesian,
        ["it"] = Language.Italian,
        ["ja"] = Language.Japanese,
        ["ko"] = Language.Korean,
        ["lv"] = Language.Latvian,
        ["lt"] = Language.Lithuanian,
        ["mk"] = Language.Macedonian,
        ["ml"] = Language.Malayalam,
        ["no"] = Language.Norwegian,
        ["nb"] = Language.Norwegian,
        ["nn"] = Language.Norwegian,
        ["fa"] = Language.Persian,
        ["pl"] = Language.Polish,
        ["ro"] = Language.Romanian,
        ["ru"] = Language.Russian,
        ["sh"] = Language.SerboCroatian,
        ["sk"] = Language.Slovak,
        ["sl"] = Language.Slovenian,
        ["es"] = Language.Spanish,
        ["sv"] = Language.Swedish,
        ["th"] = Language.Thai,
        ["tr"] = Language.Turkish,
        ["uk"] = Language.Ukrainian,
        ["vi"] = Language.Vietnamese,
    };

    /// <summary>The language of a culture or locale name; Unspecified for none, "C", "POSIX" or an unknown one.</summary>
    public static Language FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return Language.Unspecified;
        }

        // POSIX form: language[_territory][.codeset][@modifier]
        var cut = name.IndexOfAny(['.', '@']);
        // "pt_BR.UTF-8" is cut at the dot and becomes "pt-BR", so POSIX and .NET names split alike
        // below.
        var trimmed = (cut >= 0 ? name[..cut] : name).Trim().Replace('_', '-');
        var parts = trimmed.Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Reached by names with nothing before the codeset, such as ".UTF-8", or made only of
        // separators.
        if (parts.Length == 0)
        {
            return Language.Unspecified;
        }

        var code = parts[0];
        // Upper-cased to match the constants below; all later subtags are kept, so "zh-Hant-TW" is
        // recognised by script or by region.
        var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
        switch (code.ToLowerInvariant())
        {
            case "zh":
                return rest.Any(p => p is "HANT" or "TW" or "HK" or "MO") ? Language.ChineseTraditional : Language.ChineseSimplified;
            case "pt":
                return rest.Contains("BR") ? Language.PortugueseBrazil : Language.PortuguesePortugal;
            case "sr":
                return rest.Contains("LATN") ? Language.SerbianLatin : Language.SerbianCyrillic;
        }

        // "C" and "POSIX" have no entry in the table, so they end as Unspecified here.
        return ByCode.GetValueOrDefault(code, Language.Unspecified);
    }

    /// <summary>The operating system's UI language, Unspecified when it cannot be told.</summary>
    public static Language DetectSystemLanguage()
    {
        // Under the invariant culture this gives Unspecified, and the platform lookups below take
        // over.
        var fromRuntime = FromCultureName(CultureInfo.CurrentUICulture.Name);
        if (fromRuntime != Language.Unspecified)
        {
            return fromRuntime;
        }

        if (OperatingSystem.IsWindows())
        {
            return FromCultureName(WindowsUserLocale());
        }

        var preferred = Environment.GetEnvironmentVariable("LANGUAGE");
        if (!string.IsNullOrEmpty(preferred))
        {
            // LANGUAGE is a colon-separated priority list, and only its first non-empty entry is
            // tried: "de:en" gives German. If that entry is unknown, the locale variables decide.
            var first = FromCultureName(preferred.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault());
            if (first != Language.Unspecified)
            {
                return first;
            }
        }

        // Ordered by precedence, LC_ALL overriding the others. An empty variable counts as unset.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
            {
                // The first variable that is set decides, as it does for the C library.
                return FromCultureName(value);
            }
        }

        return Language.Unspecified;
    }

    private static string? WindowsUserLocale()
    {
        try
        {
            var buffer = new char[85];
            var length = GetUserDefaultLocaleName(buffer, buffer.Length);
            // The returned length includes the terminating null, so "en-US" reports 6 and 5
            // characters are kept. Zero means the call failed.
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or entry point becomes null, which the caller's parser turns into
            // Unspecified.
            return null;
        }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, ExactSpelling = true)]
    private static extern int GetUserDefaultLocaleName([Out] char[] localeName, int localeNameLength);
}
