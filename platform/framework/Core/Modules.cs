namespace GamePlatform.Framework;

/// <summary>
/// The framework's modules, reached from one place. The start-up creates them; modules that need nothing of the
/// engine (event bus, settings store in memory, localization, audio, timer, root module) are also created on
/// first use, so plain code and tests can use them without a start-up.
/// </summary>
public static class Modules
{
    private static BaseModule? _base;
    private static EventModule? _event;
    private static SettingModule? _setting;
    private static LocalizationModule? _localization;
    private static AudioModule? _audio;
    private static TimerModule? _timer;
    private static ProcedureModule? _procedure;
    private static UIModule? _ui;
    private static ResourceModule? _resource;
    private static GlobalSettings? _globalSettings;

    /// <summary>The root module (editor language, frame rate).</summary>
    public static BaseModule Base
    {
        get => _base ??= new BaseModule();
        set => _base = value;
    }

    public static EventModule Event
    {
        get => LazyInitializer.EnsureInitialized(ref _event, static () => new EventModule());
        set => Volatile.Write(ref _event, value);
    }

    /// <summary>The player's settings store (kept in memory until the start-up gives it its file).</summary>
    public static SettingModule Setting
    {
        get => _setting ??= new SettingModule();
        set => _setting = value;
    }

    public static LocalizationModule Localization
    {
        get => _localization ??= new LocalizationModule();
        set => _localization = value;
    }

    public static AudioModule Audio
    {
        get => _audio ??= new AudioModule();
        set => _audio = value;
    }

    public static TimerModule Timer
    {
        get => _timer ??= new TimerModule();
        set => _timer = value;
    }

    /// <summary>The global settings (defaults until the start-up loads the application's settings file).</summary>
    public static GlobalSettings GlobalSettings
    {
        get => _globalSettings ??= new GlobalSettings();
        set => _globalSettings = value;
    }

    public static ProcedureModule Procedure
    {
        get => _procedure ??= new ProcedureModule();
        set => _procedure = value;
    }

    public static UIModule UI
    {
        get => _ui ?? throw new FrameworkException("The window manager is created at start-up; no start-up has run.");
        set => _ui = value;
    }

    /// <summary>True once a window manager exists.</summary>
    public static bool HasUI => _ui is not null;

    /// <summary>The resource module over the asset manager (created at start-up from the global settings).</summary>
    public static ResourceModule Resource
    {
        get => _resource ?? throw new FrameworkException("The resource module is created at start-up; no start-up has run.");
        set => _resource = value;
    }

    /// <summary>True once a resource module exists.</summary>
    public static bool HasResource => _resource is not null;

    /// <summary>
    /// Ends the modules in reverse order of need (procedures, windows, content, timers), saves the player settings and
    /// forgets every module, so the next use starts afresh.
    /// </summary>
    public static void Shutdown()
    {
        Guard(() => _procedure?.Shutdown(), "procedure module");
        Guard(() => _ui?.Shutdown(), "window manager");
        Guard(() => _resource?.Dispose(), "resource module");
        Guard(() => _timer?.RemoveAllTimers(), "timer module");
        Guard(() => _setting?.Save(), "settings store");
        Guard(() => _event?.Clear(), "event bus");
        _procedure = null;
        _ui = null;
        _resource = null;
        _timer = null;
        _setting = null;
        _event = null;
        _localization = null;
        _audio = null;
        _base = null;
        _globalSettings = null;
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, "Shutting down the " + what + " failed: " + ex, ex);
        }
    }
}
