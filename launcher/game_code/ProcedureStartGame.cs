using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// The last procedure: one frame and half a second of game time after entry it closes the loading windows, so
/// they close after the logic's entry point has returned. It stays current for the rest of the run.
/// </summary>
public class ProcedureStartGame : ProcedureBase
{
    // Nothing sets it: false.
    public override bool UseNativeDialog { get; }

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        StartGame().Forget();
    }

    private async Task StartGame()
    {
        await GameTask.Yield();
        await GameTask.Delay(0.5);
        UILoadMgr.HideAll();
    }
}
