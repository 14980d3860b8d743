/*
 * Turns command-line arguments into a set of optional values that the framework's start reads
 * once. A nested definition owns the option symbols: one call registers them on a command, and a
 * later call on the same instance reads their values back from that command's parse result. The
 * static parse method runs both steps on a throwaway command, while an application can run them on
 * a command of its own. Play modes and languages go through text converters here, which throw a
 * FormatException for text they can't map.
 */
using System.CommandLine;
using System.Globalization;
using GamePlatform.Assets;
using GamePlatform.Cli;

namespace GamePlatform.Framework;

/// <summary>
/// The framework's command-line options. Each overrides a global setting for one run. The application adds them
/// to its own command (<see cref="Definition"/>); <see cref="Parse"/> reads them alone and keeps, in order, the
/// arguments the framework does not know in <see cref="RemainingArguments"/>.
/// Values follow the option ("--play-mode Host") or an equals sign ("--play-mode=Host").
/// </summary>
public sealed class FrameworkOptions
{
    /// <summary>
    /// When null, start-up looks for the default file beside the executable and falls back to
    /// built-in defaults if it is absent. A path given here skips that existence check and goes
    /// straight to loading.
    /// </summary>
    public string? SettingsPath { get; set; }

    public PlayMode? PlayMode { get; set; }

    /// <summary>
    /// Three states: null leaves the choice open, while false is an explicit "off".
    /// </summary>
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

    /// <summary>
    /// Not nullable, so an omitted option and false look the same here.
    /// </summary>
    public bool DemoWindow { get; set; }

    /// <summary>Arguments the framework does not know, in their order.</summary>
    public IReadOnlyList<string> RemainingArguments { get; set; } = [];

    /// <summary>Reads the framework's options; a bad value raises a <see cref="FrameworkException"/> naming the option.</summary>
    public static FrameworkOptions Parse(IEnumerable<string>? args)
    {
        // Values are looked up by option object, so the instance that fills the command must also
        // read the result.
        var definition = new Definition();
        // Unknown arguments would otherwise count as parse errors and stop the start; this way
        // they end up in the unmatched tokens.
        var command = new Command("framework") { TreatUnmatchedTokensAsErrors = false };
        definition.AddTo(command);
        var result = command.Parse((args ?? []).ToList());
        if (result.Errors.Count > 0)
        {
            // Only the first error is reported, even when several options are bad.
            throw new FrameworkException(result.Errors[0].Message);
        }

        return definition.Read(result, [.. result.UnmatchedTokens]);
    }

    /// <summary>The options as command-line symbols, to add to a command and read back from its parse result.</summary>
    public sealed class Definition
    {
        private readonly Option<string?> _settings = OptionValues.Value<string?>("--settings", "FILE", "global settings file (default: settings.json beside the executable)", OptionValues.NonEmpty);
        private readonly Option<PlayMode?> _playMode = OptionValues.Value<PlayMode?>("--play-mode", "MODE", "EditorSimulation, Offline, Host or Web (or 0 to 3)", text => ParsePlayMode(text));
        /// <summary>
        /// The nullable wrapper keeps "not given" (null) apart from "off"; Read unwraps it with
        /// ?.On into a bool?.
        /// </summary>
        private readonly Option<Switch?> _updateData = OptionValues.OnOffValue("--update-data", "request the update data before initialising the content package");
        /// <summary>
        /// Blank text is a value in its own right: "  " becomes an empty string, not null, and
        /// skips the address check that other text goes through.
        /// </summary>
        private readonly Option<string?> _updateDataUrl = OptionValues.Value<string?>("--update-data-url", "URL", "update-data address (empty for none)", text => text.Trim().Length == 0 ? string.Empty : OptionValues.HttpAddress(text));
        private readonly Option<string?> _hostServer = OptionValues.Value<string?>("--host-server", "URL", "host content-server address", OptionValues.HttpAddress);
        private readonly Option<string?> _fallbackServer = OptionValues.Value<string?>("--fallback-server", "URL", "fallback content-server address", OptionValues.HttpAddress);
        private readonly Option<string?> _contentVersion = OptionValues.Value<string?>("--content-version", "TEXT", "content version folder on the content servers", OptionValues.NonEmpty);
        private readonly Option<Switch?> _hotUpdate = OptionValues.OnOffValue("--hot-update", "load logic and metadata modules from content");
        private readonly Option<string?> _builtinContent = OptionValues.Value<string?>("--builtin-content", "DIR", "folder of the built-in content packages", OptionValues.NonEmpty);
        private readonly Option<string?> _editorContent = OptionValues.Value<string?>("--editor-content", "DIR", "content source folder for editor simulation", OptionValues.NonEmpty);
        private readonly Option<string?> _firstScene = OptionValues.Value<string?>("--first-scene", "NAME", "built-in template loaded as the first scene", OptionValues.NonEmpty);
        private readonly Option<Language?> _language = OptionValues.Value<Language?>("--language", "LANGUAGE", "operating-system language to assume (English, zh-CN, ...)", text => ParseLanguage(text));
        private readonly Option<Language?> _editorLanguage = OptionValues.Value<Language?>("--editor-language", "LANGUAGE", "language used in editor simulation", text => ParseLanguage(text));
        private readonly Option<bool> _demoWindow = OptionValues.Flag("--demo-window", "also open the window-manager demo windows");

