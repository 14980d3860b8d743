namespace GamePlatform.Framework;

/// <summary>
/// Base of every procedure: a state of the procedure manager's state machine. A game's own procedure base
/// derives from this one; the hooks and <c>ChangeState</c> come from <see cref="MachineState{T}"/>.
/// </summary>
public abstract class ProcedureBase : MachineState<IProcedureRunner>
{
    protected ProcedureBase()
    {
    }
}
