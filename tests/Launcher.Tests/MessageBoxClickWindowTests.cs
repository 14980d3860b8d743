using System.Diagnostics;
using System.Globalization;
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Tests.Shared;

namespace Launcher.Tests;

/// <summary>Message-box buttons pressed with the mouse in a real window (under a virtual display when there is no screen).</summary>
public class MessageBoxClickWindowTests
{
    [Fact]
    public void Buttons_pressed_with_the_mouse_run_their_own_actions()
    {
        using var display = VirtualDisplay.Ensure();
        var data = Path.Combine(Path.GetTempPath(), "launcher-click-" + Guid.NewGuid().ToString("N"));
        var title = "Launcher click test " + Guid.NewGuid().ToString("N")[..8];
        var consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        GameModule.Shutdown();
        UILoadMgr.Reset();
        var logs = new CapturingLogSink();
        Log.AddSink(logs);
        try
        {
            var okCalls = 0;
            string? infoWhenOk = null;
            string said = "(nothing)";
            Exception? failure = null;
            Thread clicks;
            using (var host = new WindowHost(new EngineOptions
            {
                DataPath = data,
                ResourcesPath = LaunchHarness.ResourcesPath,
                LogFileName = null,
                ScreenWidth = 1280,
                ScreenHeight = 720,
                Title = title,
            }))
            {
                GameModule.UI = new UIModule();
                UILoadMgr.Initialize();
                UILoadTip box = null!;
                // Cancel has no action: pressing it keeps the box and says so; OK ends the run.
                UILoadTip.ShowMessageBox("是否继续下载", MessageShowType.TwoButton, LoadStyle.StyleEnum.Style_Default, () =>
                {
                    okCalls++;
                    infoWhenOk = LaunchHarness.Text(box, "m_textInfo").Text;
                    host.Engine.RequestQuit();
                });
                box = GameModule.UI.GetWindow<UILoadTip>()!;
                host.Engine.UpdateLayout();
                var cancel = LaunchHarness.Child(box, "Group/m_btnIgnore").ScreenRect;
                var ok = LaunchHarness.Child(box, "Group/m_btnUpdate").ScreenRect;

                // A hand of its own beside the frame loop.
                clicks = new Thread(() =>
                {
                    try
                    {
                        said = Press(title, cancel, ok);
                    }
                    catch (Exception ex)
                    {
                        failure = ex;
                    }
                }) { IsBackground = true };
                clicks.Start();
                // Five seconds at 60 frames a second at most; the OK action ends the run earlier.
                host.Run(maxFrames: 300);
            }

            Assert.True(clicks.Join(TimeSpan.FromSeconds(20)), "xdotool did not finish");
            Assert.Null(failure);
            Assert.True(okCalls == 1, "OK ran " + okCalls + " times; xdotool said: " + said);
            Assert.Equal("<color=#BA3026>该按钮不应该存在</color>", infoWhenOk);
            Assert.Empty(logs.TextsAt(LogLevel.Error));
        }
        finally
        {
            GameModule.Shutdown();
            UILoadMgr.Reset();
            Log.RemoveSink(logs);
            ConsoleLog.WriteToConsole = consoleWasOn;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Presses each button in the middle, first Cancel then OK, holding the button down over several frames as a hand does.
    private static string Press(string title, RectF first, RectF second)
    {
        var window = Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var arguments = new List<string>();
        foreach (var rect in new[] { first, second })
        {
            arguments.AddRange([
                "mousemove", "--window", window, Coordinate(rect.X + (rect.Width / 2)), Coordinate(rect.Y + (rect.Height / 2)),
                "sleep", "0.3", "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.3",
            ]);
        }

        return Run([.. arguments]);
    }

    private static string Coordinate(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install xdotool)");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(15_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', arguments) + " did not end");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("xdotool " + string.Join(' ', arguments) + " failed: " + error.Result);
        }

        return output.Result + error.Result;
    }
}
