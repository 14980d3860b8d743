/*
 * Checks how UILoadMgr, LoadUpdateLogic and the two loading windows work together, without taking
 * screenshots. A test creates a LaunchHarness, calls UILoadMgr.Initialize to register the window
 * keys and open the progress window, then drives it through Show, the progress callbacks or the
 * RefreshVersion event and reads the resulting widgets. The callbacks live on the shared
 * LoadUpdateLogic.Instance, so handlers have to be detached when windows close or a test ends. The
 * second class measures both windows at several screen sizes.
 */
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using static Launcher.Tests.LaunchHarness;

namespace Launcher.Tests;

public class LoadingWindowTests
{
    [Fact]
    public void Initialize_twice_opens_one_progress_window_and_registers_both_keys()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var first = ProgressWindow;
        UILoadMgr.Initialize();

        Assert.NotNull(first);
        Assert.Same(first, ProgressWindow);
        Assert.Equal(1, Modules.UI.WindowCount);
        Assert.Empty(run.Errors);

        // The message box's key is registered too: showing it opens the box with the text.
        UILoadMgr.Show(UIDefine.UILoadTip, "提示文字");
        Assert.Equal("提示文字", Text(MessageBox!, "m_textInfo").Text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Show_before_Initialize_logs_the_key_and_opens_nothing()
    {
        // Three calls but one expected error: an unregistered key is logged by name, while an
        // empty or null key is ignored silently.
        using var run = new LaunchHarness();
        UILoadMgr.Show(UIDefine.UILoadUpdate, "正在载入");
        UILoadMgr.Show(string.Empty, "x");
        UILoadMgr.Show(null!, "x");

        Assert.Equal(["ui not exist: UILoadUpdate"], run.Errors);
        Assert.Equal(0, Modules.UI.WindowCount);
    }

    [Fact]
    public void Show_routes_a_status_text_to_the_open_progress_window()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var status = Text(ProgressWindow!, "m_textDesc");

        UILoadMgr.Show(UIDefine.UILoadUpdate, "正在向服务器请求版本信息中...");
        Assert.Equal("正在向服务器请求版本信息中...", status.Text);

        // Without a text argument the call leaves the status line as it was, so callers can bring
        // the window up without clearing its message.
        UILoadMgr.Show(UIDefine.UILoadUpdate);
        Assert.Equal("正在向服务器请求版本信息中...", status.Text);

        UILoadMgr.Show(UIDefine.UILoadUpdate, "下载 3/10 version.bin");
        Assert.Equal("下载 3/10 version.bin", status.Text);
        Assert.Equal(1, Modules.UI.WindowCount);
    }

    [Fact]
    public void Show_after_HideAll_opens_the_progress_window_again_without_the_text()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadMgr.HideAll();
        Assert.Null(ProgressWindow);

        // The key is still registered after HideAll, so Show opens a new window, but the text
        // passed with that call isn't applied. A caller that needs the text visible has to call
        // Show again once the window is open.
        UILoadMgr.Show(UIDefine.UILoadUpdate, "不会显示");
        Assert.NotNull(ProgressWindow);
        // The status line keeps the template's own first text.
        Assert.Equal(LoadText.Instance.Label_Load_Init, Text(ProgressWindow!, "m_textDesc").Text);

        // Initialize does nothing once it has run, even with the windows closed.
        UILoadMgr.HideAll();
        UILoadMgr.Initialize();
        Assert.Null(ProgressWindow);
    }

    [Fact]
    public void Progress_bar_follows_the_progress_callbacks_while_the_window_is_open()
    {
        using var run = new LaunchHarness();
        var logic = LoadUpdateLogic.Instance;
        // No handler is attached until the progress window opens, which is why the ! calls below
        // are valid only after Initialize.
        Assert.Null(logic.DownProgressAction);

        UILoadMgr.Initialize();
        var window = ProgressWindow!;
        var bar = Child(window, "m_scrollbarProgress");
        var scrollbar = bar.GetComponent<ScrollbarWidget>()!;
        // The bar starts hidden and is switched on by the first progress value.
        Assert.False(bar.ActiveSelf);

        logic.DownProgressAction!(0.5f);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.5f, scrollbar.Size);

        // Unpacking progress moves the same scrollbar and also replaces the status text; the
        // completion callback then changes the text once more.
        logic.UnpackedProgressAction!(0.25f);
        Assert.Equal(0.25f, scrollbar.Size);
        Assert.Equal(LoadText.Instance.Label_Load_Unpacking, Text(window, "m_textDesc").Text);

        logic.UnpackedCompleteAction!(true);
        Assert.Equal(LoadText.Instance.Label_Load_UnpackComplete, Text(window, "m_textDesc").Text);

        logic.DownloadCompleteAction!(3);
        Assert.Contains("DownLoad_Complete", run.Logs.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void After_HideAll_the_callbacks_reach_no_window_and_keep_other_handlers()
    {
        using var run = new LaunchHarness();
        var logic = LoadUpdateLogic.Instance;
        var seen = new List<float>();
        Action<float> own = seen.Add;
        // Added before the window opens, so the window has to combine its handler with this one.
        // Assigning with = instead of += would lose it, and so would setting the callback to null
        // on closing.
        logic.DownProgressAction += own;
        try
        {
            UILoadMgr.Initialize();
            // Opens the message box as well, so HideAll has two windows to close and the count of
            // 0 covers both.
            UITip("网络异常，请重试");
            var bar = Child(ProgressWindow!, "m_scrollbarProgress").GetComponent<ScrollbarWidget>()!;
            logic.DownProgressAction!(0.3f);

            UILoadMgr.HideAll();
            Assert.Equal(0, Modules.UI.WindowCount);
            Assert.Null(logic.DownloadCompleteAction);
            Assert.Null(logic.UnpackedCompleteAction);
            Assert.Null(logic.UnpackedProgressAction);
            // Removing the window's handler from a pair leaves the remaining delegate itself, so
            // the reference check proves that nothing else is still attached.
            Assert.Same(own, logic.DownProgressAction);

            // The own handler receives 0.9 while the closed window's scrollbar keeps 0.3, its last
            // value before HideAll.
            logic.DownProgressAction!(0.9f);
            Assert.Equal(0.3f, bar.Size);
            Assert.Equal([0.3f, 0.9f], seen);
        }
        finally
        {
            // The logic object outlives the test; the handler would otherwise stay attached and
            // break the null check in the progress bar test.
            logic.DownProgressAction -= own;
        }
    }

    [Fact]
    public void RefreshVersion_shows_the_application_and_content_package_versions()
    {
        // Declared before the harness so that it is disposed after it: the package folder stays
        // there while the harness is in use.
        using var content = new TestContent("2024.5.1");
        using var run = new LaunchHarness(builtinFolder: content.BuiltinFolder);
        AppVersion.GameVersion = "2.3.4";
        UILoadMgr.Initialize();
        var window = ProgressWindow!;
        var appVersion = Text(window, "TopNode/m_textAppid");
        var resVersion = Text(window, "TopNode/m_textResid");

        // The callback advances the harness while the package initialises. Having the package
        // ready is not enough to fill the labels; they stay empty until the event arrives.
        TestContent.InitPackage(() => run.Step());
        Assert.Equal(string.Empty, appVersion.Text);

        Modules.Event.Send(RuntimeId.ToRuntimeId("RefreshVersion"));

        Assert.Equal("APPVer 2.3.4", appVersion.Text);
        Assert.Equal("ResVer 2024.5.1", resVersion.Text);

        // The progress window listens to nothing else.
        Assert.Equal(2, window.UIEventCount);
    }

    private static void UITip(string text) => UILoadTip.ShowMessageBox(text, MessageShowType.TwoButton, LoadStyle.StyleEnum.Style_Default, () => { }, () => { });
}

