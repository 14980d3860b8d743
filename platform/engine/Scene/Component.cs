using System.Collections;

namespace GamePlatform.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks: <see cref="OnCreated"/> when the component is created
/// (for a template, during instantiation, before the instantiating call returns), <see cref="OnStart"/> once
/// before its first update, <see cref="OnUpdate"/> every frame while enabled and active in the hierarchy,
/// <see cref="OnDestroyed"/> when it or its object is destroyed. A hook that throws is logged; the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _created;
    private bool _started;
    private bool _destroyHookRun;

    protected Component()
        : base(null)
    {
    }

    internal SceneObject? SceneObjectOrNull { get; set; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
        => SceneObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => SceneObjectOrNull?.Name ?? string.Empty;
        set
        {
            if (SceneObjectOrNull is not null)
            {
                SceneObjectOrNull.Name = value;
            }
        }
    }

    /// <summary>A disabled component gets no start or update calls.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true };

    internal bool HasStarted => _started;

    public T? GetComponent<T>()
        where T : class
        => SceneObjectOrNull?.GetComponent<T>();

    /// <summary>
    /// Runs a frame-stepped iterator owned by this component: it advances once now and stops when the
    /// component or its object is destroyed.
    /// </summary>
    public IteratorRun StartIterator(IEnumerator routine)
    {
        var engine = EngineCore.Current ?? throw new InvalidOperationException("no engine is running");
        return engine.Iterators.Start(routine, this);
    }

    /// <summary>Stops every iterator this component owns.</summary>
    public void StopAllIterators() => EngineCore.Current?.Iterators.StopAll(this);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Removes this component from its object; its destroyed hook runs first.</summary>
    public override void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        InvokeDestroyed();
        SceneObjectOrNull?.RemoveComponent(this);
        MarkDestroyed();
    }

    internal void MarkDestroyedByOwner() => MarkDestroyed();

    internal void InvokeCreated()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        Guard(OnCreated, "OnCreated");
    }

    internal void InvokeStart()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        Guard(OnStart, "OnStart");
    }

    // Every frame for every component: called directly, since a delegate to the hook would be an allocation.
    internal void InvokeUpdate()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception ex)
        {
            Report(ex, "OnUpdate");
        }
    }

    internal void InvokeDestroyed()
    {
        if (_destroyHookRun)
        {
            return;
        }
        _destroyHookRun = true;
        EngineCore.Current?.Iterators.StopAll(this);
        Guard(OnDestroyed, "OnDestroyed");
    }

    private void Guard(Action hook, string hookName)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Report(ex, hookName);
        }
    }

    private void Report(Exception ex, string hookName) => ConsoleLog.LogException(ex, $"{GetType().Name}.{hookName} on '{Name}'");
}
