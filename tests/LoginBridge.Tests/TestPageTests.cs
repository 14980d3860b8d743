using GameMain;
using GamePlatform.Framework;

namespace LoginBridge.Tests;

public class TestPageTests
{
    [Fact]
    public void The_test_scene_starts_its_page_with_the_bridge_listening_and_no_launch_flow()
    {
        using var run = new TestPageRun();
        Assert.Equal(["Awake"], run.Lines.Where(l => l is "Awake" or "Start"));
        run.Headless!.Step();

        Assert.Equal(["Awake", "Start"], run.Lines.Where(l => l is "Awake" or "Start"));
        Assert.IsType<ProcedureLoginTest>(GameModule.Procedure.CurrentProcedure);
        Assert.Equal(1, GameModule.Event.ListenerCount(QuickpassEvents.QuickpassLoginRequest));
        Assert.Equal(1, GameModule.Event.ListenerCount(QuickpassEvents.QuickpassOnPassLoginRequest));
        Assert.True(RuntimeId.IsReserved(QuickpassEvents.QuickpassTokenResult));
        Assert.True(RuntimeId.IsReserved(QuickpassEvents.QuickpassOnPassLoginRequest));
        Assert.Equal("等待结果……", run.Object("Results/Text").GetComponent<GamePlatform.Engine.TextWidget>()!.Text);

        // A second run of the start-up hook on the same bus changes nothing.
        BridgeHarness.RunStartupHook();
        Assert.Equal(1, GameModule.Event.ListenerCount(QuickpassEvents.QuickpassLoginRequest));
        Assert.Equal(1, GameModule.Event.ListenerCount(QuickpassEvents.QuickpassOnPassLoginRequest));
    }
}