/// <summary>
/// Tests the layout by relations between rectangles, not fixed positions, so the same checks hold
/// from 4:3 up to the very wide 2560 x 1080.
/// </summary>
public class LoadingLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Both_windows_keep_their_layout_at_any_common_window_size(int width, int height)
    {
        using var run = new LaunchHarness(width, height);
        UILoadMgr.Initialize();
        // Progress is reported first because the bar is inactive until then, and the three-button
        // form is chosen because the package, cancel and OK buttons are measured together below.
        LoadUpdateLogic.Instance.DownProgressAction!(0.5f);
        UILoadTip.ShowMessageBox("提示", MessageShowType.ThreeButton, GameMain.LoadStyle.StyleEnum.Style_Default, () => { }, () => { });
        run.Engine.UpdateLayout();
        var screen = new RectF(0, 0, width, height);
        var progress = ProgressWindow!;
        var box = MessageBox!;
        // Reads the current rectangle on each call, so it is only meaningful after the
        // UpdateLayout above.
        RectF Rect(UIWindow window, string path) => Child(window, path).ScreenRect;

        var background = Rect(progress, "m_imgBackGround");
        Assert.Equal(screen, background);

        var appVersion = Rect(progress, "TopNode/m_textAppid");
        var resVersion = Rect(progress, "TopNode/m_textResid");
        var status = Rect(progress, "m_textDesc");
        var bar = Rect(progress, "m_scrollbarProgress");
        // The version labels must fit in the top 60 pixels at every tested size; the message box
        // must start below that band.
        Assert.True(appVersion.Bottom <= 60 && resVersion.Bottom <= 60, "version line is not at the top");
        Assert.True(appVersion.Right <= resVersion.X);
        Assert.True(status.Bottom <= bar.Y, "status line is not above the bar");
        // At a height of 720 the bar's lower edge must lie strictly between 660 and 720. At a
        // width of 1280 the bar must be at least 960 pixels long.
        Assert.True(bar.Bottom < height && bar.Bottom > height - 60, "bar is not at the bottom");
        Assert.True(bar.Width >= width * 0.75f, "bar is too short");

        var frame = box.RootObject!.ScreenRect;
        Assert.Equal(width / 2f, frame.X + (frame.Width / 2), 1f);
        Assert.True(frame.Bottom < status.Y, "the message box covers the status line");
        Assert.True(frame.Y > 60, "the message box covers the version line");
        foreach (var path in new[] { "m_textTittle", "m_textInfo", "m_btnPackage", "Group/m_btnIgnore", "Group/m_btnUpdate" })
        {
            // The paths are looked up from the box's root, and touching the frame's edge is
            // allowed. Text inside a part isn't measured, so this doesn't show that a long caption
            // fits.
            var part = Rect(box, path);
            Assert.True(part.X >= frame.X && part.Right <= frame.Right && part.Y >= frame.Y && part.Bottom <= frame.Bottom, path + " leaves the box");
        }
        Assert.True(Rect(box, "Group/m_btnIgnore").Right < Rect(box, "Group/m_btnUpdate").X, "Cancel is not left of OK");
        Assert.True(Rect(box, "m_textInfo").Bottom <= Rect(box, "m_btnPackage").Y);
        Assert.True(Rect(box, "m_btnPackage").Bottom <= Rect(box, "Group").Y);
    }
}
