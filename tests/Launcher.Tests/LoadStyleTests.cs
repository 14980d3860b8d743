/*
 * Checks how a JSON style table changes the captions, visibility and places of the message box's
 * buttons, and what remains when a style or a whole table cannot be used. The LoadStyle component
 * belongs to an open box, so OpenBoxWithTable shows a box in the default style first and then
 * loads the table into it. A second ShowMessageBox call applies the chosen style to that same box,
 * which is why tests go on using the reference they got first.
 */
using GameMain;
using static GameMain.LoadStyle;
using static Launcher.Tests.LaunchHarness;

namespace Launcher.Tests;

public class LoadStyleTests
{
    /// <summary>
    /// BtnOK styles m_btnUpdate, BtnIgnore m_btnIgnore and BtnOther m_btnPackage. Align may be a
    /// name or a number. The table also holds entries that must load without spoiling the rest: an
    /// unknown button, an unknown style, a style that is null and an alignment of 9.
    /// </summary>
    private const string Table = """
        {
          "Style_Retry": {
            "BtnOK": { "Align": "Left", "Show": true, "Desc": "重试" },
            "BtnIgnore": { "Align": 2, "Show": true, "Desc": "退出" },
            "BtnOther": { "Align": "Middle", "Show": false, "Desc": "不显示" }
          },
          "Style_DownLoadApk": {
            "BtnOK": { "Align": "Left", "Show": true, "Desc": "下载" },
            "BtnIgnore": { "Align": "Left", "Show": true, "Desc": "稍后" },
            "BtnSomething": { "Align": "Left", "Show": false, "Desc": "?" }
          },
          "Style_Clear": { "BtnOK": { "Align": 9, "Show": true, "Desc": "好" } },
          "Style_QuitApp": null,
          "Style_NotAStyle": { "BtnOK": { "Align": "Left", "Show": true, "Desc": "?" } }
        }
        """;

    private static (UILoadTip Box, LoadStyle Style) OpenBoxWithTable(LaunchHarness run, string table)
    {
        UILoadMgr.Initialize();
        UILoadTip.ShowMessageBox("提示", MessageShowType.TwoButton, StyleEnum.Style_Default, () => { }, () => { });
        var box = MessageBox!;
        var style = box.RootObject!.GetComponent<LoadStyle>()!;
        style.LoadConfigFromText(table);
        return (box, style);
    }

    /// <summary>
    /// Lists only the two buttons inside Group. m_btnPackage lies outside it, so its place is
    /// checked through its own SiblingIndex.
    /// </summary>
    private static string[] GroupOrder(UILoadTip box) => Child(box, "Group").Children.Select(c => c.Name).ToArray();

    [Fact]
    public void Template_binds_the_six_fields_and_the_captions_come_from_the_texts()
    {
        using var run = new LaunchHarness();
        var (box, style) = OpenBoxWithTable(run, string.Empty);
        // Same compares references: each field must hold the very widget found at that path in the
        // box, not merely one like it.
        Assert.Same(Child(box, "Group/m_btnUpdate").GetComponent<GamePlatform.Engine.ButtonWidget>(), style._btn_update);
        Assert.Same(Child(box, "Group/m_btnIgnore").GetComponent<GamePlatform.Engine.ButtonWidget>(), style._btn_ignore);
        Assert.Same(Child(box, "m_btnPackage").GetComponent<GamePlatform.Engine.ButtonWidget>(), style._btn_package);
        Assert.Equal(("确定", "取消", "更新"), (style._label_update!.Text, style._label_ignore!.Text, style._label_package!.Text));
    }

    [Fact]
    public void Captions_are_read_from_the_live_texts_each_time_a_box_is_created()
    {
        using var run = new LaunchHarness();
        var texts = LoadText.Instance;
        // LoadText.Instance is shared between tests, so the captions are saved here and put back
        // in the finally block. Without that, tests expecting "确定" would depend on the order they
        // run in.
        var saved = (texts.Label_Btn_Update, texts.Label_Btn_Ignore, texts.Label_Btn_Package);
        try
        {
            UILoadMgr.Initialize();
            texts.InitConfigData(new GamePlatform.Engine.TextAsset("texts",
                """{ "Label_Btn_Update": "好的", "Label_Btn_Ignore": "算了", "Label_Btn_Package": "下载" }"""));
            UILoadTip.ShowMessageBox("提示", MessageShowType.ThreeButton, StyleEnum.Style_Default, () => { }, () => { });
            var box = MessageBox!;
            Assert.Equal(("好的", "算了", "下载"),
                (Text(box, "Group/m_btnUpdate/Text").Text, Text(box, "Group/m_btnIgnore/Text").Text, Text(box, "m_btnPackage/Text").Text));

            // A caption already on screen stays; the next box takes the texts in force then.
            texts.Label_Btn_Update = "确认";
            // The box is still open, so this call reuses it and does not read the captions again.
            UILoadTip.ShowMessageBox("提示");
            Assert.Equal("好的", Text(box, "Group/m_btnUpdate/Text").Text);
            // Hiding the box makes the next call create a new one, which has to be fetched again
            // through MessageBox because the old reference no longer stands for what is shown.
            UILoadMgr.HideAll();
            UILoadTip.ShowMessageBox("提示");
            Assert.Equal("确认", Text(MessageBox!, "Group/m_btnUpdate/Text").Text);
        }
        finally
        {
            (texts.Label_Btn_Update, texts.Label_Btn_Ignore, texts.Label_Btn_Package) = saved;
        }
    }

