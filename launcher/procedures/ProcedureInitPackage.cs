using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// Initialises the content package, with the update-data request when the flag is set, and passes on by play
/// mode. A failed request and a failed initialisation each end in a retry prompt; only its OK starts a new run,
/// so two runs never overlap.
/// </summary>
public class ProcedureInitPackage : ProcedureBase
{
    private const string UpdateDataAssetName = "UpdateData";
    private const double UpdateDataTimeoutSeconds = 5;

    private IStateMachine<IProcedureRunner>? _procedureOwner;

    public override bool UseNativeDialog => false;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _procedureOwner = procedureOwner;
        InitPackage(procedureOwner).Forget();
    }

    private async Task InitPackage(IStateMachine<IProcedureRunner> procedureOwner)
    {
        var resource = Modules.Resource;
        var playMode = resource.PlayMode;
        var update = Modules.GlobalSettings.Update;

        if ((playMode == PlayMode.Host || playMode == PlayMode.Web) && update.EnableUpdateData)
        {
            var updateData = await RequestUpdateData();
            if (updateData == null)
            {
                return;
            }

            VersionHolder.SetUpdateData(updateData);
            if (!string.IsNullOrEmpty(updateData.HostServerURL))
            {
                update.HostServerUrl = updateData.HostServerURL;
            }

            if (!string.IsNullOrEmpty(updateData.FallbackHostServerURL))
            {
                update.FallbackHostServerUrl = updateData.FallbackHostServerURL;
            }

            if (!string.IsNullOrEmpty(updateData.CurrentVersion))
            {
                update.ContentVersion = updateData.CurrentVersion;
            }
        }

        if (playMode == PlayMode.EditorSimulation)
        {
            // The built-in copy stands in for the server; the configured addresses stay as they are.
            var asset = EngineCore.Current?.Resources.LoadText(UpdateDataAssetName)
                ?? throw new InvalidOperationException("The built-in text asset '" + UpdateDataAssetName + "' is missing.");
            VersionHolder.SetUpdateData(JsonRecord.ToObject<UpdateData>(asset.Text));
        }

        // The asset manager reads the content servers and the content version from the settings right here.
        var operation = resource.InitPackage(string.Empty);
        await GameTask.Delay(1);
        await operation;

        if (operation.Status == OperationStatus.Succeeded)
        {
            LoadText.Instance.InitConfigData(null);
            Modules.Event.Send(RuntimeId.ToRuntimeId("RefreshVersion"));
            switch (playMode)
            {
                case PlayMode.EditorSimulation:
                    Log.Info("Editor resource mode detected.");
                    ChangeState<ProcedurePreload>(procedureOwner);
                    break;
                case PlayMode.Offline:
                    Log.Info("Package resource mode detected.");
                    ChangeState<ProcedureInitResources>(procedureOwner);
                    break;
                case PlayMode.Host:
                    UILoadMgr.Show(UIDefine.UILoadUpdate);
                    Log.Info("Updatable resource mode detected.");
                    ChangeState<ProcedureUpdateVersion>(procedureOwner);
                    break;
                case PlayMode.Web:
                    Log.Info("WebPlayMode resource mode detected.");
                    ChangeState<ProcedurePreload>(procedureOwner);
                    break;
                default:
                    Log.Error("UnKnow resource mode detected Please check???");
                    break;
            }

            return;
        }

        var error = operation.Error ?? string.Empty;
        UILoadMgr.Show(UIDefine.UILoadUpdate);
        Log.Error(error);
        UILoadMgr.Show(UIDefine.UILoadUpdate, "资源初始化失败！");
        UILoadTip.ShowMessageBox(
            "资源初始化失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>",
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_Retry,
            () => Retry(procedureOwner),
            AppServices.Quit);
    }

    private void Retry(IStateMachine<IProcedureRunner> procedureOwner)
    {
        UILoadMgr.Show(UIDefine.UILoadUpdate, "重新初始化资源中...");
        InitPackage(procedureOwner).Forget();
    }

    private async Task<UpdateData?> RequestUpdateData()
    {
        UILoadMgr.Show(UIDefine.UILoadUpdate);
        try
        {
            var url = Modules.GlobalSettings.Update.GetUpdateDataUrl(TargetPlatform.Android);
            if (string.IsNullOrEmpty(url))
            {
                Log.Error("LoadMgr.RequestVersion, remote url is empty or null");
                return null;
            }

            Log.Info("RequestUpdateData, proxy:" + url);
            var answer = await HttpGet.GetTextAsync(url, UpdateDataTimeoutSeconds);
            var text = answer.Body;
            var updateData = JsonRecord.ToObject<UpdateData>(text)
                ?? throw new InvalidDataException(string.IsNullOrEmpty(text)
                    ? "The update-data request got no answer: " + answer.Failure + "."
                    : "The update-data document holds no record.");

            // Taken as received, also when empty: the server decides which content servers are used.
            var update = Modules.GlobalSettings.Update;
            update.HostServerUrl = updateData.HostServerURL ?? string.Empty;
            update.FallbackHostServerUrl = updateData.FallbackHostServerURL ?? string.Empty;
            return updateData;
        }
        catch (Exception exception)
        {
            UILoadTip.ShowMessageBox(
                "当前网络不畅,点击后重试",
                MessageShowType.TwoButton,
                LoadStyle.StyleEnum.Style_Retry,
                () => InitPackage(_procedureOwner!).Forget(),
                AppServices.Quit);
            Log.Warning(exception.Message);
            return null;
        }
    }
}
