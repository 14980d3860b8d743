using GamePlatform.Engine;

namespace GameMain;

/// <summary>The one live table of loading-screen texts; every reader goes through <see cref="Instance"/>.</summary>
public class LoadText : TextMode
{
    private static LoadText? _instance;

    public static LoadText Instance => _instance ??= new LoadText();

    /// <summary>
    /// Replaces texts from the JSON object in <paramref name="asset"/>, whose keys are the field names. No asset,
    /// or a text that is no such object, changes nothing.
    /// </summary>
    public void InitConfigData(TextAsset? asset)
    {
        if (asset == null)
        {
            return;
        }

        TextMode? config;
        try
        {
            config = JsonUtility.FromJson<TextMode>(asset.Text);
        }
        catch (ArgumentException)
        {
            // Not a texts object: the table stays as it is, and the method has nothing of its own to report.
            return;
        }
        if (config == null)
        {
            return;
        }
        CopyOverridable(config);
    }

    // Texts the override may replace: everything but the "load complete" line and the last nine, which
    // stay as built in even when the override names them. A JSON null is no text and keeps the current one.
    private void CopyOverridable(TextMode config)
    {
        Label_Load_Progress = config.Label_Load_Progress ?? Label_Load_Progress;
        Label_Load_FirstUnpack = config.Label_Load_FirstUnpack ?? Label_Load_FirstUnpack;
        Label_Load_Unpacking = config.Label_Load_Unpacking ?? Label_Load_Unpacking;
        Label_Load_Checking = config.Label_Load_Checking ?? Label_Load_Checking;
        Label_Load_Checked = config.Label_Load_Checked ?? Label_Load_Checked;
        Label_Load_Package = config.Label_Load_Package ?? Label_Load_Package;
        Label_Load_Plantform = config.Label_Load_Plantform ?? Label_Load_Plantform;
        Label_Load_Notice = config.Label_Load_Notice ?? Label_Load_Notice;
        Label_Load_Force = config.Label_Load_Force ?? Label_Load_Force;
        Label_Load_Force_WIFI = config.Label_Load_Force_WIFI ?? Label_Load_Force_WIFI;
        Label_Load_Force_NO_WIFI = config.Label_Load_Force_NO_WIFI ?? Label_Load_Force_NO_WIFI;
        Label_Load_Error = config.Label_Load_Error ?? Label_Load_Error;
        Label_Load_FirstEntrerGame_Error = config.Label_Load_FirstEntrerGame_Error ?? Label_Load_FirstEntrerGame_Error;
        Label_Load_UnpackComplete = config.Label_Load_UnpackComplete ?? Label_Load_UnpackComplete;
        Label_Load_UnPackError = config.Label_Load_UnPackError ?? Label_Load_UnPackError;
        Label_Load_Load_Progress = config.Label_Load_Load_Progress ?? Label_Load_Load_Progress;
        Label_Load_Download_Progress = config.Label_Load_Download_Progress ?? Label_Load_Download_Progress;
        Label_Load_Init = config.Label_Load_Init ?? Label_Load_Init;
        Label_Net_UnReachable = config.Label_Net_UnReachable ?? Label_Net_UnReachable;
        Label_Net_ReachableViaCarrierDataNetwork = config.Label_Net_ReachableViaCarrierDataNetwork ?? Label_Net_ReachableViaCarrierDataNetwork;
        Label_Net_Error = config.Label_Net_Error ?? Label_Net_Error;
        Label_Net_Changed = config.Label_Net_Changed ?? Label_Net_Changed;
        Label_Data_Empty = config.Label_Data_Empty ?? Label_Data_Empty;
        Label_Memory_Low = config.Label_Memory_Low ?? Label_Memory_Low;
        Label_Memory_Low_Load = config.Label_Memory_Low_Load ?? Label_Memory_Low_Load;
        Label_Memory_UnZip_Low = config.Label_Memory_UnZip_Low ?? Label_Memory_UnZip_Low;
        Label_App_id = config.Label_App_id ?? Label_App_id;
        Label_Res_id = config.Label_Res_id ?? Label_Res_id;
        Label_Clear_Comfirm = config.Label_Clear_Comfirm ?? Label_Clear_Comfirm;
        Label_RestartApp = config.Label_RestartApp ?? Label_RestartApp;
        Label_DownLoadFailed = config.Label_DownLoadFailed ?? Label_DownLoadFailed;
        Label_ClearConfig = config.Label_ClearConfig ?? Label_ClearConfig;
        Label_RegionInfoIllegal = config.Label_RegionInfoIllegal ?? Label_RegionInfoIllegal;
        Label_RemoteUrlisNull = config.Label_RemoteUrlisNull ?? Label_RemoteUrlisNull;
        Label_FirstPackageNotFound = config.Label_FirstPackageNotFound ?? Label_FirstPackageNotFound;
        Label_RequestReginInfo = config.Label_RequestReginInfo ?? Label_RequestReginInfo;
        Label_RequestTimeOut = config.Label_RequestTimeOut ?? Label_RequestTimeOut;
        Label_Region_ArgumentError = config.Label_Region_ArgumentError ?? Label_Region_ArgumentError;
        Label_Region_IndexOutOfRange = config.Label_Region_IndexOutOfRange ?? Label_Region_IndexOutOfRange;
        Label_Region_NonConfigApplication = config.Label_Region_NonConfigApplication ?? Label_Region_NonConfigApplication;
        Label_Region_SystemError = config.Label_Region_SystemError ?? Label_Region_SystemError;
        Label_PreventionOfAddiction = config.Label_PreventionOfAddiction ?? Label_PreventionOfAddiction;
        Label_Btn_Update = config.Label_Btn_Update ?? Label_Btn_Update;
        Label_Btn_Ignore = config.Label_Btn_Ignore ?? Label_Btn_Ignore;
        Label_Btn_Package = config.Label_Btn_Package ?? Label_Btn_Package;
    }
}
