using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>
/// A fresh headless run: an engine over the app's own built-in resources, fresh framework modules, a capturing
/// log and a data folder of its own. Everything is ended and removed when disposed.
/// </summary>
internal sealed class LaunchHarness : IDisposable
{
    private readonly bool _consoleWasOn;
    private readonly HeadlessHost? _headless;
    private IDisposable? _procedureStep;

    public LaunchHarness(
        int width = 1280,
        int height = 720,
        Language systemLanguage = Language.ChineseSimplified,
        PlayMode playMode = PlayMode.Offline,
        string? builtinFolder = null,
        string? resourcesPath = null,
        bool window = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "launcher-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;

        Modules.Shutdown();
        UILoadMgr.Reset();
        Logs = new CapturingLogSink();
        Log.AddSink(Logs);

        var options = new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            ResourcesPath = resourcesPath ?? ResourcesPath,
            LogFileName = null,
            ScreenWidth = width,
            ScreenHeight = height,
            Reachability = InternetReachability.ReachableViaLocalAreaNetwork,
            Title = "Launcher test",
        };
        if (window)
        {
            Window = new WindowHost(options);
        }
        else
        {
            _headless = new HeadlessHost(options);
        }

        Modules.UI = new UIModule();
        Modules.Setting = new SettingModule(SettingsFile);
        Modules.Localization = new LocalizationModule(systemLanguage);
        AppVersion.GameVersion = "1.0.0";
        Modules.GlobalSettings = new GlobalSettings { PlayMode = playMode };
        Modules.Resource = new ResourceModule(new AssetManager(new AssetManagerOptions
        {
            PlayMode = playMode,
            BuiltinFolder = builtinFolder,
            SandboxFolder = Path.Combine(Root, "sandbox"),
        }));
    }

    public static string ResourcesPath => Path.Combine(AppContext.BaseDirectory, "resources");

    public string Root { get; }

    /// <summary>A copy of the app's built-in resources in <paramref name="folder"/>, with some files replaced.</summary>
    public static void CopyResources(string folder, params (string Relative, string Text)[] replaced)
    {
        foreach (var file in Directory.EnumerateFiles(ResourcesPath, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(ResourcesPath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        foreach (var (relative, text) in replaced)
        {
            File.WriteAllText(Path.Combine(folder, relative), text);
        }
    }

    public string SettingsFile => Path.Combine(Root, "data", SettingModule.DefaultFileName);

    /// <summary>The headless host; a run in a window has none.</summary>
    public HeadlessHost Host => _headless ?? throw new InvalidOperationException("this run is in a window");

    /// <summary>The window host of a run in a window (its frames run with <see cref="WindowHost.Run"/>).</summary>
    public WindowHost? Window { get; }

    public EngineCore Engine => _headless?.Engine ?? Window!.Engine;

    public CapturingLogSink Logs { get; }

    public IReadOnlyList<string> Errors => Logs.TextsAt(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Starts the procedure module from the first scene's configuration, stepped at the frame's procedure step.</summary>
    public void StartProcedures()
    {
        var scene = Engine.Resources.LoadTemplate("scenes/Launch")!.Instantiate();
        var setting = scene.GetComponent<ProcedureSetting>()!;
        _procedureStep = Engine.AddFrameStep(
            FramePhase.Procedure,
            () => Modules.Procedure.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime));
        Modules.Procedure.Initialize(setting.ToConfig());
    }

    public static UILoadUpdate? ProgressWindow => Modules.UI.GetWindow<UILoadUpdate>();

    public static UILoadTip? MessageBox => Modules.UI.GetWindow<UILoadTip>();

    public static SceneObject Child(UIWindow window, string path) =>
        window.RootObject!.Find(path) ?? throw new InvalidOperationException("no object at " + path);

    public static TextWidget Text(UIWindow window, string path) => Child(window, path).GetComponent<TextWidget>()!;

    /// <summary>Clicks a button of a window as a person would; the click lands at the next frame's input step.</summary>
    public void Click(UIWindow window, string path)
    {
        Child(window, path).GetComponent<ButtonWidget>()!.Click();
        Step();
    }

    public void Dispose()
    {
        _procedureStep?.Dispose();
        Modules.Shutdown();
        UILoadMgr.Reset();
        _headless?.Dispose();
        Window?.Dispose();
        Log.RemoveSink(Logs);
        ConsoleLog.WriteToConsole = _consoleWasOn;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
