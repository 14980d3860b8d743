using System.Diagnostics;
using System.Reflection;
using GamePlatform.Common;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;

namespace GameApplication;

/// <summary>Opens the host the options ask for, builds the first scene and runs frames until the end.</summary>
public static class AppRunner
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const string WindowTitle = "Game Launcher";

    /// <summary>The compile profile kept beside the app: what the last window run compiled.</summary>
    private const string CompileProfileName = "game-launcher";

    private static volatile bool _firstFrameShown;

    // Words after which no window is shown: help, the headless flag (with or without a value), a response file.
    private static readonly string[] NoWindowWords = ["-h", "-?", "/?", "/h"];
    private static readonly string[] NoWindowPrefixes = ["--headless", "--help", "--version", "@"];

    /// <summary>
    /// Starts opening the window before the command line is read, when the command line plainly asks for one:
    /// the window takes longer to open than everything else before the first frame. What the command line
    /// turns out to say still holds: a usage error, help or a headless run closes it again.
    /// </summary>
    public static void OpenWindowEarly(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (var arg in args)
        {
            if (NoWindowWords.Contains(arg, StringComparer.OrdinalIgnoreCase)
                || NoWindowPrefixes.Any(prefix => arg.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)))
            {
                return;
            }
        }
        var defaults = new EngineOptions();
        WindowHost.BeginOpening(defaults.ScreenWidth, defaults.ScreenHeight, WindowTitle);
        // What the last window run compiled is compiled again on a spare core from here, ahead of its first call.
        JitProfile.Start(AppContext.BaseDirectory, CompileProfileName);
    }

    /// <summary>
    /// At the end of the process: closes the window <see cref="OpenWindowEarly"/> began when no host took it, and
    /// keeps the compile record of a run that showed its first frame for the next run.
    /// </summary>
    public static void CloseEarlyWindow()
    {
        WindowHost.AbandonOpening();
        // Written once the window is gone: writing it takes more than a frame, and stops the main thread's
        // compiling meanwhile. A run that never showed a frame knows too little of the start path.
        JitProfile.Stop(keep: _firstFrameShown);
    }

    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        StartupTrace.Mark("command line parsed");
        var framework = options.Framework;
        var engineOptions = new EngineOptions
        {
            DataPath = options.DataDir,
            Reachability = options.Reachability,
            Title = WindowTitle,
        };
        string? logFile = null;
        try
        {
            if (options.DataDir is { } dataDir && File.Exists(dataDir))
            {
                throw new IOException("The data folder '" + dataDir + "' is a file.");
            }

            return options.Headless ? RunHeadless(options, framework, engineOptions) : RunWindow(options, framework, engineOptions);
        }
        catch (Exception ex) when (LogDetails(ex, out logFile))
        {
            // The filter ran before the host closed the log file; the console gets one line.
            var line = "game-launcher: " + ex.Message.ReplaceLineEndings(" ");
            AppOutput.Error.WriteLine(logFile is null ? line : line + " (details in " + logFile + ")");
            return 1;
        }
    }

    /// <summary>Writes the failure with its stack to the log file alone; always true, as an exception filter.</summary>
    private static bool LogDetails(Exception exception, out string? logFile)
    {
        logFile = ConsoleLog.FilePath;
        if (logFile is null)
        {
            return true;
        }

        var toConsole = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        try
        {
            ConsoleLog.LogException(exception, "start-up failed");
        }
        finally
        {
            ConsoleLog.WriteToConsole = toConsole;
        }

        return true;
    }

    private static int RunWindow(AppOptions options, FrameworkOptions framework, EngineOptions engineOptions)
    {
        // The settings reader's first use costs more than the rest of the framework's start: it is made ready on
        // a worker while the window opens; so is the scan of the application's assemblies for start-up hooks.
        // Nothing waits for them: both are safe on any thread, and a first use that comes sooner simply does
        // its share of the work.
        _ = Task.Run(GlobalSettings.PrepareReader);
        if (!options.EngineDemo)
        {
            _ = Task.Run(FrameworkStartup.Prepare);
        }

        using var host = new WindowHost(engineOptions);
        host.FirstFrameShown = () => _firstFrameShown = true;
        StartFirstScene(host.Engine, options, framework);
        StartupTrace.Mark("first scene started");
        host.Run(options.Frames, options.ScreenshotPath);
        return 0;
    }

    // Headless frames use the virtual clock but are paced to real time, so network waits and game-time
    // delays keep the proportions they have in a window.
    private static int RunHeadless(AppOptions options, FrameworkOptions framework, EngineOptions engineOptions)
    {
        CloseEarlyWindow();
        if (options.ScreenshotPath is not null)
        {
            ConsoleLog.LogWarning("--screenshot needs a window; ignored with --headless");
        }
        using var host = new HeadlessHost(engineOptions);
        StartFirstScene(host.Engine, options, framework);
        host.RunInRealTime(options.Frames, FrameSeconds);
        return 0;
    }

    // Assemblies whose start-up hooks run after the first scene (the system's code may not be referenced
    // by name from here, so they are loaded by assembly name).
    private static readonly string[] HookAssemblies = ["Launcher", "LoginBridge"];

    private static void StartFirstScene(EngineCore engine, AppOptions options, FrameworkOptions framework)
    {
        // The Java side is there before any start-up hook can call into it.
        DesktopJavaSide.Install(options.Density);
        StartupTrace.Mark("java side installed");
        if (!options.EngineDemo)
        {
            // The framework loads the first scene with its procedure configuration and runs the start-up hooks.
            FrameworkStartup.Run(framework, engine);
            if (framework.DemoWindow)
            {
                DemoWindow.Show(Modules.UI);
            }
            return;
        }
        DemoScene.Build(engine);
        var assemblies = new List<Assembly> { typeof(AppRunner).Assembly };
        foreach (var name in HookAssemblies)
        {
            try
            {
                assemblies.Add(Assembly.Load(new AssemblyName(name)));
            }
            catch (FileNotFoundException)
            {
                ConsoleLog.LogWarning("assembly not found for start-up hooks: " + name);
            }
        }
        engine.RunAfterSceneLoadHooks([.. assemblies]);
    }
}
