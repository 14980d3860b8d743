using System.Collections.Concurrent;
using System.Reflection;
using GamePlatform.Tasks;

namespace GamePlatform.Engine;

/// <summary>
/// The running engine: clock, main-thread scheduler, scene, built-in resources, iterators, input, and the
/// frame of nine steps (see <see cref="FramePhase"/>). One runs at a time; it is reached through
/// <see cref="Current"/>. Hosts create and drive it.
/// </summary>
public sealed class EngineCore
{
    private static EngineCore? _current;

    private readonly List<FrameStep>[] _steps;
    private readonly List<Component> _componentScratch = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<SceneObject> _rootScratch = new();
    private readonly FrameStep[]?[] _stepSnapshots = new FrameStep[]?[Enum.GetValues<FramePhase>().Length];
    private readonly HashSet<MethodInfo> _hooksRun = new();
    private bool _inFrame;

    internal EngineCore(EngineOptions options, bool headless)
    {
        if (_current is { IsShutDown: false })
        {
            throw new InvalidOperationException("an engine is already running; shut it down first");
        }
        Options = options;
        IsHeadless = headless;
        DataPath = Path.GetFullPath(options.DataPath ?? EngineOptions.DefaultDataPath());
        Directory.CreateDirectory(DataPath);
        Resources = new BuiltinResources(Path.GetFullPath(options.ResourcesPath ?? EngineOptions.DefaultResourcesPath()));
        Clock = new FrameClock();
        Scene = new Scene();
        Iterators = new IteratorRunner(this);
        Input = new InputRouter(this);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        _steps = new List<FrameStep>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _steps.Length; i++)
        {
            _steps[i] = new List<FrameStep>();
        }
        if (!string.IsNullOrEmpty(options.LogFileName))
        {
            try
            {
                ConsoleLog.OpenFile(Path.Combine(DataPath, options.LogFileName));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ConsoleLog.LogWarning("log file not opened: " + ex.Message);
            }
        }
        Scheduler = new FrameScheduler();
        Scheduler.Install();
        // Until a higher layer points it at its own logger, an escaping task exception is one console-log entry.
        GameTask.UnobservedExceptionHandler = static ex => ConsoleLog.LogException(ex, "unobserved task exception");
        _current = this;
    }

    /// <summary>The running engine, or null.</summary>
    public static EngineCore? Current => _current is { IsShutDown: false } ? _current : null;

    public EngineOptions Options { get; }

    public bool IsHeadless { get; }

    /// <summary>The data folder, created at start.</summary>
    public string DataPath { get; }

    public FrameClock Clock { get; }

    public FrameScheduler Scheduler { get; }

    public Scene Scene { get; }

    public BuiltinResources Resources { get; }

    public IteratorRunner Iterators { get; }

    public InputRouter Input { get; }

    /// <summary>Size of the screen in pixels (the window's drawable size, or the headless size).</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>Sets the headless screen size (the window host follows its window instead).</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    private readonly object _quitGate = new();
    private volatile bool _quitRequested;

    public bool IsQuitRequested => _quitRequested;

    public bool IsShutDown { get; private set; }

    /// <summary>The step of the frame running now, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    /// <summary>Raised once at shutdown, before the scene is destroyed.</summary>
    public event Action? Quitting;

    /// <summary>Draws the scene; set by the window host.</summary>
    internal Action<List<SceneObject>>? Drawer { get; set; }

    /// <summary>
    /// Adds a callback to a step of every frame, after the engine's own work of that step and after the
    /// callbacks added before it. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddFrameStep(FramePhase phase, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var entry = new FrameStep(this, phase, step);
        _steps[(int)phase].Add(entry);
        _stepSnapshots[(int)phase] = null;
        return entry;
    }

    /// <summary>Posts work to the main thread (safe from any thread); it runs at step 3 of the next frame.</summary>
    public void Post(Action action) => Scheduler.Post(action);

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void RequestQuit()
    {
        lock (_quitGate)
        {
            _quitRequested = true;
            Monitor.PulseAll(_quitGate);
        }
    }

    /// <summary>
    /// Blocks the calling thread until a quit is asked for or <paramref name="timeout"/> passes; true when one
    /// was asked for. A host that paces its frames waits here, so a quit cuts the wait short.
    /// </summary>
    public bool WaitForQuit(TimeSpan timeout)
    {
        lock (_quitGate)
        {
            if (!_quitRequested && timeout > TimeSpan.Zero)
            {
                Monitor.Wait(_quitGate, timeout);
            }

            return _quitRequested;
        }
    }

    /// <summary>
    /// Runs every static method marked <see cref="AfterSceneLoadAttribute"/> in <paramref name="assemblies"/>,
    /// each once per engine, ordered by type and method name. One that throws is logged.
    /// </summary>
    public void RunAfterSceneLoadHooks(params Assembly[] assemblies)
    {
        var methods = new List<MethodInfo>();
        foreach (var assembly in assemblies.Distinct())
        {
            methods.AddRange(AfterSceneLoadHooks(assembly));
        }
        methods.Sort((a, b) =>
        {
            var c = string.CompareOrdinal(a.DeclaringType!.FullName, b.DeclaringType!.FullName);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        foreach (var method in methods)
        {
            if (!_hooksRun.Add(method))
            {
                continue;
            }
            if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
            {
                ConsoleLog.LogError($"start-up hook {method.DeclaringType!.FullName}.{method.Name} must take no parameters");
                continue;
            }
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                ConsoleLog.LogException(ex.InnerException, $"start-up hook {method.DeclaringType!.FullName}.{method.Name}");
            }
            catch (Exception ex)
            {
                ConsoleLog.LogException(ex, $"start-up hook {method.DeclaringType!.FullName}.{method.Name}");
            }
        }
    }

    // Scanning an assembly's types is the costliest step of the start path after the window; an assembly's
    // hooks never change, so each is scanned once per process, on whichever thread asks first.
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> HookScans = new();

    /// <summary>
    /// The static methods marked <see cref="AfterSceneLoadAttribute"/> in <paramref name="assembly"/>; safe from
    /// any thread, so a host can scan ahead while its window opens.
    /// </summary>
    public static IReadOnlyList<MethodInfo> AfterSceneLoadHooks(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return HookScans.GetOrAdd(assembly, static assembly =>
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }
            var found = new List<MethodInfo>();
            foreach (var type in types)
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<AfterSceneLoadAttribute>() is not null)
                    {
                        found.Add(method);
                    }
                }
            }
            return found.ToArray();
        });
    }

    /// <summary>Computes every object's screen rectangle now (the draw step does it every frame).</summary>
    public void UpdateLayout() => LayoutPass.Run(Scene, new RectF(0, 0, ScreenWidth, ScreenHeight));

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    internal void RunFrame(double unscaledDelta)
    {
        if (IsShutDown)
        {
            throw new InvalidOperationException("the engine has shut down");
        }
        if (_inFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }
        _inFrame = true;
        try
        {
            // A yield issued from a click in the input step must resume next frame, not in this one's task step.
            Scheduler.BeginFrame();
            for (var phase = FramePhase.Input; phase <= FramePhase.Draw; phase++)
            {
                CurrentPhase = phase;
                RunOwnStep(phase, unscaledDelta);
                RunAddedSteps(phase);
            }
        }
        finally
        {
            CurrentPhase = null;
            _inFrame = false;
        }
    }

    /// <summary>Ends the engine: quitting handlers, then the scene is destroyed, iterators stopped, log closed.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        RequestQuit();
        var handlers = Quitting;
        if (handlers is not null)
        {
            foreach (Action handler in handlers.GetInvocationList())
            {
                Guard(handler, "quitting handler");
            }
        }
        Guard(Scene.Clear, "destroying the scene");
        Iterators.StopEverything();
        Scheduler.Stop();
        Guard(Scheduler.Uninstall, "uninstalling the main-thread scheduler");
        Scheduler.Dispose();
        IsShutDown = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
        ConsoleLog.CloseFile();
    }

    // The engine's own work of a step. Called every frame: no delegates, no copies, nothing allocated.
    private void RunOwnStep(FramePhase phase, double unscaledDelta)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.Input:
                    Input.Run();
                    break;
                case FramePhase.Time:
                    Clock.Advance(unscaledDelta);
                    break;
                case FramePhase.MainThreadQueue:
                    Scheduler.RunQueued();
                    break;
                case FramePhase.Tasks:
                    Scheduler.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
                    break;
                case FramePhase.Components:
                    UpdateComponents();
                    break;
                case FramePhase.EndOfFrame:
                    Iterators.RunEndOfFrame();
                    break;
                case FramePhase.Draw:
                    Draw();
                    break;
            }
        }
        catch (Exception ex)
        {
            ConsoleLog.LogException(ex, "engine step " + phase);
        }
    }

    private void RunAddedSteps(FramePhase phase)
    {
        // The steps as they were when the step began: one added meanwhile runs from the next frame on, one
        // removed meanwhile no more. The copy is made again only after a change.
        var steps = _stepSnapshots[(int)phase] ??= _steps[(int)phase].ToArray();
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step.Removed)
            {
                continue;
            }
            try
            {
                step.Callback();
            }
            catch (Exception ex)
            {
                ConsoleLog.LogException(ex, "frame step " + phase);
            }
        }
    }

    private void UpdateComponents()
    {
        _rootScratch.Clear();
        _rootScratch.AddRange(Scene.RootList);
        _componentScratch.Clear();
        for (var i = 0; i < _rootScratch.Count; i++)
        {
            Collect(_rootScratch[i], _componentScratch);
        }
        _rootScratch.Clear();
        _startScratch.Clear();
        for (var i = 0; i < _componentScratch.Count; i++)
        {
            if (!_componentScratch[i].HasStarted)
            {
                _startScratch.Add(_componentScratch[i]);
            }
        }
        for (var i = 0; i < _startScratch.Count; i++)
        {
            if (_startScratch[i].IsActiveAndEnabled)
            {
                _startScratch[i].InvokeStart();
            }
        }
        for (var i = 0; i < _componentScratch.Count; i++)
        {
            var component = _componentScratch[i];
            if (component.HasStarted && component.IsActiveAndEnabled)
            {
                component.InvokeUpdate();
            }
        }
    }

    private static void Collect(SceneObject node, List<Component> into)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Enabled && !component.IsDestroyed)
            {
                into.Add(component);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), into);
        }
    }

    private readonly List<SceneObject> _drawScratch = new();

    private void Draw()
    {
        UpdateLayout();
        if (Drawer is null)
        {
            return;
        }
        Scene.CollectDrawOrder(_drawScratch);
        Drawer(_drawScratch);
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ConsoleLog.LogException(ex, what);
        }
    }

    private sealed class FrameStep : IDisposable
    {
        private readonly EngineCore _engine;
        private readonly FramePhase _phase;

        public FrameStep(EngineCore engine, FramePhase phase, Action callback)
        {
            _engine = engine;
            _phase = phase;
            Callback = callback;
        }

        public Action Callback { get; }

        public bool Removed { get; private set; }

        public void Dispose()
        {
            if (Removed)
            {
                return;
            }
            Removed = true;
            _engine._steps[(int)_phase].Remove(this);
            _engine._stepSnapshots[(int)_phase] = null;
        }
    }
}
