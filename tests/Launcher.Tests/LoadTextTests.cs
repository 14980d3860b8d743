/*
 * Pins down the text table and the rules for overriding it from a JSON asset. Fields lists the
 * table's fields by reflection and Snapshot turns a table into a name-to-text dictionary, so a
 * test can compare a whole table with the defaults in one assertion. The override tests build a
 * new LoadText, pass a TextAsset to InitConfigData and check which texts changed. ExpectedFields
 * and NotOverridden are the reference lists: a new text has to be added to the first, and to the
 * second as well if an override must not change it.
 */
using System.Reflection;
using GameMain;
using GamePlatform.Engine;

namespace Launcher.Tests;

public class LoadTextTests
{
    // The field names are the keys of an override file, so their spelling and order are part of the format.
    private static readonly string[] ExpectedFields =
    [
        "Label_Load_Progress", "Label_Load_FirstUnpack", "Label_Load_Unpacking", "Label_Load_Checking",
        "Label_Load_Checked", "Label_Load_Package", "Label_Load_Plantform", "Label_Load_Notice", "Label_Load_Force",
        "Label_Load_Force_WIFI", "Label_Load_Force_NO_WIFI", "Label_Load_Error", "Label_Load_FirstEntrerGame_Error",
        "Label_Load_UnpackComplete", "Label_Load_UnPackError", "Label_Load_Load_Progress", "Label_Load_Download_Progress",
        "Label_Load_Load_Complete", "Label_Load_Init", "Label_Net_UnReachable", "Label_Net_ReachableViaCarrierDataNetwork",
        "Label_Net_Error", "Label_Net_Changed", "Label_Data_Empty", "Label_Memory_Low", "Label_Memory_Low_Load",
        "Label_Memory_UnZip_Low", "Label_App_id", "Label_Res_id", "Label_Clear_Comfirm", "Label_RestartApp",
        "Label_DownLoadFailed", "Label_ClearConfig", "Label_RegionInfoIllegal", "Label_RemoteUrlisNull",
        "Label_FirstPackageNotFound", "Label_RequestReginInfo", "Label_RequestTimeOut", "Label_Region_ArgumentError",
        "Label_Region_IndexOutOfRange", "Label_Region_NonConfigApplication", "Label_Region_SystemError",
        "Label_PreventionOfAddiction", "Label_Btn_Update", "Label_Btn_Ignore", "Label_Btn_Package",
        "Label_Dlc_ConfigVerificateStage", "Label_Dlc_ConfigLoadingStage", "Label_Dlc_AssetsLoading",
        "Label_Dlc_LoadingFinish", "Label_Dlc_Load_Force_WIFI", "Label_Dlc_Load_Force_NO_WIFI", "Label_Had_Update",
        "Label_RequestVersionIng", "Label_RequestVersionInfo",
    ];

    // Built in and kept even when an override names them.
    private static readonly string[] NotOverridden =
    [
        "Label_Load_Load_Complete", "Label_Dlc_ConfigVerificateStage", "Label_Dlc_ConfigLoadingStage",
        "Label_Dlc_AssetsLoading", "Label_Dlc_LoadingFinish", "Label_Dlc_Load_Force_WIFI",
        "Label_Dlc_Load_Force_NO_WIFI", "Label_Had_Update", "Label_RequestVersionIng", "Label_RequestVersionInfo",
    ];

    /// <summary>
    /// Reflection doesn't promise an order for GetFields, so the fields are sorted by metadata
    /// token, which follows their declaration order. Without the sort the ordered comparison with
    /// ExpectedFields could fail at random.
    /// </summary>
    private static FieldInfo[] Fields() =>
        typeof(TextMode).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// The keys come from TextMode even when a LoadText is passed, so snapshots of both types have
    /// the same keys and can be compared directly. The dictionary holds the strings of that moment;
    /// a later override of the table doesn't alter it.
    /// </summary>
    private static Dictionary<string, string> Snapshot(TextMode table) =>
        Fields().ToDictionary(f => f.Name, f => (string)f.GetValue(table)!);

