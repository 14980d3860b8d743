using GamePlatform.Framework;

namespace GameMain;

/// <summary>Passes on to package initialisation on its first frame update.</summary>
public class ProcedureSplash : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureInitPackage>(procedureOwner);
    }
}
