namespace GamePlatform.Framework;

/// <summary>
/// The current language of the game. Until someone sets it, it is the operating system's UI language (or the
/// one given at creation, for tests and the command line).
/// </summary>
public sealed class LocalizationModule
{
    private Language _language;

    public LocalizationModule(Language? systemLanguage = null)
    {
        SystemLanguage = systemLanguage ?? LanguageDetector.DetectSystemLanguage();
        _language = SystemLanguage;
    }

    /// <summary>The language the module started with.</summary>
    public Language SystemLanguage { get; }

    /// <summary>The language in use.</summary>
    public Language Language
    {
        get => _language;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a language the framework knows.");
            }

            _language = value;
        }
    }
}
