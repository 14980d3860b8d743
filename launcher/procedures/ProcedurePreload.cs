using GamePlatform.Framework;

namespace GameMain;

/// <summary>Loads the configuration assets tagged for preloading.</summary>
public class ProcedurePreload : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
    }
}
