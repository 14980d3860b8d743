/*
 * Turns the command line into one settings object for the launcher. CreateCommand makes an option
 * object per setting, registers them on the root command and sets an action that reads the parsed
 * values back through those same objects. The action fills an AppOptions and passes it to the
 * given delegate, which Program.cs supplies as AppRunner.Run. The setters are private, so the
 * delegate receives values it cannot change.
 */
using System.CommandLine;
using System.Globalization;
using GamePlatform.Cli;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;

namespace GameApplication;

/// <summary>The app's command line: the engine's options and the framework's, in one command.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private init; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public long? Frames { get; private init; }

    /// <summary>
    /// Null when not given. A window run passes it to its host; a headless run logs a warning and
    /// ignores it.
    /// </summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>
    /// AppRunner.Run stops with exit code 1 when this names an existing file instead of a folder.
    /// </summary>
    public string? DataDir { get; private init; }

    public InternetReachability? Reachability { get; private init; }

    /// <summary>Show the engine's own demo scene instead of starting the framework and the launch flow.</summary>
    public bool EngineDemo { get; private init; }

    /// <summary>Display density of the desktop Java side (pixels per density-independent pixel).</summary>
    public float Density { get; private init; } = DesktopJavaSide.DefaultDensity;

    public FrameworkOptions Framework { get; private init; } = new();

    /// <summary>The command that reads every option and hands them to <paramref name="run"/>, whose result is the exit code.</summary>
    public static Command CreateCommand(Func<AppOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var headless = OptionValues.Flag("--headless", "run without a window (virtual clock, 60 frames per second)");
        var frames = OptionValues.Value<long?>("--frames", "N", "stop after N frames", text => OptionValues.WholeNumber(1)(text));
        var screenshot = OptionValues.Value<string?>("--screenshot", "PATH", "save the last frame as a PNG (window only)", OptionValues.NonEmpty);
        var dataDir = OptionValues.Value<string?>("--data-dir", "DIR", "folder for player data, the content sandbox and the log file", OptionValues.NonEmpty);
        var reachability = OptionValues.Value<InternetReachability?>("--reachability", "none|carrier|local", "report this internet reachability instead of detecting it",
            text => NetworkReachability.TryParse(text, out var value) ? value : throw new FormatException("takes none, carrier or local, not '" + text + "'"));
        var engineDemo = OptionValues.Flag("--engine-demo", "show the engine's demo scene instead of the launch flow");
        var density = OptionValues.Value("--density", "D", "display density the login page lays out with", ParseDensity, () => DesktopJavaSide.DefaultDensity);
        var framework = new FrameworkOptions.Definition();

        var root = CommandRunner.CreateRoot("game-launcher", "The game's start-up layer: loading screen, content update, start of the game's logic.");
        // A new setting needs three edits: its option object above, a place in this list so that
        // the parser knows it, and a line in the initializer below.
        foreach (var option in new Option[] { headless, frames, screenshot, dataDir, reachability, engineDemo, density })
        {
            root.Options.Add(option);
        }

        framework.AddTo(root);
        root.SetAction(result => run(new AppOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            DataDir = result.GetValue(dataDir),
            Reachability = result.GetValue(reachability),
            EngineDemo = result.GetValue(engineDemo),
            Density = result.GetValue(density),
            Framework = framework.Read(result, []),
        }));
        return root;
    }

    /// <summary>
    /// Accepts digits and a decimal point in the invariant culture: 2.75 parses, while -1, 1e1 and
    /// 2,75 throw. TryParse still takes NaN and Infinity by name, so the finite check turns them
    /// away. Both bounds are inclusive.
    /// </summary>
    private static float ParseDensity(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var density) && float.IsFinite(density) && density >= 0.1f && density <= 10f
            ? density
            : throw new FormatException("needs a number from 0.1 to 10 (2.0, 2.75, ...), not '" + text + "'");
}
