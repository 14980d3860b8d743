using GamePlatform.Framework;

namespace GameMain;

/// <summary>Clears the content package's unused cache files.</summary>
public class ProcedureClearCache : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
