using GamePlatform.Assets;
using GamePlatform.Common;
using GamePlatform.Engine;
using GamePlatform.Tasks;

namespace GamePlatform.Framework;

/// <summary>
/// Brings the framework up on a running engine: global settings (file, then command line), the modules, the
/// frame steps (asset update, procedures and timers), the first scene with its procedure configuration, the
/// start-up hooks, and the entrance procedure. The engine's shutdown shuts the modules down.
/// </summary>
public static class FrameworkStartup
{
    /// <summary>Reads the framework's options from <paramref name="args"/> and starts; returns the options (unknown arguments kept).</summary>
    public static FrameworkOptions Run(IEnumerable<string> args, EngineCore engine)
    {
        var options = FrameworkOptions.Parse(args);
        Run(options, engine);
        return options;
    }

    /// <summary>
    /// Work of the start that needs neither the engine nor the main thread: loads the application's assemblies,
    /// finds their start-up hooks and loads the key reader (the trusted keys are checked at start). A host calls
    /// it on a worker while its window opens; <see cref="Run(FrameworkOptions, EngineCore)"/> then finds it done.
    /// </summary>
    public static void Prepare()
    {
        // The first key import and export load the system's crypto library.
        using (var key = ManifestSigning.ImportPublicKey(SampleDevelopmentKey))
        {
            ManifestSigning.PublicKeyBase64(key);
        }
        foreach (var assembly in TypeResolver.ApplicationAssemblies())
        {
            EngineCore.AfterSceneLoadHooks(assembly);
        }
    }

