using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;

namespace LoginBridge.Tests;

/// <summary>
/// The app's login test page as the app starts it: the desktop Java side, the framework with the app's
/// settings file and the test scene as first scene, a data folder (with the log file) of its own.
/// </summary>
internal sealed class TestPageRun : IDisposable
{
    private readonly bool _consoleWasOn;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    public TestPageRun(float density = 2.0f, bool window = false)
    {
        _consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        GameModule.Shutdown();
        QuickpassHandler.ResetState();
        Root = Path.Combine(Path.GetTempPath(), "login-page-" + Guid.NewGuid().ToString("N"));
        ConsoleLog.MessageLogged += OnLogged;
        var options = new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Title = "Login test page",
        };
        if (window)
        {
            Window = new WindowHost(options);
            Engine = Window.Engine;
        }
        else
        {
            Headless = new HeadlessHost(options);
            Engine = Headless.Engine;
        }

        DesktopJavaSide.Install(density);
        GamePlatform.JavaDesktop.LoginSdk.LoginSdk.Reset();
        GamePlatform.JavaDesktop.LoginSdk.LoginSdk.Script.CallbackDelay = TimeSpan.FromMilliseconds(20);
        GamePlatform.JavaDesktop.LoginSdk.LoginSdkJournal.Clear();
        FrameworkStartup.Run(["--settings", Path.Combine(AppContext.BaseDirectory, "app-settings.json"), "--first-scene", "scenes/LoginTest"], Engine);
        QuickpassEntry.ResetState();
        Page = Engine.Scene.Find("LoginTest")!.GetComponent<LoginTestPage>()!;
    }

    public string Root { get; }

    public EngineCore Engine { get; }

    public HeadlessHost? Headless { get; }

    public WindowHost? Window { get; }

    public LoginTestPage Page { get; }

    public string LogFile => Path.Combine(Engine.DataPath, "log.txt");

    public List<string> Lines
    {
        get { lock (_gate) { return _lines.ToList(); } }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; the SDK answers from its own thread after its delay.</summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out; log so far:\n" + string.Join("\n", Lines));
            GamePlatform.JavaDesktop.LoginSdk.LoginSdkJournal.WaitFor(_ => false, TimeSpan.FromMilliseconds(5));
            Headless!.Step();
        }
    }

    public SceneObject Object(string path) => Engine.Scene.Find("LoginTest/" + path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>Clicks a button of the page as a person would; the click lands at the next frame's input step.</summary>
    public void Click(string path)
    {
        Object(path).GetComponent<ButtonWidget>()!.Click();
        Headless!.Step();
    }

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= OnLogged;
        Headless?.Dispose();
        Window?.Dispose();
        GameModule.Shutdown();
        QuickpassHandler.ResetState();
        QuickpassEntry.ResetState();
        ConsoleLog.WriteToConsole = _consoleWasOn;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLogged(LogEntry entry)
    {
        lock (_gate)
        {
            _lines.Add(entry.Text);
        }
    }
}
