using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// Brings the manifest to the package version the version request chose and saves that version for the next
/// start. A failure ends in a retry prompt; a retry asks for the same version again.
/// </summary>
public class ProcedureUpdateManifest : ProcedureBase
{
    private const int UpdateTimeoutSeconds = 60;

    public override bool UseNativeDialog => false;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Log.Info("更新资源清单！！！");
        UILoadMgr.Show(UIDefine.UILoadUpdate, "更新清单文件...");
        UpdateManifest(procedureOwner).Forget();
    }

    private async Task UpdateManifest(IStateMachine<IProcedureRunner> procedureOwner)
    {
        await GameTask.Delay(0.5);
        var resource = Modules.Resource;
        var operation = resource.UpdatePackageManifestAsync(resource.PackageVersion, true, UpdateTimeoutSeconds);
        await operation;
        if (operation.Status == OperationStatus.Succeeded)
        {
            operation.SavePackageVersion();
            ChangeState<ProcedureCreateDownloader>(procedureOwner);
            return;
        }

        var error = operation.Error ?? string.Empty;
        Log.Error(error);
        UILoadTip.ShowMessageBox(
            "用户尝试更新清单失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>",
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_Retry,
            () => ChangeState<ProcedureUpdateManifest>(procedureOwner),
            AppServices.Quit);
    }
}