    /// <summary>
    /// Starts the framework on <paramref name="engine"/>. A missing or malformed settings file, a missing first
    /// scene or a bad procedure configuration raises a <see cref="FrameworkException"/> that says which.
    /// </summary>
    public static void Run(FrameworkOptions options, EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(engine);
        GameTask.UnobservedExceptionHandler = ReportUnobserved;
        Modules.Shutdown();

        var settings = LoadSettings(options);
        StartupTrace.Mark("settings read");
        settings.Apply(options);
        WarnOnSampleKey(settings.Content.TrustedPublicKeys);
        Modules.GlobalSettings = settings;
        HttpService.ConfigureShared(HttpOptions(settings.Http));
        ConsoleLog.SetRotation(settings.Log.MaxFileBytes, settings.Log.KeptFiles);
        Modules.Base = new BaseModule { EditorLanguage = settings.EditorLanguage };
        Modules.Event = new EventModule();
        Modules.Setting = new SettingModule(Path.Combine(engine.DataPath, SettingModule.DefaultFileName));
        Modules.Localization = new LocalizationModule(options.SystemLanguage);
        Modules.Audio = new AudioModule();
        Modules.Timer = new TimerModule();
        var resource = new ResourceModule(new AssetManager(AssetOptions(settings, engine)));
        Modules.Resource = resource;
        var ui = new UIModule(engine.Resources.LoadTemplate);
        ui.SetContentTemplateSource((location, token) => LoadContentTemplateAsync(resource, location, token));
        Modules.UI = ui;
        var procedure = new ProcedureModule();
        Modules.Procedure = procedure;

        StartupTrace.Mark("modules created");
        var steps = new List<IDisposable>
        {
            engine.AddFrameStep(FramePhase.AssetUpdate, resource.Update),
            engine.AddFrameStep(FramePhase.Procedure, () => procedure.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime)),
            // A step of its own: a procedure that throws does not hold the timers back.
            engine.AddFrameStep(FramePhase.Procedure, () => Modules.Timer.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime)),
        };
        engine.Quitting += () =>
        {
            foreach (var step in steps)
            {
                step.Dispose();
            }

            Modules.Shutdown();
        };

        Log.Info("Framework started: play mode " + settings.PlayMode + ", data folder " + engine.DataPath + ".");
        // The scene's components and the start-up hooks may live in any of the application's assemblies, which
        // load lazily: load them before the scene names their types.
        var assemblies = TypeResolver.ApplicationAssemblies();
        StartupTrace.Mark("application assemblies loaded");
        var scene = LoadFirstScene(engine, settings.FirstScene);
        StartupTrace.Mark("first scene built");
        engine.RunAfterSceneLoadHooks([.. assemblies]);
        StartupTrace.Mark("start-up hooks run");
        var procedureSetting = scene.GetComponentInChildren<ProcedureSetting>(includeInactive: true)
            ?? throw new FrameworkException("The first scene '" + settings.FirstScene + "' has no " + nameof(ProcedureSetting) + " component; it names the procedures and the entrance.");
        procedure.Initialize(procedureSetting.ToConfig());
        StartupTrace.Mark("procedures initialised");
    }

    /// <summary>
    /// The public half of the sample content's development key. Its private half is in the repository, so content
    /// signed with it proves nothing: a game that trusts it can be handed anyone's code.
    /// </summary>
    private const string SampleDevelopmentKey =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEA5AqIqfoQAcDJV7FuL3iEayZViSRXDR98A/0mzSyJRdwwjebhw9z2cEAAdVF/U8zwerrdKdP2GYwAWi0HIKdfg==";

    private static void WarnOnSampleKey(IEnumerable<string> trustedKeys)
    {
        foreach (var text in trustedKeys)
        {
            try
            {
                using var key = ManifestSigning.ImportPublicKey(text);
                if (ManifestSigning.PublicKeyBase64(key) == SampleDevelopmentKey)
                {
                    Log.Warning("The settings trust the sample development key, whose private half is in the repository: anyone can sign content that this app accepts. "
                        + "Make the game's own key pair with `tools/content keygen` and trust its public key instead.");
                    return;
                }
            }
            catch (ContentFormatException)
            {
                // An unreadable key is the asset manager's to report.
            }
        }
    }

    private static GlobalSettings LoadSettings(FrameworkOptions options)
    {
        var path = options.SettingsPath ?? Path.Combine(AppContext.BaseDirectory, GlobalSettings.DefaultFileName);
        if (options.SettingsPath is null && !File.Exists(path))
        {
            Log.Warning("No settings file at '" + path + "'; the built-in defaults are used.");
            return new GlobalSettings();
        }

        return GlobalSettings.Load(path);
    }

    private static AssetManagerOptions AssetOptions(GlobalSettings settings, EngineCore engine)
    {
        var content = settings.Content;
        return new AssetManagerOptions
        {
            PlayMode = settings.PlayMode,
            BuiltinFolder = FromFolder(AppContext.BaseDirectory, content.BuiltinFolder),
            SandboxFolder = FromFolder(engine.DataPath, content.SandboxFolder),
            EditorContentSource = FromFolder(AppContext.BaseDirectory, content.EditorContentSource),
            PlatformFolder = content.PlatformFolder,
            DefaultPackageName = content.DefaultPackageName,
            MaxConcurrentDownloads = content.MaxConcurrentDownloads,
            DownloadRetries = content.DownloadRetries,
            HttpTimeout = TimeSpan.FromSeconds(content.HttpTimeoutSeconds > 0 ? content.HttpTimeoutSeconds : 30),
            MinimumBytesPerSecond = content.MinimumBytesPerSecond,
            TrustedPublicKeys = [.. content.TrustedPublicKeys],
            // No line sink: the asset manager writes "[assets] …" lines through the one log.
        };
    }

    private static HttpServiceOptions HttpOptions(HttpSetting http)
    {
        static TimeSpan Seconds(double value, double fallback) =>
            TimeSpan.FromSeconds(double.IsFinite(value) && value > 0 ? Math.Min(value, 24 * 60 * 60) : fallback);

        return new HttpServiceOptions
        {
            ConnectTimeout = Seconds(http.ConnectTimeoutSeconds, 15),
            DefaultRequestTimeout = Seconds(http.DefaultTimeoutSeconds, 30),
            MaxConnectionsPerServer = http.MaxConnectionsPerServer > 0 ? http.MaxConnectionsPerServer : 16,
            PooledConnectionLifetime = Seconds(http.PooledConnectionLifetimeSeconds, 300),
        };
    }

    private static string? FromFolder(string baseFolder, string? folder) =>
        string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(Path.Combine(baseFolder, folder));

    private static SceneObject LoadFirstScene(EngineCore engine, string name)
    {
        Template? template;
        try
        {
            template = engine.Resources.LoadTemplate(name);
        }
        catch (TemplateException ex)
        {
            throw new FrameworkException("The first scene '" + name + "' is broken: " + ex.Message, ex);
        }

        if (template is null)
        {
            throw new FrameworkException("The first scene '" + name + "' is not among the built-in resources in '" + engine.Resources.RootPath + "'.");
        }

        try
        {
            return template.Instantiate();
        }
        catch (TemplateException ex)
        {
            throw new FrameworkException("The first scene '" + name + "' could not be built: " + ex.Message, ex);
        }
    }

    private static async Task<Template?> LoadContentTemplateAsync(ResourceModule resource, string location, CancellationToken token)
    {
        var handle = resource.LoadAssetAsync<ContentAsset>(location, null, token: token);
        try
        {
            await handle;
            return handle.GetAssetObject<ContentAsset>() is { } asset ? Template.Parse(location, asset.Text) : null;
        }
        finally
        {
            handle.Release();
        }
    }

    private static void ReportUnobserved(Exception exception) =>
        Log.Write(LogLevel.Error, "An asynchronous step failed: " + exception, exception);
}
