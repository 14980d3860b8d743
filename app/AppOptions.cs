using System.Globalization;
using GamePlatform.Engine;
using GamePlatform.JavaDesktop;

namespace GameApplication;

/// <summary>The app's command line. Options it does not know are kept for the layers that start after it.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public long? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public InternetReachability? Reachability { get; private set; }

    /// <summary>Show the engine's own demo scene instead of starting the framework and the launch flow.</summary>
    public bool EngineDemo { get; private set; }

    /// <summary>Display density of the desktop Java side (pixels per density-independent pixel).</summary>
    public float Density { get; private set; } = DesktopJavaSide.DefaultDensity;

    /// <summary>Arguments left for later start-up layers, in their order.</summary>
    public List<string> Remaining { get; } = new();

    /// <summary>Lines of <c>--help</c>; layers that read <see cref="Remaining"/> add theirs.</summary>
    public static List<(string Option, string Text)> HelpLines { get; } =
    [
        ("--headless", "run without a window (virtual clock, 60 frames per second)"),
        ("--frames N", "stop after N frames"),
        ("--screenshot PATH", "save the last frame as a PNG (window only)"),
        ("--data-dir DIR", "folder for player data, the content sandbox and the log file"),
        ("--reachability none|carrier|local", "report this internet reachability instead of detecting it"),
        ("--engine-demo", "show the engine's demo scene instead of the launch flow"),
        ("--density D", "display density the login page lays out with (default 2.0)"),
        ("--help", "show this list"),
    ];

    /// <summary>Reads the engine's options; throws <see cref="FormatException"/> with a clear text when one is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inline) = Split(arg);
            switch (name)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--engine-demo":
                    options.EngineDemo = true;
                    break;
                case "--help" or "-h" or "-?":
                    options.Help = true;
                    break;
                case "--frames":
                {
                    var text = Value(args, ref i, name, inline);
                    if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        throw new FormatException($"--frames needs a whole number of at least 1, not '{text}'");
                    }
                    options.Frames = frames;
                    break;
                }
                case "--screenshot":
                    options.ScreenshotPath = Value(args, ref i, name, inline);
                    break;
                case "--data-dir":
                    options.DataDir = Value(args, ref i, name, inline);
                    break;
                case "--reachability":
                {
                    var text = Value(args, ref i, name, inline);
                    if (!NetworkReachability.TryParse(text, out var reachability))
                    {
                        throw new FormatException($"--reachability takes none, carrier or local, not '{text}'");
                    }
                    options.Reachability = reachability;
                    break;
                }
                case "--density":
                {
                    var text = Value(args, ref i, name, inline);
                    if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var density)
                        || !float.IsFinite(density) || density < 0.1f || density > 10f)
                    {
                        throw new FormatException($"--density needs a number from 0.1 to 10 (2.0, 2.75, ...), not '{text}'");
                    }
                    options.Density = density;
                    break;
                }
                default:
                    options.Remaining.Add(arg);
                    break;
            }
        }
        return options;
    }

    public static string HelpText()
    {
        var width = HelpLines.Max(l => l.Option.Length) + 2;
        var lines = new List<string> { "Usage: game-launcher [options]", string.Empty, "Options:" };
        lines.AddRange(HelpLines.Select(l => "  " + l.Option.PadRight(width) + l.Text));
        return string.Join(Environment.NewLine, lines);
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        if (arg.StartsWith("--", StringComparison.Ordinal))
        {
            var eq = arg.IndexOf('=');
            if (eq > 2)
            {
                return (arg[..eq], arg[(eq + 1)..]);
            }
        }
        return (arg, null);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline is not null)
        {
            if (inline.Length == 0)
            {
                throw new FormatException($"{name} needs a value");
            }
            return inline;
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{name} needs a value");
        }
        i++;
        return args[i];
    }
}
