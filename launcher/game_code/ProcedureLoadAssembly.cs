using GamePlatform.Framework;

namespace GameMain;

/// <summary>Loads the metadata and logic modules from content and calls the logic's entry point.</summary>
public class ProcedureLoadAssembly : ProcedureBase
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
