namespace GamePlatform.Framework;

/// <summary>
/// A state of an <see cref="IStateMachine{T}"/>. The hooks do nothing here; a state overrides the ones it needs.
/// </summary>
public abstract class MachineState<T>
    where T : class
{
    protected MachineState()
    {
    }

    /// <summary>Once, when the state machine is created.</summary>
    protected internal virtual void OnInit(IStateMachine<T> fsm)
    {
    }

    /// <summary>Each time the state becomes current.</summary>
    protected internal virtual void OnEnter(IStateMachine<T> fsm)
    {
    }

    /// <summary>Once per frame while the state is current.</summary>
    protected internal virtual void OnUpdate(IStateMachine<T> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>When the state stops being current: a change (<paramref name="isShutdown"/> false) or shutdown.</summary>
    protected internal virtual void OnLeave(IStateMachine<T> fsm, bool isShutdown)
    {
    }

    /// <summary>Once, when the state machine is destroyed.</summary>
    protected internal virtual void OnDestroy(IStateMachine<T> fsm)
    {
    }

    /// <summary>
    /// Leaves the current state of <paramref name="fsm"/> and enters the state of type
    /// <typeparamref name="TState"/> before returning. Works from any state and any callback; an unregistered
    /// type or a state machine that is not the framework's is refused with a <see cref="FrameworkException"/>.
    /// </summary>
    protected void ChangeState<TState>(IStateMachine<T> fsm)
        where TState : MachineState<T>
    {
        ChangeState(fsm, typeof(TState));
    }

    /// <inheritdoc cref="ChangeState{TState}(IStateMachine{T})"/>
    protected void ChangeState(IStateMachine<T> fsm, Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        if (fsm is not StateMachine<T> machine)
        {
            throw new FrameworkException(
                "ChangeState to " + stateType.FullName + " was given " + (fsm is null ? "no state machine" : "a state machine of type " + fsm.GetType().FullName) +
                "; a state changes only through the framework's state machine that runs it.");
        }

        machine.ChangeState(stateType);
    }
}
