using GamePlatform.Framework;

namespace GameMain;

/// <summary>Asks the content servers for the newest package version.</summary>
public class ProcedureUpdateVersion : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
