/*
 * Checks how the settings are built: `GlobalSettings.Parse` reads JSON text into sections,
 * `FrameworkOptions.Parse` reads the command line, and `Apply` lays the options over the settings
 * object in place. Values that cannot be used have to end in a `FrameworkException` that names
 * their origin, either the option or the description of the settings text. The tests share one
 * constant JSON text and no other state, so they need no `FrameworkScope`.
 */
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class GlobalSettingsTests
{
    /// <summary>
    /// The comma after the last section is not strict JSON, so the reader has to tolerate it.
    /// `SdkDebug` and `DefaultPackageName` are absent here, which makes the values asserted for
    /// them defaults.
    /// </summary>
    private const string SettingsJson = """
        {
          "PlayMode": "Host",
          "Update": {
            "EnableUpdateData": true,
            "UpdateDataUrls": { "Android": "http://127.0.0.1:8080/update.json", "Windows": "http://127.0.0.1:8080/win.json" },
            "HostServerUrl": "http://127.0.0.1:8080/cdn",
            "FallbackHostServerUrl": "http://127.0.0.1:8081/cdn",
            "ContentVersion": "v1"
          },
          "HotUpdate": { "Enable": true, "LogicModules": [ "GameLogic.dll" ], "MetadataModules": [ "mscorlib.dll" ], "MainLogicModule": "GameLogic.dll" },
          "Login": { "BusinessId": "0123456789abcdef0123456789abcdef", "PrefetchTimeout": 5000 },
          "Content": { "TrustedPublicKeys": [ "KEY" ] },
        }
        """;

    [Fact]
    public void The_settings_file_is_read_into_the_sections()
    {
        var settings = GlobalSettings.Parse(SettingsJson);

        Assert.Equal(PlayMode.Host, settings.PlayMode);
        Assert.True(settings.Update.EnableUpdateData);
        Assert.Equal("http://127.0.0.1:8080/update.json", settings.Update.GetUpdateDataUrl(TargetPlatform.Android));
        Assert.Equal("http://127.0.0.1:8080/win.json", settings.Update.GetUpdateDataUrl(TargetPlatform.Windows));
        // A platform without an entry gives an empty string, not null or an exception.
        Assert.Equal(string.Empty, settings.Update.GetUpdateDataUrl(TargetPlatform.IOS));
        Assert.Equal("v1", settings.Update.ContentVersion);
        Assert.Equal(["GameLogic.dll"], settings.HotUpdate.LogicModules);
        Assert.Equal("GameLogic.dll", settings.HotUpdate.MainLogicModule);
        Assert.Equal(5000, settings.Login.PrefetchTimeout);
        Assert.True(settings.Login.SdkDebug);
        Assert.Equal(["KEY"], settings.Content.TrustedPublicKeys);
        Assert.Equal("DefaultPackage", settings.Content.DefaultPackageName);
    }

    [Fact]
    public void Command_line_options_override_the_file_for_one_run_and_keep_what_they_do_not_know()
    {
        var settings = GlobalSettings.Parse(SettingsJson);
        // Both spellings are mixed on purpose, `--name value` and `--name=value`. `--demo-window`
        // stands alone as a flag, so the `--frames` after it must not be swallowed as its value.
        var options = FrameworkOptions.Parse([
            "--headless", "--play-mode", "offline", "--update-data=off", "--update-data-url", "http://[::1]:9000/u.json",
            "--host-server", "http://localhost:9001/cdn", "--fallback-server=http://localhost:9002/cdn",
            "--content-version", "v7", "--hot-update", "off", "--language", "zh-TW", "--demo-window", "--frames", "10",
        ]);

        settings.Apply(options);

        Assert.Equal(PlayMode.Offline, settings.PlayMode);
        Assert.False(settings.Update.EnableUpdateData);
        // The single URL from the command line replaces the Android entry that the file had given.
        Assert.Equal("http://[::1]:9000/u.json", settings.Update.GetUpdateDataUrl(TargetPlatform.Android));
        Assert.Equal("http://localhost:9001/cdn", settings.Update.HostServerUrl);
        Assert.Equal("http://localhost:9002/cdn", settings.Update.FallbackHostServerUrl);
        Assert.Equal("v7", settings.Update.ContentVersion);
        Assert.False(settings.HotUpdate.Enable);
        // Language and demo window are read from the options object; `Apply` is not what delivers
        // them here.
        Assert.Equal(Language.ChineseTraditional, options.SystemLanguage);
        Assert.True(options.DemoWindow);
        // Unknown arguments stay in their order, and the `10` that belongs to the unknown
        // `--frames` stays with it.
        Assert.Equal(["--headless", "--frames", "10"], options.RemainingArguments);
    }

    /// <summary>
    /// The rows cover a number, an exact name, and a name with spaces and other casing: " web " is
    /// trimmed and matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("2", PlayMode.Host)]
    [InlineData("EditorSimulation", PlayMode.EditorSimulation)]
    [InlineData(" web ", PlayMode.Web)]
    public void Play_modes_read_by_name_or_number(string text, PlayMode expected)
    {
        Assert.Equal(expected, FrameworkOptions.ParsePlayMode(text));
    }

    [Theory]
    [InlineData("--play-mode", "7", "not a play mode")]
    [InlineData("--play-mode", "Cloud", "not a play mode")]
    [InlineData("--host-server", "ftp://127.0.0.1/cdn", "not an http")]
    [InlineData("--host-server", "127.0.0.1/cdn", "not an http")]
    [InlineData("--update-data", "maybe", "neither on nor off")]
    [InlineData("--language", "Klingon", "no language")]
    [InlineData("--content-version", " ", "needs a value")]
    public void A_bad_option_value_is_refused_with_the_option_named(string option, string value, string expected)
    {
        var error = Assert.Throws<FrameworkException>(() => FrameworkOptions.Parse([option, value]));

        Assert.Contains(option, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        Assert.Contains("'--play-mode'", Assert.Throws<FrameworkException>(() => FrameworkOptions.Parse(["--play-mode"])).Message);
    }

    /// <summary>
    /// The rows are a text cut off midway, an unknown mode name, and two valid JSON texts whose
    /// root is not an object. The literal `null` matters because a deserializer can return null for
    /// it without throwing.
    /// </summary>
    [Theory]
    [InlineData("{ \"PlayMode\": ")]
    [InlineData("{ \"PlayMode\": \"Cloud\" }")]
    [InlineData("[]")]
    [InlineData("null")]
    public void A_malformed_settings_text_is_refused_with_a_clear_error(string json)
    {
        // The second argument describes where the text came from and has to reappear in the error,
        // so that a user can find the file.
        var error = Assert.Throws<FrameworkException>(() => GlobalSettings.Parse(json, "settings in 'x.json'"));

        Assert.Contains("'x.json'", error.Message);
    }
}
