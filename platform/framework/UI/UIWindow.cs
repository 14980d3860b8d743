using System.Reflection;
using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// Base of a window: a plain object the window manager creates from a template when the window is shown and
/// destroys when it closes. On creation the hooks run once each, in this order: <see cref="ScriptGenerator"/>
/// (bind widgets), <see cref="RegisterEvent"/> (window-scoped subscriptions), <see cref="OnCreate"/>; then
/// <see cref="OnRefresh"/>, which runs again at every show of the open window. On close the window-scoped
/// subscriptions are removed first, then <see cref="OnDestroy"/> runs, then the objects are destroyed.
/// </summary>
public abstract class UIWindow
{
    private readonly List<Action> _unsubscribers = new();
    private WindowAttribute? _declaration;
    private bool _declarationRead;

    protected UIWindow()
    {
    }

    /// <summary>The layer the window is drawn in.</summary>
    public virtual UILayer WindowLayer => Declaration?.Layer ?? UILayer.UI;

    /// <summary>Where the template is (built-in resource name or content address); default the class name.</summary>
    public virtual string Location => Declaration?.Location ?? GetType().Name;

    /// <summary>True when the template is a built-in resource.</summary>
    public virtual bool FromResources => Declaration?.FromResources ?? true;

    /// <summary>True when the window's root is stretched over the whole screen.</summary>
    public virtual bool FullScreen => Declaration?.FullScreen ?? false;

    /// <summary>True when closing hides the window and the next show reuses it.</summary>
    public virtual bool KeepAfterClose => Declaration?.KeepAfterClose ?? false;

    public string WindowName => GetType().Name;

    /// <summary>The root object of the window's template instance; null before creation and after destruction.</summary>
    public SceneObject? RootObject { get; internal set; }

    /// <summary>The user data of the latest show (never null).</summary>
    public object?[] UserDatas { get; internal set; } = [];

    /// <summary>The first user-data item, or null when there is none.</summary>
    public object? UserData => UserDatas.Length > 0 ? UserDatas[0] : null;

    /// <summary>True while the window is shown (from the start of its creation until its close begins).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>True once the creation hooks have run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True once the window has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The draw order the window manager gave the root (layer first, then show order).</summary>
    public int SortingOrder => RootObject?.SortingOrder ?? 0;

    internal UIModule? Manager { get; set; }

    private WindowAttribute? Declaration
    {
        get
        {
            if (!_declarationRead)
            {
                _declaration = GetType().GetCustomAttribute<WindowAttribute>(inherit: true);
                _declarationRead = true;
            }

            return _declaration;
        }
    }

    /// <summary>Closes this window (nothing when it is not open).</summary>
    public void Close() => Manager?.CloseWindow(this);

    /// <summary>Binds widget fields; runs first at creation.</summary>
    protected internal virtual void ScriptGenerator()
    {
    }

    /// <summary>Adds window-scoped subscriptions; runs after <see cref="ScriptGenerator"/> at creation.</summary>
    protected internal virtual void RegisterEvent()
    {
    }

    /// <summary>Runs once, after <see cref="RegisterEvent"/>.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs after creation and at every show of the open window.</summary>
    protected internal virtual void OnRefresh()
    {
    }

    /// <summary>Runs at close, after the window-scoped subscriptions have been removed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The object at <paramref name="path"/> (slash-separated, relative to the root), or null.</summary>
    protected SceneObject? FindChild(string path) => RootObject?.Find(path);

    /// <summary>
    /// The component of kind <typeparamref name="T"/> on the object at <paramref name="path"/> under the root, or
    /// null (with a warning naming the window, the path and the kind) when either is missing.
    /// </summary>
    protected T? FindChildComponent<T>(string path)
        where T : class
    {
        var child = FindChild(path);
        var component = child?.GetComponent<T>();
        if (component is null)
        {
            Log.Warning("Window " + WindowName + ": no " + typeof(T).Name + " at '" + path + "'" + (child is null ? " (no such object)." : "."));
        }

        return component;
    }

    /// <summary>Subscribes <paramref name="handler"/> to <paramref name="eventId"/> until the window closes.</summary>
    protected void AddUIEvent(int eventId, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var bus = Modules.Event;
        bus.AddEventListener(eventId, handler);
        _unsubscribers.Add(() => bus.RemoveEventListener(eventId, handler));
    }

    /// <summary>Subscribes a handler with an object payload to <paramref name="eventId"/> until the window closes.</summary>
    protected void AddUIEvent(int eventId, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var bus = Modules.Event;
        bus.AddEventListener(eventId, handler);
        _unsubscribers.Add(() => bus.RemoveEventListener(eventId, handler));
    }

    /// <summary>Subscribes a handler with a typed payload to <paramref name="eventId"/> until the window closes.</summary>
    protected void AddUIEvent<T>(int eventId, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var bus = Modules.Event;
        bus.AddEventListener(eventId, handler);
        _unsubscribers.Add(() => bus.RemoveEventListener(eventId, handler));
    }

    /// <summary>Number of window-scoped subscriptions in force.</summary>
    public int UIEventCount => _unsubscribers.Count;

    internal void RemoveAllUIEvents()
    {
        foreach (var unsubscribe in _unsubscribers)
        {
            unsubscribe();
        }

        _unsubscribers.Clear();
    }
}
