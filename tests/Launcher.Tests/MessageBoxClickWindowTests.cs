using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Tests.Fixtures;

namespace Launcher.Tests;

/// <summary>Message-box buttons pressed with the mouse in a real window (under a virtual display when there is no screen).</summary>
public class MessageBoxClickWindowTests
{
    [Fact]
    public void Buttons_pressed_with_the_mouse_run_their_own_actions()
    {
        using var scope = new WindowTestScope("launcher-click", privateDisplay: true);
        var title = "Launcher click test " + Guid.NewGuid().ToString("N")[..8];
        var okCalls = 0;
        string? infoWhenOk = null;
        using (var host = new WindowHost(new EngineOptions
        {
            DataPath = scope.DataPath,
            ResourcesPath = LaunchHarness.ResourcesPath,
            LogFileName = null,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Title = title,
        }))
        {
            Modules.UI = new UIModule();
            UILoadMgr.Initialize();
            UILoadTip box = null!;
            // Cancel has no action: pressing it keeps the box and says so; OK ends the run.
            UILoadTip.ShowMessageBox("是否继续下载", MessageShowType.TwoButton, LoadStyle.StyleEnum.Style_Default, () =>
            {
                okCalls++;
                infoWhenOk = LaunchHarness.Text(box, "m_textInfo").Text;
                host.Engine.RequestQuit();
            });
            box = Modules.UI.GetWindow<UILoadTip>()!;
            host.Engine.UpdateLayout();
            var cancel = LaunchHarness.Child(box, "Group/m_btnIgnore").ScreenRect;
            var ok = LaunchHarness.Child(box, "Group/m_btnUpdate").ScreenRect;

            // Each button is released a few frames after its press, so even a slow frame sees them apart.
            RealMouse? mouse = null;
            var script = new (long Frame, Action Act)[]
            {
                (10, () => (mouse = RealMouse.Find(title)).Press(cancel.Center.X, cancel.Center.Y)),
                (13, () => mouse!.Release()),
                (20, () => mouse!.Press(ok.Center.X, ok.Center.Y)),
                (23, () => mouse!.Release()),
            };
            var next = 0;
            using var step = host.Engine.AddFrameStep(FramePhase.Components, () =>
            {
                if (next < script.Length && GameTime.FrameCount >= script[next].Frame)
                {
                    script[next++].Act();
                }
            });

            // Five seconds at 60 frames a second at most; the OK action ends the run earlier.
            host.Run(maxFrames: 300);
        }

        Assert.Equal(1, okCalls);
        Assert.Equal("<color=#BA3026>该按钮不应该存在</color>", infoWhenOk);
        Assert.Empty(scope.Logs.TextsAt(LogLevel.Error));
    }
}
