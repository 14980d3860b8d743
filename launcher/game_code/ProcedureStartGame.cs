using GamePlatform.Framework;

namespace GameMain;

/// <summary>Closes the loading screen once the game's logic has taken over.</summary>
public class ProcedureStartGame : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
    }
}