        public void AddTo(Command command)
        {
            ArgumentNullException.ThrowIfNull(command);
            // A new option needs an entry in this array as well as a field and a line in Read;
            // without it the command does not recognise the option.
            foreach (var option in new Option[] { _settings, _playMode, _updateData, _updateDataUrl, _hostServer, _fallbackServer, _contentVersion, _hotUpdate, _builtinContent, _editorContent, _firstScene, _language, _editorLanguage, _demoWindow })
            {
                command.Options.Add(option);
            }
        }

        /// <summary>
        /// The result must come from a command this instance was added to. The remaining list is
        /// stored as passed, not copied.
        /// </summary>
        public FrameworkOptions Read(ParseResult result, IReadOnlyList<string> remaining)
        {
            ArgumentNullException.ThrowIfNull(result);
            return new FrameworkOptions
            {
                SettingsPath = result.GetValue(_settings),
                PlayMode = result.GetValue(_playMode),
                EnableUpdateData = result.GetValue(_updateData)?.On,
                UpdateDataUrl = result.GetValue(_updateDataUrl),
                HostServerUrl = result.GetValue(_hostServer),
                FallbackHostServerUrl = result.GetValue(_fallbackServer),
                ContentVersion = result.GetValue(_contentVersion),
                EnableHotUpdate = result.GetValue(_hotUpdate)?.On,
                BuiltinContentFolder = result.GetValue(_builtinContent),
                EditorContentFolder = result.GetValue(_editorContent),
                FirstScene = result.GetValue(_firstScene),
                SystemLanguage = result.GetValue(_language),
                EditorLanguage = result.GetValue(_editorLanguage),
                DemoWindow = result.GetValue(_demoWindow),
                RemainingArguments = remaining,
            };
        }
    }

    /// <summary>A play mode by name (letter case ignored) or number.</summary>
    public static PlayMode ParsePlayMode(string text)
    {
        // Null counts as empty text and so ends in the FormatException below.
        var trimmed = (text ?? string.Empty).Trim();
        // NumberStyles.None admits digits only, with no sign, and IsDefined then drops numbers
        // outside the enum, such as 7.
        if (int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined(typeof(PlayMode), number))
        {
            return (PlayMode)number;
        }

        // Enum.TryParse also reads numeric text, so integers are kept out of the name branch: "+1"
        // fails the digits-only test above and is refused here too, while "offline" matches
        // Offline.
        if (!int.TryParse(trimmed, out _) && Enum.TryParse<PlayMode>(trimmed, ignoreCase: true, out var mode) && Enum.IsDefined(mode))
        {
            return mode;
        }

        throw new FormatException("'" + text + "' is not a play mode (EditorSimulation, Offline, Host, Web, or 0 to 3)");
    }

    private static Language ParseLanguage(string text)
    {
        var trimmed = text.Trim();
        // Names are tried first, ignoring case. A number such as "3" is not taken as an enum value
        // and moves on to the culture lookup.
        if (!int.TryParse(trimmed, out _) && Enum.TryParse<Language>(trimmed, ignoreCase: true, out var language) && Enum.IsDefined(language))
        {
            return language;
        }

        // "zh-CN" can't be an enum name because of its hyphen, so it is resolved here. Unspecified
        // means no match from this lookup, though the word "Unspecified" itself is accepted as a
        // name above.
        var fromCulture = LanguageDetector.FromCultureName(trimmed);
        if (fromCulture != Language.Unspecified)
        {
            return fromCulture;
        }

        throw new FormatException("'" + text + "' is no language (a name such as English or a culture such as zh-CN)");
    }
}
