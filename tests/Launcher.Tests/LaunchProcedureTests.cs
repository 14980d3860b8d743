/*
 * Runs the opening steps of the launch headlessly and checks the current procedure, the loading
 * window, and the language and sound settings in force. A test that runs the launch creates a
 * LaunchHarness first, seeds values through the static Modules class, and then calls
 * StartProcedures, which enters ProcedureLaunch and applies the stored settings before it returns.
 * Seeding must therefore come before that call, while each later procedure needs a run.Step(). The
 * two tables of cases pair stored settings with the values the modules must show afterwards.
 */
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Launcher.Tests;

public class LaunchProcedureTests
{
    /// <summary>
    /// The order counts: the first test compares this list element by element with the type names
    /// in the scene's ProcedureSetting, so a procedure that is added or moved must change in both
    /// places.
    /// </summary>
    private static readonly Type[] AllProcedures =
    [
        typeof(ProcedureLaunch), typeof(ProcedureSplash), typeof(ProcedureInitPackage), typeof(ProcedureInitResources),
        typeof(ProcedureUpdateVersion), typeof(ProcedureUpdateManifest), typeof(ProcedureCreateDownloader),
        typeof(ProcedureDownloadFile), typeof(ProcedureDownloadOver), typeof(ProcedureClearCache),
        typeof(ProcedurePreload), typeof(ProcedureLoadAssembly), typeof(ProcedureStartGame),
    ];

    [Fact]
    public void First_scene_registers_the_thirteen_procedures_and_enters_ProcedureLaunch()
    {
        using var run = new LaunchHarness();
        var scene = run.Engine.Resources.LoadTemplate("scenes/Launch")!.Instantiate();
        var setting = scene.GetComponent<ProcedureSetting>()!;

        // Names are compared as full names, so moving a procedure to another namespace breaks the
        // match with the scene just as renaming it does.
        Assert.Equal(AllProcedures.Select(t => t.FullName), setting.ProcedureTypeNames);
        Assert.Equal(typeof(ProcedureLaunch).FullName, setting.EntranceTypeName);
        // BaseType is the direct parent only, so a procedure that derives from
        // GameMain.ProcedureBase through a class in between fails here.
        Assert.All(AllProcedures, t => Assert.Equal(typeof(GameMain.ProcedureBase), t.BaseType));
    }

    /// <summary>
    /// Each procedure has its own row, and a new one needs a row here as well as in AllProcedures,
    /// because nothing ties the two lists together.
    /// </summary>
    [Theory]
    [InlineData(typeof(ProcedureLaunch), true)]
    [InlineData(typeof(ProcedureSplash), true)]
    [InlineData(typeof(ProcedureInitPackage), false)]
    [InlineData(typeof(ProcedureInitResources), true)]
    [InlineData(typeof(ProcedureUpdateVersion), true)]
    [InlineData(typeof(ProcedureUpdateManifest), false)]
    [InlineData(typeof(ProcedureCreateDownloader), false)]
    [InlineData(typeof(ProcedureDownloadFile), false)]
    [InlineData(typeof(ProcedureDownloadOver), false)]
    [InlineData(typeof(ProcedureClearCache), false)]
    [InlineData(typeof(ProcedurePreload), true)]
    [InlineData(typeof(ProcedureLoadAssembly), true)]
    [InlineData(typeof(ProcedureStartGame), false)]
    public void UseNativeDialog_is_fixed_per_procedure(Type type, bool expected)
    {
        // The instance is made with the parameterless constructor and no harness is running, so
        // UseNativeDialog has to answer without any module being set up.
        var procedure = (GameMain.ProcedureBase)Activator.CreateInstance(type)!;
        Assert.Equal(expected, procedure.UseNativeDialog);
    }

