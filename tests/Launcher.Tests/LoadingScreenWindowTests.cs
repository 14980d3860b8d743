/*
 * Draws the progress window and a two-button message box in a real 1280 x 720 window and checks
 * the result by counting pixels in a screenshot. The order matters: the host comes first, then the
 * UI and resource modules, the content package and UILoadMgr.Initialize, and only then the calls
 * that set status, progress, versions and message. Element rectangles are read while the host is
 * alive, and the image is examined after it has been disposed. The rectangles serve directly as
 * pixel areas because the screenshot has the same size as the screen.
 */
using Tests.Fixtures;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The loading screen in a real window (under a virtual display when there is no screen), checked on its screenshot.</summary>
public class LoadingScreenWindowTests
{
    [Fact]
    public void Progress_window_with_a_two_button_message_box_is_drawn_as_a_player_sees_it()
    {
        using var scope = new WindowTestScope("launcher-window");
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "loading-screen.png");
        // A screenshot left by an earlier run would satisfy the File.Exists check below even if
        // this run wrote none.
        if (File.Exists(shot))
        {
            File.Delete(shot);
        }
        var data = scope.DataPath;
        // Declared outside the host's block because they are filled in while the windows exist and
        // used after the host is gone.
        RectF status, appVersion, resVersion, bar, box, info, okButton, cancelButton;
        using var content = new TestContent("1.0.7");
        using (var host = new WindowHost(new EngineOptions
        {
            DataPath = data,
            ResourcesPath = LaunchHarness.ResourcesPath,
            LogFileName = null,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Title = "Launcher test",
        }))
        {
            Modules.UI = new UIModule();
            Modules.Resource = new ResourceModule(new AssetManager(new AssetManagerOptions
            {
                PlayMode = PlayMode.Offline,
                BuiltinFolder = content.BuiltinFolder,
                SandboxFolder = Path.Combine(data, "sandbox"),
            }));
            TestContent.InitPackage(() => { });
            AppVersion.GameVersion = "1.0.0";
            UILoadMgr.Initialize();
            UILoadMgr.Show(UIDefine.UILoadUpdate, string.Format(LoadText.Instance.Label_Load_Progress, "1.50 MB", "64.00 MB"));
            // The progress window attaches this callback when Initialize opens it, so calling it
            // earlier would hit null. The value 0.5 puts the end of the fill midway between the
            // two points sampled below.
            LoadUpdateLogic.Instance.DownProgressAction!(0.5f);
            // The version labels are filled by this event, so the package and GameVersion must be
            // set up before it is sent.
            Modules.Event.Send(RuntimeId.ToRuntimeId("RefreshVersion"));
            UILoadTip.ShowMessageBox(
                "下载失败：<color=#FF0000>网络连接中断</color>\n是否重试？",
                MessageShowType.TwoButton,
                LoadStyle.StyleEnum.Style_Default,
                () => { },
                () => { });

            // Positions are worked out by the layout pass; ScreenRect has to be read after it to
            // reflect the texts and windows just shown.
            host.Engine.UpdateLayout();
            var progress = Modules.UI.GetWindow<UILoadUpdate>()!;
            var tip = Modules.UI.GetWindow<UILoadTip>()!;
            status = LaunchHarness.Child(progress, "m_textDesc").ScreenRect;
            appVersion = LaunchHarness.Child(progress, "TopNode/m_textAppid").ScreenRect;
            resVersion = LaunchHarness.Child(progress, "TopNode/m_textResid").ScreenRect;
            Assert.Equal("ResVer 1.0.7", LaunchHarness.Text(progress, "TopNode/m_textResid").Text);
            bar = LaunchHarness.Child(progress, "m_scrollbarProgress").ScreenRect;
            box = tip.RootObject!.ScreenRect;
            info = LaunchHarness.Child(tip, "m_textInfo").ScreenRect;
            okButton = LaunchHarness.Child(tip, "Group/m_btnUpdate").ScreenRect;
            cancelButton = LaunchHarness.Child(tip, "Group/m_btnIgnore").ScreenRect;

            host.Run(maxFrames: 10, screenshotPath: shot);
        }

        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Half of the 1280 pixel width is 640; the box may be off centre by up to one pixel.
        Assert.Equal(640f, box.X + (box.Width / 2), 1f);

        static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        static bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 90 && p.B < 90;
        static bool Dark((byte R, byte G, byte B) p) => p.R < 110 && p.G < 110 && p.B < 110;

        // Status line and version line are drawn (Chinese glyphs and digits, not empty).
        Assert.True(Count(image, status, Light) > 400, "status line not drawn");
        // The limit per channel is 150 here, not the 200 of Light, so dimmer version text still
        // counts.
        Assert.True(Count(image, appVersion, p => p.R > 150 && p.G > 150 && p.B > 150) > 60, "version line not drawn");
        Assert.True(Count(image, resVersion, p => p.R > 150 && p.G > 150 && p.B > 150) > 60, "package version not drawn");

        // The bar is half filled: the handle colour at a quarter, the track at three quarters.
        var midY = (int)(bar.Y + (bar.Height / 2));
        // With progress 0.5 and a bar 1000 pixels wide, the samples lie 250 and 750 pixels from
        // its left edge, each a quarter of the width away from the boundary, so small layout
        // changes don't matter.
        var filled = image[(int)(bar.X + (bar.Width * 0.25f)), midY];
        var empty = image[(int)(bar.X + (bar.Width * 0.75f)), midY];
        Assert.True(filled.R > 200 && filled.G is > 140 and < 210 && filled.B < 100, $"filled part is {filled}");
        Assert.True(empty.R < 90 && empty.G < 90, $"empty part is {empty}");

        // The reason is drawn red, the rest of the message in the box's dark text colour.
        Assert.True(Count(image, info, Red) > 150, "the red reason text is not red");
        Assert.True(Count(image, info, Dark) > 300, "the message text is not drawn");

        // Both buttons carry their captions in white.
        Assert.True(Count(image, okButton, Light) > 80, "OK caption not drawn");
        Assert.True(Count(image, cancelButton, Light) > 80, "Cancel caption not drawn");
        Assert.Empty(scope.Logs.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// The casts drop the fraction, so a rectangle starting at 10.8 is counted from pixel 10. The
    /// minimum counts above are loose enough for such an edge shift.
    /// </summary>
    private static int Count(PngImage image, RectF rect, Func<(byte R, byte G, byte B), bool> match) =>
        image.Count((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, match);
}
