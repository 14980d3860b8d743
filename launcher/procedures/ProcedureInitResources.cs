using GamePlatform.Framework;

namespace GameMain;

/// <summary>The offline road: the built-in content package after a one-second wait.</summary>
public class ProcedureInitResources : ProcedureBase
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
