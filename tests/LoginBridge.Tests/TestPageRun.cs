using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace LoginBridge.Tests;

/// <summary>
/// The app's login test page as the app starts it: the desktop Java side, the framework with the app's
/// settings file and the test scene as first scene, headless or in a window, with the log file in its data folder.
/// </summary>
internal sealed class TestPageRun : BridgeRun
{
    public TestPageRun(float density = 2.0f, bool window = false)
        : base(density, TimeSpan.FromMilliseconds(20))
    {
        var options = new EngineOptions
        {
            DataPath = DataPath,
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

        FrameworkStartup.Run(["--settings", Path.Combine(AppContext.BaseDirectory, "app-settings.json"), "--first-scene", "scenes/LoginTest"], Engine);
        QuickpassEntry.ResetState();
        Page = Engine.Scene.Find("LoginTest")!.GetComponent<LoginTestPage>()!;
    }

    public EngineCore Engine { get; }

    public HeadlessHost? Headless { get; }

    public WindowHost? Window { get; }

    public LoginTestPage Page { get; }

    public string LogFile => Path.Combine(Engine.DataPath, "log.txt");

    public SceneObject Object(string path) => Engine.Scene.Find("LoginTest/" + path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>Clicks a button of the page as a person would; the click lands at the next frame's input step.</summary>
    public void Click(string path)
    {
        Object(path).GetComponent<ButtonWidget>()!.Click();
        Headless!.Step();
    }

    public override void Dispose()
    {
        Headless?.Dispose();
        Window?.Dispose();
        base.Dispose();
    }

    // Results reach the page on the main thread; the SDK's answers wake the wait through the log lines they write.
    protected override void StepFrame() => Headless!.Step();
}
