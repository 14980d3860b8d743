using GameMain;
using GamePlatform.Framework;
using static GameMain.LoadStyle;
using static Launcher.Tests.LaunchHarness;

namespace Launcher.Tests;

public class MessageBoxTests
{
    internal const string Ok = "Group/m_btnUpdate";
    internal const string Cancel = "Group/m_btnIgnore";
    internal const string Package = "m_btnPackage";

    internal static (bool Ok, bool Cancel, bool Package) Visible(UILoadTip box) =>
        (Child(box, Ok).ActiveSelf, Child(box, Cancel).ActiveSelf, Child(box, Package).ActiveSelf);

    [Theory]
    [InlineData(MessageShowType.None, false, false, false)]
    [InlineData(MessageShowType.OneButton, true, false, false)]
    [InlineData(MessageShowType.TwoButton, true, true, false)]
    [InlineData(MessageShowType.ThreeButton, true, true, true)]
    [InlineData((MessageShowType)7, false, false, false)]
    public void Buttons_follow_the_show_type(MessageShowType type, bool ok, bool cancel, bool package)
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("当前网络不可用", type, StyleEnum.Style_Default, () => { }, () => { });

        var box = MessageBox!;
        Assert.Equal((ok, cancel, package), Visible(box));
        Assert.Equal("当前网络不可用", Text(box, "m_textInfo").Text);
        Assert.Equal(type, box.ShowType);
        Assert.Equal(("确定", "取消", "更新"), (Text(box, Ok + "/Text").Text, Text(box, Cancel + "/Text").Text, Text(box, Package + "/Text").Text));
    }

    [Theory]
    [InlineData(MessageShowType.OneButton, Ok, "ok")]
    [InlineData(MessageShowType.TwoButton, Ok, "ok")]
    [InlineData(MessageShowType.TwoButton, Cancel, "cancel")]
    [InlineData(MessageShowType.ThreeButton, Package, "ok")]
    [InlineData(MessageShowType.ThreeButton, Cancel, "cancel")]
    public void A_button_runs_its_action_once_and_closes_the_box(MessageShowType type, string button, string expected)
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var calls = new List<string>();
        UILoadTip.ShowMessageBox("是否继续下载", type, StyleEnum.Style_Default, () => calls.Add("ok"), () => calls.Add("cancel"));

        run.Click(MessageBox!, button);

        Assert.Equal([expected], calls);
        Assert.Null(MessageBox);
        Assert.NotNull(ProgressWindow);
    }

    [Fact]
    public void A_button_without_an_action_says_so_in_red_and_keeps_the_box()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var cancelled = 0;
        UILoadTip.ShowMessageBox("更新失败", MessageShowType.TwoButton, StyleEnum.Style_Default, null, () => cancelled++);
        var box = MessageBox!;

        run.Click(box, Ok);

        Assert.Same(box, MessageBox);
        var info = Text(box, "m_textInfo");
        Assert.Equal("<color=#BA3026>该按钮不应该存在</color>", info.Text);
        Assert.Equal("该按钮不应该存在", info.PlainText);
        Assert.Equal(new GamePlatform.Engine.Rgba(0xBA, 0x30, 0x26), info.GetRuns().Single().Color);

        // The other button still works.
        run.Click(box, Cancel);
        Assert.Equal(1, cancelled);
        Assert.Null(MessageBox);
    }

    [Fact]
    public void A_second_message_reuses_the_open_box_with_its_own_text_buttons_and_actions()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var calls = new List<string>();
        UILoadTip.ShowMessageBox("第一条", MessageShowType.TwoButton, StyleEnum.Style_Default, () => calls.Add("first"), () => calls.Add("first cancel"));
        var box = MessageBox!;
        UILoadTip.ShowMessageBox("第二条", MessageShowType.OneButton, StyleEnum.Style_Default, () => calls.Add("second"));

        Assert.Same(box, MessageBox);
        Assert.Equal("第二条", Text(box, "m_textInfo").Text);
        Assert.Equal((true, false, false), Visible(box));
        Assert.Null(box.OnCancel);

        run.Click(box, Ok);
        Assert.Equal(["second"], calls);
        Assert.Null(MessageBox);

        // Closed boxes are not kept: the next one is new and gets its captions again.
        UILoadTip.ShowMessageBox("第三条");
        Assert.NotSame(box, MessageBox);
        Assert.Equal("确定", Text(MessageBox!, Ok + "/Text").Text);
        Assert.Equal((true, false, false), Visible(MessageBox!));
    }

    [Fact]
    public void A_retry_prompt_shown_again_from_its_own_OK_stays_open()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var attempts = 0;
        var quit = 0;
        void Prompt()
        {
            attempts++;
            UILoadTip.ShowMessageBox($"<color=#FF0000>请求失败 {attempts}</color>", MessageShowType.TwoButton, StyleEnum.Style_Retry, Prompt, () => quit++);
        }

        Prompt();
        var box = MessageBox!;
        run.Click(box, Ok);
        run.Click(box, Ok);

        Assert.Equal(3, attempts);
        Assert.Same(box, MessageBox);
        Assert.Equal("<color=#FF0000>请求失败 3</color>", Text(box, "m_textInfo").Text);
        Assert.Equal((true, true, false), Visible(box));

        run.Click(box, Cancel);
        Assert.Equal(1, quit);
        Assert.Null(MessageBox);
    }

    [Fact]
    public void An_action_that_closes_everything_leaves_nothing_open()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("进入游戏", MessageShowType.OneButton, StyleEnum.Style_Default, UILoadMgr.HideAll);

        run.Click(MessageBox!, Ok);

        Assert.Equal(0, Modules.UI.WindowCount);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_missing_text_shows_as_empty()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("旧的");
        UILoadTip.ShowMessageBox(null);

        Assert.Equal(string.Empty, Text(MessageBox!, "m_textInfo").Text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_style_but_the_default_logs_that_there_is_no_style_table()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        foreach (var style in Enum.GetValues<StyleEnum>())
        {
            run.Logs.Clear();
            UILoadTip.ShowMessageBox("提示", MessageShowType.TwoButton, style, () => { }, () => { });
            Assert.Equal(style == StyleEnum.Style_Default ? Array.Empty<string>() : ["LoadConfig is null"], run.Errors);
            Assert.Equal((true, true, false), Visible(MessageBox!));
        }
    }
}
