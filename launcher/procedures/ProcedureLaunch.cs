using GamePlatform.Assets;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The entrance: opens the loading screen, restores the player's language and sound settings, and passes on
/// to the splash on its first frame update.
/// </summary>
public class ProcedureLaunch : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        UILoadMgr.Initialize();
        InitLanguageSettings();
        InitSoundSettings();
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureSplash>(procedureOwner);
    }

    private void InitLanguageSettings()
    {
        // In editor simulation with no language chosen for the editor, the language is left as it is.
        if (Modules.Resource.PlayMode == PlayMode.EditorSimulation && Modules.Base.EditorLanguage == Language.Unspecified)
        {
            return;
        }

        var language = Modules.Localization.Language;
        var setting = Modules.Setting;
        if (setting.HasSetting("Setting.Language"))
        {
            try
            {
                language = ParseLanguage(setting.GetString("Setting.Language"));
            }
            catch (Exception exception)
            {
                Log.Error(TextFormat.Format("Init language error, reason {0}", exception.ToString()));
            }
        }

        if (language != Language.ChineseSimplified && language != Language.ChineseTraditional && language != Language.English)
        {
            language = Language.English;
            setting.SetString("Setting.Language", Language.English.ToString());
            setting.Save();
        }

        Modules.Localization.Language = language;
        Log.Info(TextFormat.Format("Init language settings complete, current language is '{0}'.", language.ToString()));
    }

    private void InitSoundSettings()
    {
        var setting = Modules.Setting;
        var audio = Modules.Audio;
        audio.MusicEnable = !setting.GetBool("Setting.MusicMuted", false);
        audio.MusicVolume = setting.GetFloat("Setting.MusicVolume", 1f);
        audio.SoundEnable = !setting.GetBool("Setting.SoundMuted", false);
        audio.SoundVolume = setting.GetFloat("Setting.SoundVolume", 1f);
        audio.UISoundEnable = !setting.GetBool("Setting.UISoundMuted", false);
        audio.UISoundVolume = setting.GetFloat("Setting.UISoundVolume", 1f);
        Log.Info("Init sound settings complete.");
    }

    // A member name in exact case, or a decimal number from 0 to 255; blanks around it are ignored.
    private static Language ParseLanguage(string text)
    {
        if (text.Contains(','))
        {
            throw new FormatException($"'{text}' names more than one language.");
        }
        return Enum.Parse<Language>(text, ignoreCase: false);
    }
}
