namespace GamePlatform.Framework;

/// <summary>A finite-state machine owned by <typeparamref name="T"/>; its states are objects created once.</summary>
public interface IFsm<T>
    where T : class
{
    string Name { get; }

    T Owner { get; }

    int FsmStateCount { get; }

    /// <summary>True from the start until shutdown.</summary>
    bool IsRunning { get; }

    bool IsDestroyed { get; }

    /// <summary>The current state, or null before the start and after shutdown.</summary>
    FsmState<T>? CurrentState { get; }

    /// <summary>Scaled seconds spent in the current state, counted by the per-frame update.</summary>
    float CurrentStateTime { get; }

    bool HasState<TState>()
        where TState : FsmState<T>;

    bool HasState(Type stateType);

    TState? GetState<TState>()
        where TState : FsmState<T>;

    FsmState<T>? GetState(Type stateType);

    FsmState<T>[] GetAllStates();
}
