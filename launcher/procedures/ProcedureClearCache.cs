using GamePlatform.Assets;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// Deletes the cached files the active manifest no longer names, then hands over to the logic loading. A
/// failed clearing is logged and the start goes on all the same.
/// </summary>
public class ProcedureClearCache : ProcedureBase
{
    private IStateMachine<IProcedureRunner>? _procedureOwner;

    public override bool UseNativeDialog => false;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        _procedureOwner = procedureOwner;
        Log.Info("清理未使用的缓存文件！");
        UILoadMgr.Show(UIDefine.UILoadUpdate, "清理未使用的缓存文件...");
        var operation = Modules.Resource.ClearUnusedCacheFilesAsync();
        operation.AddCompleted(Operation_Completed);
    }

    private void Operation_Completed(AssetOperation obj)
    {
        if (obj.Status != OperationStatus.Succeeded)
        {
            Log.Warning("Clearing unused cache files failed: " + obj.Error);
        }

        UILoadMgr.Show(UIDefine.UILoadUpdate, "清理完成 即将进入游戏...");
        ChangeState<ProcedureLoadAssembly>(_procedureOwner!);
    }
}
