using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// The offline road's short step: a status text, one second of game time, then on to the preload. The wait
/// only raises a flag; the frame update makes the state change.
/// </summary>
public class ProcedureInitResources : ProcedureBase
{
    private bool m_InitResourcesComplete;

    // Counts entries, so a wait left running by an earlier visit cannot raise this visit's flag.
    private int _entryCount;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // A flag left from an earlier visit must not move this one on before its own wait.
        m_InitResourcesComplete = false;
        _entryCount++;
        UILoadMgr.Show(UIDefine.UILoadUpdate, "初始化资源中...");
        OnInitResourcesComplete().Forget();
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_InitResourcesComplete)
        {
            return;
        }

        ChangeState<ProcedurePreload>(procedureOwner);
    }

    private async Task OnInitResourcesComplete()
    {
        var entry = _entryCount;
        await GameTask.Delay(1);
        if (entry != _entryCount)
        {
            return;
        }

        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }
}
