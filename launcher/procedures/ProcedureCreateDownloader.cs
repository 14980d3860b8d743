using GamePlatform.Framework;

namespace GameMain;

/// <summary>Creates the downloader, counts files and bytes and decides whether to update.</summary>
public class ProcedureCreateDownloader : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
