using GamePlatform.Framework;

namespace GameMain;

/// <summary>Updates the package manifest to the requested version and saves the version.</summary>
public class ProcedureUpdateManifest : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
