using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Launcher.Tests;

public class InitResourcesTests
{
    [Fact]
    public void The_offline_road_reaches_Preload_one_second_of_game_time_after_entering()
    {
        using var run = new InitPackageRun(PlayMode.Offline);
        run.Start();
        Assert.True(run.RunUntilIn<ProcedureInitResources>());
        Assert.Equal(0, run.UpdateDataRequests);

        const double delta = 0.125;
        for (var i = 1; i < 8; i++)
        {
            run.Harness.Host.Step(delta);
            Assert.IsType<ProcedureInitResources>(run.Current);
            Assert.Equal("初始化资源中...", run.StatusLine);
        }

        Assert.DoesNotContain("Init resources complete.", run.Harness.Logs.TextsAt(LogLevel.Info));
        run.Harness.Host.Step(delta);

        Assert.IsType<ProcedurePreload>(run.Current);
        var info = run.Harness.Logs.TextsAt(LogLevel.Info);
        Assert.Single(info, text => text == "Init resources complete.");
    }
}
