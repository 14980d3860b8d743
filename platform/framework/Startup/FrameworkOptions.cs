using System.Globalization;
using GamePlatform.Assets;

namespace GamePlatform.Framework;

/// <summary>
/// The framework's command-line options. Each overrides a global setting for one run; options the framework does
/// not know are kept, in order, in <see cref="RemainingArguments"/> for the application.
/// Values follow the option ("--play-mode Host") or an equals sign ("--play-mode=Host").
/// </summary>
public sealed class FrameworkOptions
{
    /// <summary>The lines the application's --help shows for these options: the option and what it does.</summary>
    public static IReadOnlyList<(string Option, string Text)> HelpLines { get; } =
    [
        ("--settings FILE", "global settings file (default: settings.json beside the executable)"),
        ("--play-mode MODE", "EditorSimulation, Offline, Host or Web (or 0 to 3)"),
        ("--update-data on|off", "request the update data before initialising the content package"),
        ("--update-data-url URL", "update-data address (empty for none)"),
        ("--host-server URL", "host content-server address"),
        ("--fallback-server URL", "fallback content-server address"),
        ("--content-version TEXT", "content version folder on the content servers"),
        ("--hot-update on|off", "load logic and metadata modules from content"),
        ("--builtin-content DIR", "folder of the built-in content packages"),
        ("--editor-content DIR", "content source folder for editor simulation"),
        ("--first-scene NAME", "built-in template loaded as the first scene"),
        ("--language LANGUAGE", "operating-system language to assume (English, zh-CN, ...)"),
        ("--editor-language LANGUAGE", "language used in editor simulation"),
        ("--demo-window", "also open the window-manager demo windows"),
    ];

    /// <summary><see cref="HelpLines"/> as text, one option per line.</summary>
    public static string HelpText
    {
        get
        {
            var width = HelpLines.Max(l => l.Option.Length) + 2;
            return string.Join(Environment.NewLine, HelpLines.Select(l => "  " + l.Option.PadRight(width) + l.Text));
        }
    }

    public string? SettingsPath { get; set; }

    public PlayMode? PlayMode { get; set; }

    public bool? EnableUpdateData { get; set; }

    public string? UpdateDataUrl { get; set; }

    public string? HostServerUrl { get; set; }

    public string? FallbackHostServerUrl { get; set; }

    public string? ContentVersion { get; set; }

    public bool? EnableHotUpdate { get; set; }

    public string? BuiltinContentFolder { get; set; }

    public string? EditorContentFolder { get; set; }

    public string? FirstScene { get; set; }

    /// <summary>The operating-system language to assume instead of detecting it.</summary>
    public Language? SystemLanguage { get; set; }

    public Language? EditorLanguage { get; set; }

    public bool DemoWindow { get; set; }

    /// <summary>Arguments the framework does not know, in their order.</summary>
    public IReadOnlyList<string> RemainingArguments { get; set; } = [];

    /// <summary>Reads the framework's options; a bad value raises a <see cref="GameFrameworkException"/> naming the option.</summary>
    public static FrameworkOptions Parse(IEnumerable<string>? args)
    {
        var options = new FrameworkOptions();
        var remaining = new List<string>();
        var list = (args ?? []).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var arg = list[i];
            var equals = arg.IndexOf('=');
            var name = equals > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..equals] : arg;
            string? inline = equals > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[(equals + 1)..] : null;

            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 >= list.Count)
                {
                    throw new GameFrameworkException("Option " + name + " needs a value.");
                }

                return list[++i];
            }

            switch (name)
            {
                case "--settings":
                    options.SettingsPath = NonEmpty(name, Value());
                    break;
                case "--play-mode":
                    options.PlayMode = ParsePlayMode(Value());
                    break;
                case "--update-data":
                    options.EnableUpdateData = ParseSwitch(name, Value());
                    break;
                case "--update-data-url":
                    options.UpdateDataUrl = WebAddress(name, Value(), allowEmpty: true);
                    break;
                case "--host-server":
                    options.HostServerUrl = WebAddress(name, Value(), allowEmpty: false);
                    break;
                case "--fallback-server":
                    options.FallbackHostServerUrl = WebAddress(name, Value(), allowEmpty: false);
                    break;
                case "--content-version":
                    options.ContentVersion = NonEmpty(name, Value());
                    break;
                case "--hot-update":
                    options.EnableHotUpdate = ParseSwitch(name, Value());
                    break;
                case "--builtin-content":
                    options.BuiltinContentFolder = NonEmpty(name, Value());
                    break;
                case "--editor-content":
                    options.EditorContentFolder = NonEmpty(name, Value());
                    break;
                case "--first-scene":
                    options.FirstScene = NonEmpty(name, Value());
                    break;
                case "--language":
                    options.SystemLanguage = ParseLanguage(name, Value());
                    break;
                case "--editor-language":
                    options.EditorLanguage = ParseLanguage(name, Value());
                    break;
                case "--demo-window":
                    options.DemoWindow = inline is null || ParseSwitch(name, inline);
                    break;
                default:
                    remaining.Add(arg);
                    break;
            }
        }

        options.RemainingArguments = remaining;
        return options;
    }

    /// <summary>A play mode by name (letter case ignored) or number.</summary>
    public static PlayMode ParsePlayMode(string text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        if (int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined(typeof(PlayMode), number))
        {
            return (PlayMode)number;
        }

        if (!int.TryParse(trimmed, out _) && Enum.TryParse<PlayMode>(trimmed, ignoreCase: true, out var mode) && Enum.IsDefined(mode))
        {
            return mode;
        }

        throw new GameFrameworkException("Option --play-mode: '" + text + "' is not a play mode (EditorSimulation, Offline, Host, Web, or 0 to 3).");
    }

    private static Language ParseLanguage(string name, string text)
    {
        var trimmed = text.Trim();
        if (!int.TryParse(trimmed, out _) && Enum.TryParse<Language>(trimmed, ignoreCase: true, out var language) && Enum.IsDefined(language))
        {
            return language;
        }

        var fromCulture = LanguageDetector.FromCultureName(trimmed);
        if (fromCulture != Language.Unspecified)
        {
            return fromCulture;
        }

        throw new GameFrameworkException("Option " + name + ": '" + text + "' is no language (a name such as English or a culture such as zh-CN).");
    }

    private static bool ParseSwitch(string name, string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new GameFrameworkException("Option " + name + ": '" + text + "' is neither on nor off."),
    };

    private static string NonEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new GameFrameworkException("Option " + name + " needs a value.") : text.Trim();

    private static string WebAddress(string name, string text, bool allowEmpty)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0 && allowEmpty)
        {
            return string.Empty;
        }

        if (Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            return trimmed;
        }

        throw new GameFrameworkException("Option " + name + ": '" + text + "' is not an http or https address.");
    }
}
