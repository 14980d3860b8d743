using GamePlatform.Framework;

namespace GameMain;

/// <summary>Reports the end of the download and, on its first frame, hands over to the logic loading.</summary>
public class ProcedureDownloadOver : ProcedureBase
{
    private bool _needClearCache;

    public override bool UseNativeDialog => false;

    /// <summary>When set, the cache is cleared before the logic loading; nothing in the launcher sets it.</summary>
    internal bool NeedClearCache
    {
        get => _needClearCache;
        set => _needClearCache = value;
    }

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        Log.Info("下载完成!!!");
        UILoadMgr.Show(UIDefine.UILoadUpdate, "下载完成...");
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (_needClearCache)
        {
            ChangeState<ProcedureClearCache>(procedureOwner);
        }
        else
        {
            ChangeState<ProcedureLoadAssembly>(procedureOwner);
        }
    }
}
