/*
 * Runs the demo windows inside a headless engine host and drives them the way a player would, by
 * clicking buttons and stepping frames. The constructor builds the host first and then fills the
 * static Modules with an event module and a UI module that loads templates through that host. The
 * test follows one sequence of show, refresh and close, and Dispose takes the modules and the host
 * down again.
 */
using GameApplication;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace App.Tests;

/// <summary>The app's window-manager demo (--demo-window) over the app's own templates.</summary>
public sealed class DemoWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "app-demo-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public DemoWindowTests()
    {
        _host = new HeadlessHost(new EngineOptions
        {
            DataPath = _data,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
            LogFileName = null,
        });
        // Modules is static and outlives a test instance, so whatever was set before is shut down
        // before new modules are assigned.
        Modules.Shutdown();
        Modules.Event = new EventModule();
        Modules.UI = new UIModule(_host.Engine.Resources.LoadTemplate);
    }

    public void Dispose()
    {
        // The modules go first because the UI module was built on the host's resources; the data
        // folder is deleted only after the host is gone.
        Modules.Shutdown();
        _host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_demo_window_shows_templates_layers_and_hooks_together()
    {
        var logs = new CapturingLogSink();
        // The sink is added before the windows open, so warnings logged while they are created are
        // caught too; the finally block removes it even when an assertion fails.
        Log.AddSink(logs);
        try
        {
            DemoWindow.Show(Modules.UI);

            var demo = Modules.UI.GetWindow<DemoWindow>()!;
            var tip = Modules.UI.GetWindow<DemoTipWindow>()!;
            Assert.Equal(["ScriptGenerator", "RegisterEvent", "OnCreate", "OnRefresh"], demo.Hooks);
            Assert.True(tip.SortingOrder > demo.SortingOrder);
            var hooksText = demo.RootObject!.Find("m_textHooks")!.GetComponent<TextWidget>()!;
            Assert.Contains("ScriptGenerator → RegisterEvent → OnCreate → OnRefresh", hooksText.PlainText);
            Assert.Empty(logs.TextsAt(LogLevel.Warning));

            demo.RootObject.Find("Buttons/m_btnRefresh")!.GetComponent<ButtonWidget>()!.Click();
            _host.Step();
            Assert.Equal("OnRefresh", demo.Hooks[^1]);
            // The count is 2 because showing the window already ran OnRefresh once and the click
            // ran it a second time.
            Assert.Contains("刷新次数：2", hooksText.PlainText);

            demo.RootObject.Find("Buttons/m_btnClose")!.GetComponent<ButtonWidget>()!.Click();
            _host.Step();
            Assert.False(Modules.UI.HasWindow<DemoWindow>());
            // Closing the demo must leave the tip window open, although the same Show call opened
            // both.
            Assert.True(Modules.UI.HasWindow<DemoTipWindow>());
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }
}