    [Fact]
    public void A_style_from_the_table_sets_captions_visibility_and_places()
    {
        using var run = new LaunchHarness();
        var (box, _) = OpenBoxWithTable(run, Table);
        // The starting order, with Ignore first, is checked so that the reversal below can be put
        // down to the style.
        Assert.Equal(["m_btnIgnore", "m_btnUpdate"], GroupOrder(box));

        UILoadTip.ShowMessageBox("重试？", MessageShowType.ThreeButton, StyleEnum.Style_Retry, () => { }, () => { });

        Assert.Empty(run.Errors);
        // Left moves Update to place 0, giving Update, Ignore; the 2 for Ignore then leaves it
        // last of the two.
        Assert.Equal(["m_btnUpdate", "m_btnIgnore"], GroupOrder(box));
        Assert.Equal("重试", Text(box, "Group/m_btnUpdate/Text").Text);
        Assert.Equal("退出", Text(box, "Group/m_btnIgnore/Text").Text);
        // ThreeButton asks for this button, but Show false in the table takes precedence. It is
        // placed all the same: Middle gives sibling index 1.
        Assert.False(Child(box, "m_btnPackage").ActiveSelf);
        Assert.Equal(1, Child(box, "m_btnPackage").SiblingIndex);
    }

    [Fact]
    public void Buttons_are_placed_in_the_order_the_table_names_them()
    {
        using var run = new LaunchHarness();
        var (box, _) = OpenBoxWithTable(run, Table);
        UILoadTip.ShowMessageBox("新版本", MessageShowType.TwoButton, StyleEnum.Style_DownLoadApk, () => { }, () => { });

        // OK went first, then Cancel took the first place: Cancel ends up first. The unknown key is skipped.
        Assert.Equal(["m_btnIgnore", "m_btnUpdate"], GroupOrder(box));
        // The final order equals the starting one, so the captions are what proves that the style
        // was applied.
        Assert.Equal(("下载", "稍后"), (Text(box, "Group/m_btnUpdate/Text").Text, Text(box, "Group/m_btnIgnore/Text").Text));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_alignment_out_of_range_moves_nothing()
    {
        using var run = new LaunchHarness();
        var (box, _) = OpenBoxWithTable(run, Table);
        UILoadTip.ShowMessageBox("清理", MessageShowType.OneButton, StyleEnum.Style_Clear, () => { });

        Assert.Equal(["m_btnIgnore", "m_btnUpdate"], GroupOrder(box));
        // Only the move is skipped for the alignment of 9; the caption of the same entry is still
        // set.
        Assert.Equal("好", Text(box, "Group/m_btnUpdate/Text").Text);
    }

    /// <summary>
    /// The first style is in the table with the value null, the second is not there at all; both
    /// are treated as missing.
    /// </summary>
    [Theory]
    [InlineData(StyleEnum.Style_QuitApp)]
    [InlineData(StyleEnum.Style_DownZip)]
    public void A_style_missing_from_the_table_is_logged_by_name_and_the_layout_stands(StyleEnum missing)
    {
        using var run = new LaunchHarness();
        var (box, _) = OpenBoxWithTable(run, Table);
        UILoadTip.ShowMessageBox("提示", MessageShowType.TwoButton, missing, () => { }, () => { });

        Assert.Equal([$"LoadConfig, Can not find type:{missing},please check it"], run.Errors);
        Assert.Equal("确定", Text(box, "Group/m_btnUpdate/Text").Text);
        // With no style to apply, the TwoButton type alone decides what is visible, so Ignore
        // stays on.
        Assert.True(Child(box, "Group/m_btnIgnore").ActiveSelf);
    }

    /// <summary>
    /// The rows are a root that is no object, cut-off JSON, an unknown alignment name, a wrong kind
    /// for Show, a wrong kind for Desc, and a style that is an array. An unknown name such as "Top"
    /// rejects the whole table, whereas the number 9 is accepted and merely moves nothing.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Style_Retry\": ")]
    [InlineData("{ \"Style_Retry\": { \"BtnOK\": { \"Align\": \"Top\" } } }")]
    [InlineData("{ \"Style_Retry\": { \"BtnOK\": { \"Show\": \"yes\" } } }")]
    [InlineData("{ \"Style_Retry\": { \"BtnOK\": { \"Desc\": 5 } } }")]
    [InlineData("{ \"Style_Retry\": [] }")]
    public void A_bad_table_is_logged_and_the_table_in_use_stays(string bad)
    {
        using var run = new LaunchHarness();
        var (box, style) = OpenBoxWithTable(run, Table);
        style.LoadConfigFromText(bad);
        Assert.Single(run.Errors, e => e.StartsWith("LoadConfig, bad style table: ", StringComparison.Ordinal));

        // Clearing removes the expected load error, so that the check below covers only the
        // showing of the box.
        run.Logs.Clear();
        UILoadTip.ShowMessageBox("重试？", MessageShowType.TwoButton, StyleEnum.Style_Retry, () => { }, () => { });
        Assert.Empty(run.Errors);
        // The caption comes from the table loaded first: a table that fails to load must replace
        // nothing, not even in part.
        Assert.Equal("重试", Text(box, "Group/m_btnUpdate/Text").Text);
    }
}
