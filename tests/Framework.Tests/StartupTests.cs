/*
 * Drives FrameworkStartup.Run on a headless engine, from command-line arguments and a settings
 * file to the first procedure, and then through frames and shutdown. The constructor builds a
 * resource folder with a Launch scene, whose ProcedureSetting names StepA and StepB, and an Empty
 * scene for the failure case. The procedures write to the static Hooks.Lines, which the tests read
 * to check order. NewHost must come after that setup, and Run needs the host's engine.
 */
using System.Runtime.CompilerServices;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace Framework.Tests;

public sealed class StartupTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly string _resources;
    private readonly string _settings;

    public StartupTests()
    {
        // Hooks is static and outlives a test instance, so lines from an earlier test have to be
        // cleared first.
        Hooks.Reset();
        _resources = _scope.PathOf("resources");
        Directory.CreateDirectory(Path.Combine(_resources, "scenes"));
        // With the $$ prefix single braces are plain JSON and double braces interpolate. Taking
        // the names from typeof keeps the scene valid when a step class is renamed or moved.
        WriteScene("Launch", $$"""
            { "name": "Launch", "children": [ { "name": "Framework", "components": [
              { "type": "GamePlatform.Framework.ProcedureSetting",
                "ProcedureTypeNames": [ "{{typeof(StepA).FullName}}", "{{typeof(StepB).FullName}}" ],
                "EntranceTypeName": "{{typeof(StepA).FullName}}" } ] } ] }
            """);
        WriteScene("Empty", """{ "name": "Empty" }""");
        // The application's own Demo resources are copied in, because ResourcesPath points the
        // engine at this folder and not at the repository's.
        var demo = Path.Combine(RepositoryRoot(), "app", "resources", "Demo");
        Directory.CreateDirectory(Path.Combine(_resources, "Demo"));
        foreach (var file in Directory.GetFiles(demo))
        {
            File.Copy(file, Path.Combine(_resources, "Demo", Path.GetFileName(file)));
        }

        _settings = _scope.PathOf("settings.json");
        File.WriteAllText(_settings, """{ "PlayMode": "Offline", "Update": { "ContentVersion": "v1" } }""");
    }

    public void Dispose() => _scope.Dispose();

    private void WriteScene(string name, string json) =>
        File.WriteAllText(Path.Combine(_resources, "scenes", name + BuiltinResources.TemplateExtension), json);

    /// <summary>
    /// The caller disposes the host; disposal is what triggers the engine's shutdown.
    /// </summary>
    private HeadlessHost NewHost() =>
        new(new EngineOptions { DataPath = _scope.PathOf("data"), ResourcesPath = _resources, LogFileName = null });

    [Fact]
    public void Start_up_enters_the_entrance_before_the_first_frame_and_the_engine_updates_it_from_then_on()
    {
        using var host = NewHost();

        // The file says v1 and the argument says v3, so the argument must win. Options that Run
        // does not recognize are handed back in order.
        var options = FrameworkStartup.Run(["--settings", _settings, "--content-version", "v3", "--frames", "5"], host.Engine);

        Assert.Equal(["--frames", "5"], options.RemainingArguments);
        Assert.Equal("v3", Modules.GlobalSettings.Update.ContentVersion);
        // No frame has been stepped yet. Every procedure is initialized before the entrance is
        // entered, so StepA can rely on StepB being initialized.
        Assert.Equal(["A.Init", "B.Init", "A.Enter"], Hooks.Lines);
        Assert.IsType<StepA>(Modules.Procedure.CurrentProcedure);
        Assert.Equal(Path.Combine(host.Engine.DataPath, SettingModule.DefaultFileName), Modules.Setting.FilePath);

        host.Step(0.5);

        Assert.Equal("A.Update 0.5/0.5", Hooks.Lines[^1]);
    }

    [Fact]
    public void An_exception_escaping_a_forgotten_task_is_one_error_line_of_the_framework_log()
    {
        using var host = NewHost();
        FrameworkStartup.Run(["--settings", _settings], host.Engine);

        FailLaterAsync().Forget();
        // The awaiting method resumes inside frames, so its exception can surface only once some
        // have run.
        host.Run(2);

        var line = Assert.Single(_scope.Logs.Records, r => r.Level == LogLevel.Error);
        Assert.StartsWith("An asynchronous step failed: System.InvalidOperationException: step broke", line.Text);
        Assert.IsType<InvalidOperationException>(line.Exception);

        static async Task FailLaterAsync()
        {
            await GameTask.Delay(0);
            throw new InvalidOperationException("step broke");
        }
    }

    [Fact]
    public void The_engine_s_shutdown_shuts_the_procedures_down_and_saves_the_player_settings()
    {
        // Disposal is the action under test and must happen before the assertions, so a using
        // declaration would come too late. The finally block still disposes the host if start-up
        // throws.
        var host = NewHost();
        try
        {
            FrameworkStartup.Run(["--settings", _settings], host.Engine);
            Modules.Setting.SetString("Setting.Language", "English");
            // Drops the start-up lines so that the comparison below sees shutdown alone.
            Hooks.Lines.Clear();
        }
        finally
        {
            host.Dispose();
        }

        // The current procedure is left first, then both are destroyed in the order they were
        // initialized.
        Assert.Equal(["A.Leave shutdown", "A.Destroy", "B.Destroy"], Hooks.Lines);
        Assert.False(Modules.HasUI);
        // The test never calls Save, so finding the value in a fresh store shows that shutdown
        // wrote it.
        Assert.Equal("English", new SettingModule(Path.Combine(_scope.PathOf("data"), SettingModule.DefaultFileName)).GetString("Setting.Language"));
    }

    [Theory]
    [InlineData("--first-scene", "scenes/Nowhere", "not among the built-in resources")]
    [InlineData("--first-scene", "scenes/Empty", "no ProcedureSetting")]
    [InlineData("--settings", "missing.json", "cannot be read")]
    public void A_missing_piece_of_the_start_up_is_a_clear_error(string option, string value, string expected)
    {
        using var host = NewHost();
        // The settings row points at a file that does not exist in the scope. The scene rows pass
        // the good settings file, so that Run gets as far as looking up the scene.
        var args = option == "--settings" ? [option, _scope.PathOf(value)] : new[] { "--settings", _settings, option, value };

        var error = Assert.Throws<FrameworkException>(() => FrameworkStartup.Run(args, host.Engine));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_malformed_settings_file_names_the_file()
    {
        using var host = NewHost();
        File.WriteAllText(_settings, "{ \"PlayMode\": \"Offline\", ");

        var error = Assert.Throws<FrameworkException>(() => FrameworkStartup.Run(["--settings", _settings], host.Engine));

        Assert.Contains(_settings, error.Message);
        Assert.Contains("malformed", error.Message);
    }

    /// <summary>
    /// The same sample key is given once as PEM and once as base64, and both forms must be
    /// recognized. A freshly generated key must produce no warning.
    /// </summary>
    [Theory]
    [InlineData("pem", true)]
    [InlineData("base64", true)]
    [InlineData("own", false)]
    public void Trusting_the_sample_development_key_is_warned_about_at_start(string key, bool warned)
    {
        var samplePem = File.ReadAllText(Path.Combine(RepositoryRoot(), "samples", "content", "dev-key", "sample-dev-signing.pub"));
        using var sample = GamePlatform.Assets.ManifestSigning.ImportPublicKey(samplePem);
        var trusted = key switch
        {
            "pem" => samplePem,
            "base64" => GamePlatform.Assets.ManifestSigning.PublicKeyBase64(sample),
            _ => System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportSubjectPublicKeyInfoPem(),
        };
        // An unreadable entry stands first in the list, so the check has to get past it to reach
        // the key that matters.
        File.WriteAllText(_settings, System.Text.Json.JsonSerializer.Serialize(new { PlayMode = "Offline", Content = new { TrustedPublicKeys = new[] { "not a key", trusted } } }));
        using var host = NewHost();

        FrameworkStartup.Run(["--settings", _settings], host.Engine);

        var warnings = _scope.Logs.TextsAt(LogLevel.Warning).Where(t => t.Contains("sample development key", StringComparison.Ordinal)).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("tools/content keygen", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// The compiler fills in this source file's path, and two folders above its directory is the
    /// repository root. This works only where the sources still lie at the path they were compiled
    /// from.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