    [Fact]
    public void Table_has_the_55_texts_in_order_with_their_defaults()
    {
        // This compares sequences, so a moved field fails just as a renamed one does.
        Assert.Equal(ExpectedFields, Fields().Select(f => f.Name));
        Assert.All(Fields(), f => Assert.Equal(typeof(string), f.FieldType));

        var table = new TextMode();
        var texts = Snapshot(table);
        Assert.All(texts, kv => Assert.False(string.IsNullOrEmpty(kv.Value), kv.Key));
        // Counts texts, not placeholders: Label_Load_Progress has both {0} and {1} but adds one.
        // Adding or dropping a {0} in a default changes the total, and the callers' string.Format
        // arguments have to follow.
        Assert.Equal(13, texts.Values.Count(t => t.Contains("{0}")));
        Assert.Equal("APPVer {0}", table.Label_App_id);
        Assert.Equal("ResVer {0}", table.Label_Res_id);
        Assert.Equal("正在下载资源文件，请耐心等待\n当前下载速度：{0}/s 资源文件大小：{1}", table.Label_Load_Progress);
        Assert.Equal("检测到可选资源更新,更新包大小<color=#BA3026>{0}</color>，\n推荐完成更新提升游戏体验", table.Label_Load_Notice);
        Assert.Equal(("确定", "取消", "更新"), (table.Label_Btn_Update, table.Label_Btn_Ignore, table.Label_Btn_Package));

        // Every text but the version line is Chinese.
        foreach (var (name, text) in texts.Where(kv => kv.Key is not ("Label_App_id" or "Label_Res_id")))
        {
            // One character from the CJK Unified Ideographs block is enough, so "正在载入...{0}%"
            // passes, while "ResVer {0}" has none and is filtered out above.
            Assert.True(text.Any(c => c >= 0x4E00 && c <= 0x9FFF), name);
        }
    }

    [Fact]
    public void Instance_is_created_once_and_a_new_table_holds_the_defaults()
    {
        var first = LoadText.Instance;
        Assert.Same(first, LoadText.Instance);
        Assert.Equal(Snapshot(new TextMode()), Snapshot(new LoadText()));
    }

    [Fact]
    public void No_asset_changes_nothing()
    {
        var table = new LoadText();
        table.InitConfigData(null);
        // The JSON is valid and names a text that may be overridden. If the destroyed asset were
        // still read, Label_Net_Error would become "x" and the comparison below would fail.
        var destroyed = new TextAsset("texts", "{\"Label_Net_Error\":\"x\"}");
        destroyed.Destroy();
        table.InitConfigData(destroyed);
        Assert.Equal(Snapshot(new TextMode()), Snapshot(table));
    }

    [Fact]
    public void Override_replaces_the_texts_it_may_and_keeps_the_others()
    {
        // Gives each field a value made from its own name, such as "new Label_Net_Error", so a
        // text written to the wrong field shows up as well. The names need no JSON escaping.
        var json = "{" + string.Join(",", ExpectedFields.Select(f => $"\"{f}\":\"new {f}\"")) + "}";
        var table = new LoadText();
        table.InitConfigData(new TextAsset("texts", json));

        var defaults = Snapshot(new TextMode());
        foreach (var (name, text) in Snapshot(table))
        {
            Assert.Equal(NotOverridden.Contains(name) ? defaults[name] : "new " + name, text);
        }
    }

    [Fact]
    public void Partial_override_keeps_texts_it_does_not_name_and_takes_empty_texts()
    {
        var table = new LoadText();
        // Four cases in one asset: a normal replacement, a name from NotOverridden, an empty
        // string and a null. The empty string is taken as a real text, while null counts as not
        // given and keeps the default.
        table.InitConfigData(new TextAsset("texts",
            "{\"Label_Net_Error\":\"网络不好\",\"Label_Had_Update\":\"x\",\"Label_Btn_Update\":\"\",\"Label_Data_Empty\":null}"));

        var expected = Snapshot(new TextMode());
        expected["Label_Net_Error"] = "网络不好";
        expected["Label_Btn_Update"] = string.Empty;
        Assert.Equal(expected, Snapshot(table));
    }

    /// <summary>
    /// The inputs are an empty text, a JSON null, plain words, an array, a cut-off object and a
    /// number where a text belongs. The number is not converted: Label_Net_Error keeps its default
    /// and does not become "42".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Label_Net_Error\":")]
    [InlineData("{\"Label_Net_Error\":42}")]
    public void Unreadable_override_changes_nothing_and_reports_nothing(string text)
    {
        var logged = new List<string>();
        // The delegate is kept in a variable so that the -= in the finally block removes this very
        // handler. MessageLogged is static, and a handler left behind would go on collecting
        // messages from later tests.
        Action<LogEntry> capture = e => logged.Add(e.Text);
        ConsoleLog.MessageLogged += capture;
        try
        {
            var table = new LoadText();
            table.InitConfigData(new TextAsset("texts", text));
            Assert.Equal(Snapshot(new TextMode()), Snapshot(table));
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
        Assert.Empty(logged);
    }
}
