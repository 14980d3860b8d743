using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// The window manager. Showing a window by type creates it from its template before the call returns (hooks
/// included) or, when it is open, brings it to the top with the new user data and refreshes it. Windows draw by
/// layer, then by show order. Main thread only.
/// </summary>
public sealed class UIModule
{
    /// <summary>Draw order of the lowest layer's first window; scene content below stays under every window.</summary>
    public const int BaseSortingOrder = 1000;

    /// <summary>Sorting-order room of one layer.</summary>
    public const int LayerSortingSpan = 1000;

    /// <summary>Sorting-order step between two windows of a layer.</summary>
    public const int WindowSortingStep = 10;

    private readonly List<UIWindow>[] _layers;
    private readonly Dictionary<Type, UIWindow> _open = new();
    private readonly Dictionary<Type, UIWindow> _kept = new();
    private readonly Func<string, Template?> _builtinTemplates;
    private Func<string, CancellationToken, Task<Template?>>? _contentTemplates;

    /// <summary>A window manager over the running engine's built-in resources.</summary>
    public UIModule()
        : this(static location => (EngineCore.Current ?? throw new FrameworkException("No engine is running; windows need one.")).Resources.LoadTemplate(location))
    {
    }

    /// <summary>A window manager that takes built-in templates from <paramref name="builtinTemplates"/>.</summary>
    public UIModule(Func<string, Template?> builtinTemplates)
    {
        _builtinTemplates = builtinTemplates ?? throw new ArgumentNullException(nameof(builtinTemplates));
        _layers = new List<UIWindow>[Enum.GetValues<UILayer>().Length];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new List<UIWindow>();
        }
    }

    /// <summary>
    /// Where templates of windows that are not built in come from (the content package); set by the start-up
    /// once the resource module exists.
    /// </summary>
    public void SetContentTemplateSource(Func<string, CancellationToken, Task<Template?>>? source) => _contentTemplates = source;

    /// <summary>The open windows in draw order (layer, then show order).</summary>
    public IReadOnlyList<UIWindow> Windows => _layers.SelectMany(l => l).ToArray();

    public int WindowCount => _open.Count;

    /// <summary>
    /// Shows the window of type <typeparamref name="T"/> with <paramref name="userData"/> and returns it, ready;
    /// null (with an error logged) when its built-in template is missing or broken.
    /// </summary>
    public T? ShowUI<T>(params object?[]? userData)
        where T : UIWindow => (T?)ShowUI(typeof(T), userData);

    /// <inheritdoc cref="ShowUI{T}(object[])"/>
    public UIWindow? ShowUI(Type windowType, params object?[]? userData)
    {
        var data = userData ?? [];
        var reused = Reuse(windowType, data);
        if (reused is not null)
        {
            return reused;
        }

        var window = NewWindow(windowType);
        if (!window.FromResources)
        {
            Log.Error("Window " + window.WindowName + " has its template '" + window.Location + "' in the content package; show it with ShowUIAsync.");
            return null;
        }

        Template? template;
        try
        {
            template = _builtinTemplates(window.Location);
        }
        catch (TemplateException ex)
        {
            Log.Error("Window " + window.WindowName + ": template '" + window.Location + "' is broken: " + ex.Message);
            return null;
        }

        if (template is null)
        {
            Log.Error("Window " + window.WindowName + ": template '" + window.Location + "' not found among the built-in resources.");
            return null;
        }

        return Create(window, template, data);
    }

    /// <summary>
    /// As <see cref="ShowUI{T}(object[])"/>, also for windows whose template is in the content package. For a
    /// built-in template the task has completed when this returns.
    /// </summary>
    public Task<T?> ShowUIAsync<T>(params object?[]? userData)
        where T : UIWindow => ShowUIAsync<T>(CancellationToken.None, userData);

    /// <summary>
    /// As <see cref="ShowUIAsync{T}(object[])"/>; cancelling <paramref name="token"/> while a content template
    /// loads shows nothing and gives null.
    /// </summary>
    public async Task<T?> ShowUIAsync<T>(CancellationToken token, params object?[]? userData)
        where T : UIWindow
        // Not back through the frame queue: the caller sees the window in the same step it was made.
        => (T?)await ShowUIAsync(typeof(T), token, userData).ConfigureAwait(false);

    public Task<UIWindow?> ShowUIAsync(Type windowType, params object?[]? userData)
        => ShowUIAsync(windowType, CancellationToken.None, userData);

    public async Task<UIWindow?> ShowUIAsync(Type windowType, CancellationToken token, params object?[]? userData)
    {
        var data = userData ?? [];
        var probe = NewWindow(windowType);
        if (probe.FromResources || _open.ContainsKey(windowType) || _kept.ContainsKey(windowType))
        {
            return ShowUI(windowType, data);
        }

        if (_contentTemplates is null)
        {
            Log.Error("Window " + probe.WindowName + ": no content package is available for template '" + probe.Location + "'.");
            return null;
        }

        Template? template;
        try
        {
            template = await _contentTemplates(probe.Location, token);
        }
        catch (Exception ex)
        {
            Log.Error("Window " + probe.WindowName + ": template '" + probe.Location + "' could not be loaded: " + ex.Message);
            return null;
        }

        if (template is null)
        {
            Log.Error("Window " + probe.WindowName + ": template '" + probe.Location + "' not found in the content package.");
            return null;
        }

        if (token.IsCancellationRequested)
        {
            return null;
        }

        // Shown meanwhile by someone else: that one wins.
        return Reuse(windowType, data) ?? Create(probe, template, data);
    }

    public bool HasWindow<T>()
        where T : UIWindow => _open.ContainsKey(typeof(T));

    public bool HasWindow(Type windowType) => windowType is not null && _open.ContainsKey(windowType);

    public T? GetWindow<T>()
        where T : UIWindow => _open.TryGetValue(typeof(T), out var window) ? (T)window : null;

    public UIWindow? GetWindow(Type windowType) =>
        windowType is not null && _open.TryGetValue(windowType, out var window) ? window : null;

    /// <summary>Closes the open window of type <typeparamref name="T"/>; nothing when none is open.</summary>
    public void CloseUI<T>()
        where T : UIWindow => CloseUI(typeof(T));

    public void CloseUI(Type windowType)
    {
        if (windowType is not null && _open.TryGetValue(windowType, out var window))
        {
            CloseWindow(window);
        }
    }

    /// <summary>Closes every open window, topmost first.</summary>
    public void CloseAll()
    {
        foreach (var window in Windows.Reverse())
        {
            CloseWindow(window);
        }
    }

    /// <summary>Closes every window and destroys the kept ones too.</summary>
    public void Shutdown()
    {
        CloseAll();
        foreach (var window in _kept.Values.ToArray())
        {
            Destroy(window);
        }

        _kept.Clear();
    }

    internal void CloseWindow(UIWindow window)
    {
        if (!window.IsOpen || !_open.TryGetValue(window.GetType(), out var current) || !ReferenceEquals(current, window))
        {
            return;
        }

        window.IsOpen = false;
        _open.Remove(window.GetType());
        _layers[LayerIndex(window)].Remove(window);
        UpdateSortingOrders();
        window.RemoveAllUIEvents();
        if (window.KeepAfterClose && window.IsCreated)
        {
            window.RootObject?.SetActive(false);
            _kept[window.GetType()] = window;
            return;
        }

        Destroy(window);
    }

    private UIWindow? Reuse(Type windowType, object?[] data)
    {
        if (_open.TryGetValue(windowType, out var open))
        {
            var layer = _layers[LayerIndex(open)];
            layer.Remove(open);
            layer.Add(open);
            UpdateSortingOrders();
            open.UserDatas = data;
            Hook(open, open.OnRefresh, "OnRefresh");
            return open;
        }

        if (_kept.Remove(windowType, out var kept))
        {
            kept.UserDatas = data;
            Open(kept);
            kept.RootObject?.SetActive(true);
            if (Hook(kept, kept.RegisterEvent, "RegisterEvent"))
            {
                Hook(kept, kept.OnRefresh, "OnRefresh");
            }

            return kept;
        }

        return null;
    }

    private UIWindow? Create(UIWindow window, Template template, object?[] data)
    {
        SceneObject root;
        try
        {
            root = template.Instantiate();
        }
        catch (TemplateException ex)
        {
            Log.Error("Window " + window.WindowName + ": template '" + window.Location + "' could not be built: " + ex.Message);
            return null;
        }

        if (window.FullScreen)
        {
            root.Rect.Fill();
        }

        window.RootObject = root;
        window.UserDatas = data;
        Open(window);

        // A hook may close the window; the remaining hooks are then skipped.
        var alive = Hook(window, window.ScriptGenerator, "ScriptGenerator")
                    && Hook(window, window.RegisterEvent, "RegisterEvent")
                    && Hook(window, window.OnCreate, "OnCreate");
        window.IsCreated = true;
        if (alive)
        {
            Hook(window, window.OnRefresh, "OnRefresh");
        }

        return window;
    }

    private void Open(UIWindow window)
    {
        window.Manager = this;
        window.IsOpen = true;
        _open[window.GetType()] = window;
        _layers[LayerIndex(window)].Add(window);
        UpdateSortingOrders();
    }

    private static void Destroy(UIWindow window)
    {
        if (window.IsDestroyed)
        {
            return;
        }

        window.IsDestroyed = true;
        if (window.IsCreated)
        {
            Hook(window, window.OnDestroy, "OnDestroy");
        }

        window.RootObject?.Destroy();
        window.RootObject = null;
    }

    // Runs one hook; a hook that throws is logged and the window goes on. False when the window is no longer open.
    private static bool Hook(UIWindow window, Action hook, string name)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, "Window " + window.WindowName + "." + name + " threw: " + ex, ex);
        }

        return window.IsOpen;
    }

    private static UIWindow NewWindow(Type windowType)
    {
        ArgumentNullException.ThrowIfNull(windowType);
        if (!typeof(UIWindow).IsAssignableFrom(windowType) || windowType.IsAbstract)
        {
            throw new FrameworkException("'" + windowType.FullName + "' is not a concrete window class.");
        }

        try
        {
            return (UIWindow)Activator.CreateInstance(windowType, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw new FrameworkException("Window class '" + windowType.FullName + "' needs a parameterless constructor.", ex);
        }
    }

    private static int LayerIndex(UIWindow window)
    {
        var layer = (int)window.WindowLayer;
        return Math.Clamp(layer, 0, Enum.GetValues<UILayer>().Length - 1);
    }

    private void UpdateSortingOrders()
    {
        for (var layer = 0; layer < _layers.Length; layer++)
        {
            var windows = _layers[layer];
            for (var i = 0; i < windows.Count; i++)
            {
                if (windows[i].RootObject is { } root)
                {
                    root.SortingOrder = BaseSortingOrder + (layer * LayerSortingSpan) + (i * WindowSortingStep);
                }
            }
        }
    }
}
