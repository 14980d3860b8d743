using GameMain;
using static GameMain.LoadStyle;
using static Launcher.Tests.LaunchHarness;
using static Launcher.Tests.MessageBoxTests;

namespace Launcher.Tests;

/// <summary>A message box reused after a three-button one, and style tables that show buttons or carry strange names.</summary>
public class MessageBoxReuseTests
{
    [Theory]
    [InlineData(MessageShowType.None, false, false, false)]
    [InlineData(MessageShowType.OneButton, true, false, false)]
    [InlineData(MessageShowType.TwoButton, true, true, false)]
    public void A_box_reused_after_a_three_button_box_shows_only_its_own_buttons(MessageShowType next, bool ok, bool cancel, bool package)
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var calls = new List<string>();
        UILoadTip.ShowMessageBox("发现新版本", MessageShowType.ThreeButton, StyleEnum.Style_Default, () => calls.Add("first"), () => calls.Add("first cancel"));
        var box = MessageBox!;
        Assert.Equal((true, true, true), Visible(box));

        UILoadTip.ShowMessageBox("网络异常，请重试", next, StyleEnum.Style_Default, () => calls.Add("second"), () => calls.Add("second cancel"));

        Assert.Same(box, MessageBox);
        Assert.Equal((ok, cancel, package), Visible(box));
        if (ok)
        {
            run.Click(box, Ok);
            Assert.Equal(["second"], calls);
        }
    }

    [Fact]
    public void A_style_that_shows_a_button_brings_it_up_on_a_box_that_had_it_hidden()
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("提示", MessageShowType.OneButton, StyleEnum.Style_Default, () => { });
        var box = MessageBox!;
        box.RootObject!.GetComponent<LoadStyle>()!.LoadConfigFromText("""
            { "Style_Retry": {
                "BtnIgnore": { "Align": "Left", "Show": true, "Desc": "退出" },
                "BtnOther": { "Align": "Right", "Show": true, "Desc": "详情" } } }
            """);
        var cancelled = 0;

        UILoadTip.ShowMessageBox("请求失败", MessageShowType.OneButton, StyleEnum.Style_Retry, () => { }, () => cancelled++);

        Assert.Empty(run.Errors);
        Assert.Equal((true, true, true), Visible(box));
        Assert.Equal(("退出", "详情"), (Text(box, Cancel + "/Text").Text, Text(box, Package + "/Text").Text));
        run.Click(box, Cancel);
        Assert.Equal(1, cancelled);
    }

    // Each table names Style_Retry properly, then something that only looks like a style or a button; the look-alike
    // would put "错" on a caption if it were taken for one.
    [Theory]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true } }, "3": { "BtnOK": { "Desc": "错", "Show": true } } }""")]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true } }, "style_retry": { "BtnOK": { "Desc": "错", "Show": true } } }""")]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true } }, "Style_Unknown": [ "not even an object" ] }""")]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true }, "1": { "Desc": "错", "Show": true } } }""")]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true }, "btnignore": { "Desc": "错", "Show": true } } }""")]
    [InlineData("""{ "Style_Retry": { "BtnOK": { "Desc": "重试", "Show": true }, "BtnClose": 42 } }""")]
    public void Names_that_are_no_style_or_button_are_left_out_whatever_they_hold(string table)
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("提示", MessageShowType.TwoButton, StyleEnum.Style_Default, () => { }, () => { });
        var box = MessageBox!;
        box.RootObject!.GetComponent<LoadStyle>()!.LoadConfigFromText(table);

        UILoadTip.ShowMessageBox("请求失败", MessageShowType.TwoButton, StyleEnum.Style_Retry, () => { }, () => { });

        Assert.Empty(run.Errors);
        Assert.Equal(("重试", "取消"), (Text(box, Ok + "/Text").Text, Text(box, Cancel + "/Text").Text));
    }
}
