namespace GamePlatform.Framework;

/// <summary>
/// A state of an <see cref="IFsm{T}"/>. The hooks do nothing here; a state overrides the ones it needs.
/// </summary>
public abstract class FsmState<T>
    where T : class
{
    protected FsmState()
    {
    }

    /// <summary>Once, when the state machine is created.</summary>
    protected internal virtual void OnInit(IFsm<T> fsm)
    {
    }

    /// <summary>Each time the state becomes current.</summary>
    protected internal virtual void OnEnter(IFsm<T> fsm)
    {
    }

    /// <summary>Once per frame while the state is current.</summary>
    protected internal virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>When the state stops being current: a change (<paramref name="isShutdown"/> false) or shutdown.</summary>
    protected internal virtual void OnLeave(IFsm<T> fsm, bool isShutdown)
    {
    }

    /// <summary>Once, when the state machine is destroyed.</summary>
    protected internal virtual void OnDestroy(IFsm<T> fsm)
    {
    }

    /// <summary>
    /// Leaves the current state of <paramref name="fsm"/> and enters the state of type
    /// <typeparamref name="TState"/> before returning. Works from any state and any callback; an unregistered
    /// type or a state machine that is not the framework's is refused with a <see cref="GameFrameworkException"/>.
    /// </summary>
    protected void ChangeState<TState>(IFsm<T> fsm)
        where TState : FsmState<T>
    {
        ChangeState(fsm, typeof(TState));
    }

    /// <inheritdoc cref="ChangeState{TState}(IFsm{T})"/>
    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        if (fsm is not Fsm<T> machine)
        {
            throw new GameFrameworkException(
                "ChangeState to " + stateType.FullName + " was given " + (fsm is null ? "no state machine" : "a state machine of type " + fsm.GetType().FullName) +
                "; a state changes only through the framework's state machine that runs it.");
        }

        machine.ChangeState(stateType);
    }
}
