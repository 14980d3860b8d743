namespace GamePlatform.Framework;

/// <summary>A finite-state machine owned by <typeparamref name="T"/>; its states are objects created once.</summary>
public interface IStateMachine<T>
    where T : class
{
    string Name { get; }

    T Owner { get; }

    int StateCount { get; }

    /// <summary>True from the start until shutdown.</summary>
    bool IsRunning { get; }

    bool IsDestroyed { get; }

    /// <summary>The current state, or null before the start and after shutdown.</summary>
    MachineState<T>? CurrentState { get; }

    /// <summary>Scaled seconds spent in the current state, counted by the per-frame update.</summary>
    float CurrentStateTime { get; }

    bool HasState<TState>()
        where TState : MachineState<T>;

    bool HasState(Type stateType);

    TState? GetState<TState>()
        where TState : MachineState<T>;

    MachineState<T>? GetState(Type stateType);

    MachineState<T>[] GetAllStates();
}
