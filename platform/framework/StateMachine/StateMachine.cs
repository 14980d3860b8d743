namespace GamePlatform.Framework;

/// <summary>
/// The framework's state machine. Every state object is registered at creation (one per type) and lives until
/// shutdown. State changes are synchronous: leave the current state, make the target current, enter it.
/// Main thread only.
/// </summary>
public sealed class StateMachine<T> : IStateMachine<T>
    where T : class
{
    private readonly Dictionary<Type, MachineState<T>> _states = new();
    private readonly List<MachineState<T>> _order = new();

    public string Name { get; }

    public T Owner { get; }

    public int StateCount => _order.Count;

    public bool IsRunning => CurrentState is not null;

    public bool IsDestroyed { get; private set; }

    public MachineState<T>? CurrentState { get; private set; }

    public float CurrentStateTime { get; private set; }

    /// <summary>
    /// Raised each time a state becomes current, before its <see cref="MachineState{T}.OnEnter"/>, so nested
    /// changes made inside an entry are seen in the order they happen (for diagnostics and tests).
    /// </summary>
    public event Action<MachineState<T>>? StateEntered;

    /// <summary>
    /// Creates the machine with <paramref name="states"/> (each type once) and calls every state's
    /// <see cref="MachineState{T}.OnInit"/> in the order given.
    /// </summary>
    public StateMachine(string name, T owner, IEnumerable<MachineState<T>> states)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(states);
        Name = name ?? string.Empty;
        Owner = owner;
        foreach (var state in states)
        {
            if (state is null)
            {
                throw new FrameworkException("State machine '" + Name + "' was given a missing state.");
            }

            var type = state.GetType();
            if (!_states.TryAdd(type, state))
            {
                throw new FrameworkException("State machine '" + Name + "' was given two states of type " + type.FullName + ".");
            }

            _order.Add(state);
        }

        if (_order.Count == 0)
        {
            throw new FrameworkException("State machine '" + Name + "' needs at least one state.");
        }

        foreach (var state in _order)
        {
            state.OnInit(this);
        }
    }

    public bool HasState<TState>()
        where TState : MachineState<T> => _states.ContainsKey(typeof(TState));

    public bool HasState(Type stateType) => stateType is not null && _states.ContainsKey(stateType);

    public TState? GetState<TState>()
        where TState : MachineState<T> => _states.TryGetValue(typeof(TState), out var state) ? (TState)state : null;

    public MachineState<T>? GetState(Type stateType) =>
        stateType is not null && _states.TryGetValue(stateType, out var state) ? state : null;

    public MachineState<T>[] GetAllStates() => [.. _order];

    /// <summary>Enters the first state. A machine starts once.</summary>
    public void Start<TState>()
        where TState : MachineState<T> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        ThrowIfDestroyed();
        if (CurrentState is not null)
        {
            throw new FrameworkException("State machine '" + Name + "' is already running.");
        }

        var state = Require(stateType);
        CurrentStateTime = 0;
        CurrentState = state;
        StateEntered?.Invoke(state);
        state.OnEnter(this);
    }

    /// <summary>One frame: the current state's <see cref="MachineState{T}.OnUpdate"/>, once.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        var state = CurrentState;
        if (state is null || IsDestroyed)
        {
            return;
        }

        CurrentStateTime += elapseSeconds;
        state.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>
    /// Leaves the current state with <c>isShutdown</c> true, then destroys every state in registration order.
    /// Afterwards nothing can be entered. A hook that throws is logged and the others still run.
    /// </summary>
    public void Shutdown()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        var current = CurrentState;
        CurrentState = null;
        if (current is not null)
        {
            Guard(() => current.OnLeave(this, true), current, "OnLeave");
        }

        foreach (var state in _order)
        {
            Guard(() => state.OnDestroy(this), state, "OnDestroy");
        }

        CurrentStateTime = 0;
    }

    internal void ChangeState(Type stateType)
    {
        ThrowIfDestroyed();
        var target = Require(stateType);
        var current = CurrentState ?? throw new FrameworkException(
            "State machine '" + Name + "' has not started; it cannot change to " + stateType.FullName + ".");
        current.OnLeave(this, false);
        CurrentStateTime = 0;
        CurrentState = target;
        StateEntered?.Invoke(target);
        target.OnEnter(this);
    }

    private MachineState<T> Require(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        if (_states.TryGetValue(stateType, out var state))
        {
            return state;
        }

        throw new FrameworkException(
            "State machine '" + Name + "' has no state " + stateType.FullName + "; registered: " +
            string.Join(", ", _order.Select(s => s.GetType().FullName)) + ".");
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new FrameworkException("State machine '" + Name + "' has been shut down.");
        }
    }

    private static void Guard(Action hook, MachineState<T> state, string hookName)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, state.GetType().FullName + "." + hookName + " threw during shutdown: " + ex, ex);
        }
    }
}
