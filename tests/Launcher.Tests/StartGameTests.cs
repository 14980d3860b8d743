using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

public class StartGameTests
{
    private const double Frame = 0.125;

    // Frames of 0.125 s after the frame that entered the start procedure: one frame's yield, then half a second of
    // scaled time (4 frames at scale 1, 2 at scale 2). The main module is missing here: the windows close all the same.
    [Theory]
    [InlineData(1.0, 5)]
    [InlineData(2.0, 3)]
    public void The_loading_windows_close_one_frame_and_half_a_second_of_game_time_after_entry(double timeScale, int framesAfterEntry)
    {
        using var run = EnteredStart(timeScale);
        UILoadMgr.Show(UIDefine.UILoadTip);
        Assert.NotNull(LaunchHarness.MessageBox);

        for (var i = 1; i < framesAfterEntry; i++)
        {
            run.Harness.Host.Step(Frame);
            Assert.NotNull(LaunchHarness.ProgressWindow);
        }

        run.Harness.Host.Step(Frame);
        Assert.Null(LaunchHarness.ProgressWindow);
        Assert.Null(LaunchHarness.MessageBox);
        Assert.IsType<ProcedureStartGame>(run.Current);
        Assert.Equal(["Main logic assembly missing."], run.At(LogLevel.Fatal));
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_windows_open_until_time_runs_again()
    {
        using var run = EnteredStart(0.0);
        for (var i = 0; i < 40; i++)
        {
            run.Harness.Host.Step(Frame);
        }

        Assert.NotNull(LaunchHarness.ProgressWindow);
        GameTime.TimeScale = 1.0;
        for (var i = 1; i < 4; i++)
        {
            run.Harness.Host.Step(Frame);
            Assert.NotNull(LaunchHarness.ProgressWindow);
        }

        run.Harness.Host.Step(Frame);
        Assert.Null(LaunchHarness.ProgressWindow);
    }

    private static LoadAssemblyRun EnteredStart(double timeScale)
    {
        var run = new LoadAssemblyRun(PlayMode.Offline);
        run.Configure(false, ["GameLogic.dll"]);
        GameTime.TimeScale = timeScale;
        run.Enter();
        run.Harness.Host.Step(Frame);
        Assert.IsType<ProcedureStartGame>(run.Current);
        Assert.False(new ProcedureStartGame().UseNativeDialog);
        return run;
    }
}
