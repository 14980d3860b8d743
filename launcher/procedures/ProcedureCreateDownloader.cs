using System.Globalization;
using System.Text.Json;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// Creates the downloader over what the sandbox still lacks and decides how it is offered: with nothing to
/// fetch straight on to the download end; with the update-data flag set by the update data's application
/// version, update style and notice; with it clear by one English prompt.
/// </summary>
public class ProcedureCreateDownloader : ProcedureBase
{
    private const string ChannelDataAssetName = "ChannelData";
    private const double UpdateDataTimeoutSeconds = 5;
    private const int MaxTryCount = 3;

    // Counts on across entries: only the OK of the too-many-tries prompt sets it back.
    private int _curTryCount;
    private IStateMachine<IProcedureRunner>? _procedureOwner;
    private ResourceDownloader? _downloader;
    private int _totalDownloadCount;
    private string _totalSizeMb = string.Empty;

    public override bool UseNativeDialog => false;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        _procedureOwner = procedureOwner;
        Log.Info("创建补丁下载器");
        UILoadMgr.Show(UIDefine.UILoadUpdate, "创建补丁下载器...");
        // The first reading of the channel record builds its JSON metadata, about 10 ms: done on a worker now,
        // so the update decision that reads it later does not hold the frame in which the download starts.
        _ = Task.Run(() => JsonUtility.FromJson<ChannelData>(JsonUtility.ToJson(new ChannelData())));
        CreateDownloader().Forget();
    }

    /// <summary>The total size in megabytes with one decimal, never below 0.1.</summary>
    internal static string SizeText(long totalBytes)
    {
        var megabytes = (float)totalBytes / 1048576f;
        if (megabytes < 0.1f)
        {
            megabytes = 0.1f;
        }

        return megabytes.ToString("f1", CultureInfo.InvariantCulture);
    }

    /// <summary>The application download address: "{0}" of the server's text replaced by the channel id.</summary>
    internal static string PackageAddress(string? format, uint channelId) =>
        (format ?? string.Empty).Replace("{0}", channelId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private async Task CreateDownloader()
    {
        await GameTask.Delay(0.5);
        _downloader = Modules.Resource.CreateResourceDownloader();
        var count = _downloader.TotalDownloadCount;
        if (count == 0)
        {
            Log.Info("Not found any download files !");
            ChangeState<ProcedureDownloadOver>(_procedureOwner!);
            return;
        }

        Log.Info(TextFormat.Format("Found total {0} files that need download ！", count));
        _totalDownloadCount = count;
        _totalSizeMb = SizeText(_downloader.TotalDownloadBytes);
        if (Modules.GlobalSettings.Update.EnableUpdateData)
        {
            RequestUpdateData().Forget();
            return;
        }

        UILoadTip.ShowMessageBox(
            TextFormat.Format("Found update patch files, Total count {0} Total size {1}MB", _totalDownloadCount, _totalSizeMb),
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_StartUpdate_Notice,
            StartDownFile,
            AppServices.Quit);
    }

    private async Task RequestUpdateData()
    {
        Log.Warning("On RequestVersion");
        _curTryCount++;
        if (_curTryCount > MaxTryCount)
        {
            ShowNetworkError(() =>
            {
                _curTryCount = 0;
                RequestUpdateData().Forget();
            });
            return;
        }

        try
        {
            var url = Modules.GlobalSettings.Update.GetUpdateDataUrl(TargetPlatform.Android);
            UILoadMgr.Show(UIDefine.UILoadUpdate, TextFormat.Format(LoadText.Instance.Label_Load_Checking, _curTryCount));
            if (string.IsNullOrEmpty(url))
            {
                Log.Error("LoadMgr.RequestVersion, remote url is empty or null");
                UILoadTip.ShowMessageBox(
                    LoadText.Instance.Label_RemoteUrlisNull,
                    MessageShowType.OneButton,
                    LoadStyle.StyleEnum.Style_QuitApp,
                    AppServices.Quit);
                return;
            }

            Log.Info("RequestUpdateData, proxy:" + url);
            var text = await HttpGet.GetAsync(url, UpdateDataTimeoutSeconds);
            UpdateData? updateData;
            try
            {
                updateData = JsonRecord.ToObject<UpdateData>(text);
            }
            catch (JsonException exception)
            {
                Log.Fatal(exception);
                OfferRequestAgain();
                return;
            }

            if (updateData == null)
            {
                Log.Fatal("RequestUpdateData, no update data from " + url);
                OfferRequestAgain();
                return;
            }

            ShowUpdateType(updateData);
        }
        catch (Exception exception)
        {
            Log.Fatal(exception);
            throw;
        }
    }

    // A failed request: the same prompt as too many tries, but the count goes on, so the fourth step is refused.
    private void OfferRequestAgain() => ShowNetworkError(() => RequestUpdateData().Forget());

    private static void ShowNetworkError(Action onOk) =>
        UILoadTip.ShowMessageBox(
            LoadText.Instance.Label_Net_Error,
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_Retry,
            onOk,
            AppServices.Quit);

    private void ShowUpdateType(UpdateData data)
    {
        UILoadMgr.Show(UIDefine.UILoadUpdate, LoadText.Instance.Label_Load_Checked);
        if (UpdateApkVersion(data))
        {
            return;
        }

        var size = _totalSizeMb + "MB";
        switch (data.UpdateStyle)
        {
            case UpdateStyle.Optional:
                if (data.UpdateNotice == UpdateNotice.NoNotice)
                {
                    StartDownFile();
                }
                else if (data.UpdateNotice == UpdateNotice.Notice)
                {
                    UILoadTip.ShowMessageBox(
                        TextFormat.Format(LoadText.Instance.Label_Load_Notice, size),
                        MessageShowType.TwoButton,
                        LoadStyle.StyleEnum.Style_StartUpdate_Notice,
                        StartDownFile,
                        () => ChangeState<ProcedureLoadAssembly>(_procedureOwner!));
                }

                break;
            case UpdateStyle.Force:
                if (data.UpdateNotice == UpdateNotice.NoNotice)
                {
                    StartDownFile();
                }
                else if (data.UpdateNotice == UpdateNotice.Notice)
                {
                    var text = AppServices.InternetReachability == InternetReachability.ReachableViaCarrierDataNetwork
                        ? LoadText.Instance.Label_Load_Force_NO_WIFI
                        : LoadText.Instance.Label_Load_Force_WIFI;
                    UILoadTip.ShowMessageBox(
                        TextFormat.Format(text, size),
                        MessageShowType.TwoButton,
                        LoadStyle.StyleEnum.Style_StartUpdate_Notice,
                        StartDownFile,
                        AppServices.Quit);
                }

                break;
            default:
                // An undefined value writes as its number.
                Log.Error("LoadMgr._CheckUpdate, style is error,code:" + data.UpdateStyle);
                break;
        }
    }

    /// <summary>True when the installed application is older than the update data asks and the download prompt is shown.</summary>
    private bool UpdateApkVersion(UpdateData data)
    {
        var asset = EngineCore.Current?.Resources.LoadText(ChannelDataAssetName)
            ?? throw new InvalidOperationException("The built-in text asset '" + ChannelDataAssetName + "' is missing.");
        var channel = JsonUtility.FromJson<ChannelData>(asset.Text)
            ?? throw new InvalidDataException("The built-in text asset '" + ChannelDataAssetName + "' holds no record.");
        Log.Info(" UpdateApkVersion " + channel.apkVersion.ToString(CultureInfo.InvariantCulture)
            + "data apkversion" + data.ApkVersion.ToString(CultureInfo.InvariantCulture));
        if (channel.apkVersion >= data.ApkVersion)
        {
            return false;
        }

        UILoadTip.ShowMessageBox(
            LoadText.Instance.Label_Load_Package,
            MessageShowType.OneButton,
            LoadStyle.StyleEnum.Style_DownLoadApk,
            () => OpenPackageAddress(data.PackageServerURL, channel.channelid));
        return true;
    }

    // The address comes from the network: only an absolute web address goes to the desktop's opener.
    private static void OpenPackageAddress(string? format, uint channelId)
    {
        var address = PackageAddress(format, channelId);
        if (!AppServices.IsWebAddress(address, out _))
        {
            Log.Error("The application download address is not an http or https address: " + address);
            return;
        }

        AppServices.OpenUrl(address);
    }

    private void StartDownFile() => ChangeState<ProcedureDownloadFile>(_procedureOwner!);
}