    [Fact]
    public void Launch_opens_the_loading_screen_then_Splash_and_InitPackage_follow_on_the_next_two_frames()
    {
        using var run = new LaunchHarness();
        run.StartProcedures();

        // No frame has run yet: the start call itself enters ProcedureLaunch and opens the loading
        // window, which is the one window counted below.
        Assert.IsType<ProcedureLaunch>(Modules.Procedure.CurrentProcedure);
        Assert.NotNull(LaunchHarness.ProgressWindow);
        Assert.Equal(1, Modules.UI.WindowCount);

        // One step makes one state change, so Splash is current for a whole frame before the
        // second step reaches InitPackage.
        run.Step();
        Assert.IsType<ProcedureSplash>(Modules.Procedure.CurrentProcedure);

        run.Step();
        Assert.IsType<ProcedureInitPackage>(Modules.Procedure.CurrentProcedure);
        Assert.NotNull(LaunchHarness.ProgressWindow);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_framework_start_up_runs_the_first_scene_into_InitPackage_on_the_second_frame()
    {
        // Declared before the run so that it is disposed after it, which keeps the built-in
        // content folder in place while the engine may still read from it.
        using var content = new TestContent("1.0.0");
        using var run = new LaunchHarness();
        var settings = Path.Combine(run.Root, "settings.json");
        File.WriteAllText(settings, """{ "PlayMode": "Offline", "Update": { "EnableUpdateData": false } }""");

        // The real start-up path replaces StartProcedures here: play mode comes from the settings
        // file, content folder and language from the arguments. Nothing is stored under
        // Setting.Language, so the language argument is what the assertion below sees.
        FrameworkStartup.Run(["--settings", settings, "--builtin-content", content.BuiltinFolder, "--language", "ChineseSimplified"], run.Engine);

        Assert.IsType<ProcedureLaunch>(Modules.Procedure.CurrentProcedure);
        Assert.True(Modules.UI.HasWindow<UILoadUpdate>());
        Assert.Equal(Language.ChineseSimplified, Modules.Localization.Language);
        run.Step();
        Assert.IsType<ProcedureSplash>(Modules.Procedure.CurrentProcedure);
        run.Step();
        Assert.IsType<ProcedureInitPackage>(Modules.Procedure.CurrentProcedure);
        Assert.True(Modules.UI.HasWindow<UILoadUpdate>());
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Three outcomes are covered. Text that reads as a supported language wins, by exact name or
    /// by number: "9" gives ChineseTraditional. Text that reads as another value, such as "French"
    /// or "60", falls back to English, which is saved without an error. Text that cannot be read,
    /// such as "english" or "256", logs one error and leaves the current language to be judged:
    /// ChineseSimplified stays and the stored text is untouched, but Korean falls back to English
    /// and is saved.
    /// </summary>
    public static TheoryData<string?, Language, Language, string?, bool, int> LanguageCases => new()
    {
        // stored text, current language -> language, stored text afterwards, saved, errors
        { null, Language.ChineseTraditional, Language.ChineseTraditional, null, false, 0 },
        { null, Language.ChineseSimplified, Language.ChineseSimplified, null, false, 0 },
        { null, Language.Japanese, Language.English, "English", true, 0 },
        { "French", Language.ChineseSimplified, Language.English, "English", true, 0 },
        { "english", Language.ChineseSimplified, Language.ChineseSimplified, "english", false, 1 },
        { "english", Language.Korean, Language.English, "English", true, 1 },
        { "9", Language.English, Language.ChineseTraditional, "9", false, 0 },
        { " ChineseSimplified ", Language.English, Language.ChineseSimplified, " ChineseSimplified ", false, 0 },
        { "English", Language.ChineseTraditional, Language.English, "English", false, 0 },
        { "", Language.English, Language.English, "", false, 1 },
        { "256", Language.ChineseTraditional, Language.ChineseTraditional, "256", false, 1 },
        { "English,French", Language.English, Language.English, "English,French", false, 1 },
        { "60", Language.ChineseTraditional, Language.English, "English", true, 0 },
    };

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void Language_is_restored_from_the_settings(string? stored, Language current, Language expected, string? storedAfter, bool saved, int errors)
    {
        using var run = new LaunchHarness(systemLanguage: current);
        if (stored is not null)
        {
            // SetString changes the setting in memory only. The rows with stored text and saved
            // false rely on that, since they expect no settings file afterwards.
            Modules.Setting.SetString("Setting.Language", stored);
        }

        run.StartProcedures();

        Assert.Equal(expected, Modules.Localization.Language);
        Assert.Equal(storedAfter is not null, Modules.Setting.HasSetting("Setting.Language"));
        if (storedAfter is not null)
        {
            Assert.Equal(storedAfter, Modules.Setting.GetString("Setting.Language"));
        }
        // The file exists only if the launch itself saved, which it does just when it had to fall
        // back to English.
        Assert.Equal(saved, File.Exists(run.SettingsFile));
        if (saved)
        {
            // A second SettingModule reads the file afresh, which shows that the fallback reached
            // the disk and not only the module in memory.
            Assert.Equal("English", new SettingModule(run.SettingsFile).GetString("Setting.Language"));
        }

        var errorTexts = run.Errors.Where(e => e.StartsWith("Init language error, reason ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(errors, errorTexts.Length);
        // The total must equal the count of language errors, so an error of another kind fails the
        // row too.
        Assert.Equal(errors, run.Errors.Count);
        Assert.Contains($"Init language settings complete, current language is '{expected}'.", run.Logs.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void Editor_simulation_without_an_editor_language_leaves_the_language_but_restores_sound()
    {
        using var run = new LaunchHarness(systemLanguage: Language.Japanese, playMode: PlayMode.EditorSimulation);
        // EditorLanguage is not set in this test, and in editor simulation that makes the launch
        // pass over the stored language: Japanese stays although English is stored, and there is
        // no fallback either.
        Modules.Setting.SetString("Setting.Language", "English");
        Modules.Setting.SetBool("Setting.MusicMuted", true);

        run.StartProcedures();

        Assert.Equal(Language.Japanese, Modules.Localization.Language);
        // Records of all levels are searched, so neither the completion message nor an error about
        // the language may appear.
        Assert.DoesNotContain(run.Logs.Records, r => r.Text.Contains("language", StringComparison.OrdinalIgnoreCase));
        Assert.False(Modules.Audio.MusicEnable);
        Assert.Contains("Init sound settings complete.", run.Logs.TextsAt(LogLevel.Info));
        Assert.False(File.Exists(run.SettingsFile));
    }

    [Fact]
    public void Editor_simulation_with_an_editor_language_restores_the_language()
    {
        using var run = new LaunchHarness(systemLanguage: Language.Japanese, playMode: PlayMode.EditorSimulation);
        // Setting an editor language only switches the restoring on. The stored ChineseTraditional
        // is what takes effect, not the ChineseSimplified given here.
        Modules.Base.EditorLanguage = Language.ChineseSimplified;
        Modules.Setting.SetString("Setting.Language", "ChineseTraditional");

        run.StartProcedures();

        Assert.Equal(Language.ChineseTraditional, Modules.Localization.Language);
    }

    /// <summary>
    /// Both arrays run in the order music, sound, UI sound. The settings store "muted" while the
    /// audio module holds "enabled", so a stored true is expected as false: MusicMuted true gives
    /// false in the first place. A missing value, or one of the wrong kind, counts as not muted at
    /// volume 1.
    /// </summary>
    public static TheoryData<string, (string Key, object Value)[], bool[], float[]> SoundCases => new()
    {
        { "nothing stored", [], [true, true, true], [1f, 1f, 1f] },
        { "sound muted", [("Setting.SoundMuted", true)], [true, false, true], [1f, 1f, 1f] },
        {
            "all stored",
            [("Setting.MusicMuted", true), ("Setting.MusicVolume", 0.25f), ("Setting.SoundMuted", false),
             ("Setting.SoundVolume", 0.5f), ("Setting.UISoundMuted", true), ("Setting.UISoundVolume", 0f)],
            [false, true, false], [0.25f, 0.5f, 0f]
        },
        { "wrong kinds read as defaults", [("Setting.MusicMuted", "yes"), ("Setting.MusicVolume", "loud")], [true, true, true], [1f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void Sound_settings_go_to_the_audio_module(string name, (string Key, object Value)[] stored, bool[] enabled, float[] volumes)
    {
        // The name only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = name;
        using var run = new LaunchHarness();
        foreach (var (key, value) in stored)
        {
            switch (value)
            {
                case bool b: Modules.Setting.SetBool(key, b); break;
                case float f: Modules.Setting.SetFloat(key, f); break;
                case string s: Modules.Setting.SetString(key, s); break;
            }
        }
        var audio = Modules.Audio;
        // The flags start from the opposite of the expected music flag, so that the launch has to
        // write them. With nothing stored all three start false and must come out true.
        audio.MusicEnable = audio.SoundEnable = audio.UISoundEnable = !enabled[0];

        run.StartProcedures();

        Assert.Equal(enabled, new[] { audio.MusicEnable, audio.SoundEnable, audio.UISoundEnable });
        Assert.Equal(volumes, new[] { audio.MusicVolume, audio.SoundVolume, audio.UISoundVolume });
        // Restoring only reads: defaults for missing sound settings are not written back, so the
        // count stays at what was seeded.
        Assert.Equal(stored.Length, Modules.Setting.Count);
    }
}
