/*
 * Compares the built-in loading texts with an expected copy, one theory case per row of field name
 * and text. A case finds the field on TextMode by reflection, reads it from a fresh TextMode, then
 * reads it again from a LoadText that was given a null asset. The strings must match exactly, so
 * changing a default in the table means changing its row here too, down to a single comma or line
 * break.
 */
using GameMain;

namespace Launcher.Tests;

/// <summary>Every built-in loading text, character for character (full-width and ASCII punctuation differ).</summary>
public class LoadTextDefaultsTests
{
    /// <summary>
    /// The first string is used for the reflection lookup, so it must match the field name exactly,
    /// odd spellings such as Label_Load_Plantform included. Placeholders and color tags are part of
    /// the expected text because the table is read unformatted: "APPVer {0}" is matched with its
    /// braces.
    /// </summary>
    public static TheoryData<string, string> Defaults => new()
    {
        { "Label_Load_Progress", "正在下载资源文件，请耐心等待\n当前下载速度：{0}/s 资源文件大小：{1}" },
        { "Label_Load_FirstUnpack", "首次进入游戏，正在初始化游戏资源...（此过程不消耗网络流量）" },
        { "Label_Load_Unpacking", "正在更新本地资源版本，请耐心等待...（此过程不消耗网络流量）" },
        { "Label_Load_Checking", "检测更新设置{0}..." },
        { "Label_Load_Checked", "最新版本检测完成" },
        { "Label_Load_Package", "当前使用的版本过低，请下载安装最新版本" },
        { "Label_Load_Plantform", "当前使用的版本过低，请前往应用商店安装最新版本" },
        { "Label_Load_Notice", "检测到可选资源更新,更新包大小<color=#BA3026>{0}</color>，\n推荐完成更新提升游戏体验" },
        { "Label_Load_Force", "检测到版本更新，取消更新将导致无法进入游戏" },
        { "Label_Load_Force_WIFI", "检测到有新的游戏内容需要更新，\n更新包大小<color=#BA3026>{0}</color>, \n取消更新将导致无法进入游戏，您当前已为<color=#BA3026>wifi网络</color>，请开始更新" },
        { "Label_Load_Force_NO_WIFI", "检测到有新的游戏内容需要更新，\n更新包大小<color=#BA3026>{0}</color>, \n取消更新将导致无法进入游戏，请开始更新" },
        { "Label_Load_Error", "更新参数错误{0}，请点击确定重新启动游戏" },
        { "Label_Load_FirstEntrerGame_Error", "首次进入游戏资源异常" },
        { "Label_Load_UnpackComplete", "正在加载最新资源文件...（此过程不消耗网络流量）" },
        { "Label_Load_UnPackError", "资源解压失败，请点击确定重新启动游戏" },
        { "Label_Load_Load_Progress", "正在载入...{0}%" },
        { "Label_Load_Download_Progress", "正在下载...{0}%" },
        { "Label_Load_Load_Complete", "载入完成" },
        { "Label_Load_Init", "初始化..." },
        { "Label_Net_UnReachable", "当前网络不可用，请检查本地网络设置后点击确认进行重试" },
        { "Label_Net_ReachableViaCarrierDataNetwork", "当前是移动网络，是否继续下载" },
        { "Label_Net_Error", "网络异常，请重试" },
        { "Label_Net_Changed", "网络切换,正在尝试重连,{0}次" },
        { "Label_Data_Empty", "数据异常" },
        { "Label_Memory_Low", "初始化资源加载失败，请检查本地内存是否充足" },
        { "Label_Memory_Low_Load", "内存是否充足,无法更新" },
        { "Label_Memory_UnZip_Low", "内存不足，无法解压" },
        { "Label_App_id", "APPVer {0}" },
        { "Label_Res_id", "ResVer {0}" },
        { "Label_Clear_Comfirm", "是否清理本地资源?(清理完成后会关闭游戏且重新下载最新资源)" },
        { "Label_RestartApp", "本次更新需要重启应用，请点击确定重新启动游戏" },
        { "Label_DownLoadFailed", "网络太慢，是否继续下载" },
        { "Label_ClearConfig", "清除环境配置，需要重启应用" },
        { "Label_RegionInfoIllegal", "区服信息为空" },
        { "Label_RemoteUrlisNull", "热更地址为空" },
        { "Label_FirstPackageNotFound", "首包资源加载失败" },
        { "Label_RequestReginInfo", "正在请求区服信息{0}次" },
        { "Label_RequestTimeOut", "请求区服信息超时,是否重试？" },
        { "Label_Region_ArgumentError", "参数错误" },
        { "Label_Region_IndexOutOfRange", "索引越界" },
        { "Label_Region_NonConfigApplication", "未配置此应用" },
        { "Label_Region_SystemError", "系统异常" },
        { "Label_PreventionOfAddiction", "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。" },
        { "Label_Btn_Update", "确定" },
        { "Label_Btn_Ignore", "取消" },
        { "Label_Btn_Package", "更新" },
        { "Label_Dlc_ConfigVerificateStage", "配置校验中..." },
        { "Label_Dlc_ConfigLoadingStage", "下载配置中..." },
        { "Label_Dlc_AssetsLoading", "下载资源中..." },
        { "Label_Dlc_LoadingFinish", "下载结束" },
        { "Label_Dlc_Load_Force_WIFI", "检测到有新的游戏内容需要更新, 取消更新将导致无法进入游戏，您当前已为<color=#BA3026>wifi网络</color>，请开始更新" },
        { "Label_Dlc_Load_Force_NO_WIFI", "检测到有新的游戏内容需要更新, 取消更新将导致无法进入游戏，请开始更新" },
        { "Label_Had_Update", "检测到有版本更新..." },
        { "Label_RequestVersionIng", "正在向服务器请求版本信息中..." },
        { "Label_RequestVersionInfo", "正在向服务器请求版本信息{0}次" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_table_holds_the_built_in_text_and_an_empty_override_keeps_it(string field, string expected)
    {
        // GetField returns null for a name that is not a public field of TextMode. The ! only
        // silences the compiler, so such a row fails with a NullReferenceException on the next
        // line and not with a text difference.
        var member = typeof(TextMode).GetField(field)!;
        Assert.Equal(expected, (string?)member.GetValue(new TextMode()));

        // A new LoadText keeps the shared LoadText.Instance out of the test. The same FieldInfo
        // can read it because LoadText derives from TextMode, so the second comparison shows that
        // a null asset leaves the inherited text alone.
        var table = new LoadText();
        table.InitConfigData(null);
        Assert.Equal(expected, (string?)member.GetValue(table));
    }
}
