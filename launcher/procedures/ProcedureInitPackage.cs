using GamePlatform.Framework;

namespace GameMain;

/// <summary>Initialises the content package, with the update-data request when the flag is set.</summary>
public class ProcedureInitPackage : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
