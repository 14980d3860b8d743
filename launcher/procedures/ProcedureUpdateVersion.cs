using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// Asks the content servers for the newest package version and makes it the version this run works towards.
/// Without a connection a prompt offers the offline road while the request runs; taking it abandons the
/// request, and a request that succeeds closes that prompt.
/// </summary>
public class ProcedureUpdateVersion : ProcedureBase
{
    private const int RequestTimeoutSeconds = 60;

    private IStateMachine<IProcedureRunner>? _procedureOwner;

    // Raised when the user takes the offline road: the request of that entry then changes nothing.
    private int _requestId;

    // The no-network prompt's OK; while the message box holds it, that prompt is still open.
    private Action? _noNetworkOk;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _procedureOwner = procedureOwner;
        _requestId++;
        _noNetworkOk = null;
        UILoadMgr.Show(UIDefine.UILoadUpdate, "更新静态版本文件...");
        if (AppServices.InternetReachability == InternetReachability.NotReachable)
        {
            Log.Warning("The device is not connected to the network");
            UILoadMgr.Show(UIDefine.UILoadUpdate, LoadText.Instance.Label_Net_UnReachable);
            // OK only closes the prompt: a box keeps itself open when its OK has no action.
            var ok = _noNetworkOk = () => { };
            UILoadTip.ShowMessageBox(
                LoadText.Instance.Label_Net_UnReachable,
                MessageShowType.TwoButton,
                LoadStyle.StyleEnum.Style_Retry,
                ok,
                () =>
                {
                    _requestId++;
                    ChangeState<ProcedureInitResources>(procedureOwner);
                });
        }

        UILoadMgr.Show(UIDefine.UILoadUpdate, LoadText.Instance.Label_RequestVersionIng);
        GetStaticVersion().Forget();
    }

    private async Task GetStaticVersion()
    {
        var requestId = _requestId;
        await GameTask.Delay(0.5);
        var resource = Modules.Resource;
        var operation = resource.UpdatePackageVersionAsync(false, RequestTimeoutSeconds);
        try
        {
            await operation;
            if (requestId != _requestId)
            {
                return;
            }

            if (operation.Status != OperationStatus.Succeeded)
            {
                OnGetStaticVersionError(operation.Error ?? string.Empty);
                return;
            }

            resource.PackageVersion = operation.PackageVersion;
            Log.Debug("Updated package Version : from " + resource.GetPackageVersion() + " to " + operation.PackageVersion);
            CloseNoNetworkPrompt();
            ChangeState<ProcedureUpdateManifest>(_procedureOwner!);
        }
        catch (Exception exception)
        {
            if (requestId == _requestId)
            {
                OnGetStaticVersionError(exception.Message);
            }
        }
    }

    private void OnGetStaticVersionError(string error)
    {
        Log.Error(error);
        UILoadTip.ShowMessageBox(
            "用户尝试更新静态版本失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>",
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_Retry,
            () => ChangeState<ProcedureUpdateVersion>(_procedureOwner!),
            AppServices.Quit);
    }

    private void CloseNoNetworkPrompt()
    {
        if (_noNetworkOk != null && Modules.UI.GetWindow<UILoadTip>() is { } box && box.OnOk == _noNetworkOk)
        {
            box.Close();
        }

        _noNetworkOk = null;
    }
}
