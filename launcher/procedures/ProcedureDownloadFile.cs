using GamePlatform.Framework;

namespace GameMain;

/// <summary>Downloads the changed files, feeding the progress bar and status line.</summary>
public class ProcedureDownloadFile : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
