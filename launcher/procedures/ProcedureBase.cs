namespace GameMain;

/// <summary>
/// Base of every launch procedure. A state change passes the procedure owner it was given on to
/// <c>ChangeState</c> unchanged.
/// </summary>
public abstract class ProcedureBase : GamePlatform.Framework.ProcedureBase
{
    protected ProcedureBase()
    {
    }

    /// <summary>Whether the procedure would use the platform's own dialogs; fixed per procedure.</summary>
    public abstract bool UseNativeDialog { get; }
}
