using System.Reflection;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Launcher.Tests;

public class InitResourcesTests
{
    private const string CompleteLine = "Init resources complete.";
    private const double Delta = 0.125;

    [Fact]
    public void The_offline_road_reaches_Preload_one_second_of_game_time_after_entering()
    {
        using var run = new InitPackageRun(PlayMode.Offline);
        run.Start();
        Assert.True(run.RunUntilIn<ProcedureInitResources>());
        Assert.Equal(0, run.UpdateDataRequests);

        for (var i = 1; i < 8; i++)
        {
            run.Harness.Host.Step(Delta);
            Assert.IsType<ProcedureInitResources>(run.Current);
            Assert.Equal("初始化资源中...", run.StatusLine);
        }

        Assert.DoesNotContain(CompleteLine, run.Harness.Logs.TextsAt(LogLevel.Info));
        run.Harness.Host.Step(Delta);

        Assert.IsType<ProcedurePreload>(run.Current);
        var info = run.Harness.Logs.TextsAt(LogLevel.Info);
        Assert.Single(info, text => text == CompleteLine);
    }

    // Entered again (a later prompt's button changes state from whatever is current): neither the flag the last
    // visit left raised nor a wait the last visit left running moves this visit on before its own second.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_later_entry_waits_its_own_second(int framesIntoTheFirstWait)
    {
        using var run = new InitPackageRun(PlayMode.Offline);
        run.Start();
        Assert.True(run.RunUntilIn<ProcedureInitResources>());
        if (framesIntoTheFirstWait == 0)
        {
            // The first visit has ended with its flag raised.
            for (var i = 0; i < 8; i++)
            {
                run.Harness.Host.Step(Delta);
            }

            Assert.IsType<ProcedurePreload>(run.Current);
        }
        else
        {
            for (var i = 0; i < framesIntoTheFirstWait; i++)
            {
                run.Harness.Host.Step(Delta);
            }
        }

        var linesBefore = CompleteLines(run);
        EnterFromOutside<ProcedureInitResources>();
        Assert.Equal("初始化资源中...", run.StatusLine);

        for (var i = 1; i < 8; i++)
        {
            run.Harness.Host.Step(Delta);
            Assert.IsType<ProcedureInitResources>(run.Current);
        }

        Assert.Equal(linesBefore, CompleteLines(run));
        run.Harness.Host.Step(Delta);

        Assert.IsType<ProcedurePreload>(run.Current);
        Assert.Equal(linesBefore + 1, CompleteLines(run));
    }

    private static int CompleteLines(InitPackageRun run) =>
        run.Harness.Logs.TextsAt(LogLevel.Info).Count(text => text == CompleteLine);

    // A state change as a button or callback set up elsewhere makes it, from outside the frame's procedure step.
    private static void EnterFromOutside<T>()
    {
        var fsm = Modules.Procedure.ProcedureMachine!;
        var change = fsm.GetType().GetMethod("ChangeState", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Type)])!;
        change.Invoke(fsm, [typeof(T)]);
    }
}
