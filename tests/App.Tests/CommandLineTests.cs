/*
 * Checks the command line at two levels. Parse runs the command inside the test process with
 * string writers and captures the options its handler receives, which suits spelling, help and
 * usage errors. Tests of start-up failures run the real executable through AppProcess and read its
 * exit code, error stream and log. The codes expected are 0 for success and help, 2 for a usage
 * error and 1 for a failed start, and error lines begin with "game-launcher: ".
 */
using GameApplication;
using GamePlatform.Assets;
using GamePlatform.Cli;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Tests.Fixtures;

namespace App.Tests;

/// <summary>The app's one command line (its own options and the framework's) and its start-up errors.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _temp = new("app-cli-tests");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Every_option_reaches_the_app_or_the_framework_in_either_spelling()
    {
        // Mixes "--name value" with "--name=value" on purpose. The empty argument after
        // --update-data-url must arrive as an empty string and not count as a missing value.
        var (code, _, error, options) = Parse(
            "--headless", "--frames=30", "--screenshot", "shot.png", "--data-dir", "data", "--reachability=carrier", "--engine-demo", "--density", "2.75",
            "--settings", "s.json", "--play-mode=host", "--update-data", "off", "--update-data-url", "", "--host-server", "http://127.0.0.1:9001/cdn",
            "--fallback-server=http://[::1]:9002/cdn", "--content-version", "v7", "--hot-update=on", "--builtin-content", "b", "--editor-content", "e",
            "--first-scene", "scenes/Other", "--language", "zh-TW", "--editor-language", "English", "--demo-window");

        Assert.True(code == 0, error);
        Assert.NotNull(options);
        // Tuples compare element by element with matching types, hence 30L and 2.75f; 2.75 has an
        // exact binary form, so no tolerance is needed.
        Assert.Equal((true, 30L, "shot.png", "data", InternetReachability.ReachableViaCarrierDataNetwork, true, 2.75f),
            (options.Headless, options.Frames, options.ScreenshotPath, options.DataDir, options.Reachability, options.EngineDemo, options.Density));
        var framework = options.Framework;
        Assert.Equal(("s.json", PlayMode.Host, false, string.Empty, "http://127.0.0.1:9001/cdn", "http://[::1]:9002/cdn", "v7", true),
            (framework.SettingsPath, framework.PlayMode, framework.EnableUpdateData, framework.UpdateDataUrl, framework.HostServerUrl, framework.FallbackHostServerUrl, framework.ContentVersion, framework.EnableHotUpdate));
        // The two language options cover two forms of value: the culture code zh-TW, which must
        // map to ChineseTraditional, and the plain name English.
        Assert.Equal(("b", "e", "scenes/Other", Language.ChineseTraditional, Language.English, true),
            (framework.BuiltinContentFolder, framework.EditorContentFolder, framework.FirstScene, framework.SystemLanguage, framework.EditorLanguage, framework.DemoWindow));
    }

    [Fact]
    public void Help_lists_every_option_and_starts_nothing()
    {
        var (code, output, _, options) = Parse("--help");

        Assert.Equal(0, code);
        // Null means the handler in Parse never ran, so asking for help did not go on to start
        // anything.
        Assert.Null(options);
        // Built only to read its option list, so an option added later is checked against the help
        // text without a change here.
        var command = AppOptions.CreateCommand(_ => 0);
        // Assert.All passes on an empty list, so this keeps the next check from succeeding with
        // nothing to compare.
        Assert.True(command.Options.Count > 15);
        Assert.All(command.Options, option => Assert.Contains(option.Name, output, StringComparison.Ordinal));
        Assert.Contains("--frames <N>", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a whole command line and a part of the message it must cause. In "--screenshot
    /// --headless" the second option must not be taken as the file name of the first.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--frames abc", "--frames: needs a whole number of at least 1, not 'abc'")]
    [InlineData("--frames 0", "--frames: needs a whole number of at least 1, not '0'")]
    [InlineData("--reachability wifi", "--reachability: takes none, carrier or local, not 'wifi'")]
    [InlineData("--data-dir", "'--data-dir'")]
    [InlineData("--screenshot --headless", "--screenshot needs a value before --headless")]
    [InlineData("--play-mode Cloud", "--play-mode: 'Cloud' is not a play mode")]
    [InlineData("--host-server ftp://127.0.0.1/cdn", "--host-server: 'ftp://127.0.0.1/cdn' is not an http or https address")]
    [InlineData("--hot-update maybe", "--hot-update: 'maybe' is neither on nor off")]
    [InlineData("--language Klingon", "--language: 'Klingon' is no language")]
    [InlineData("--density 0", "--density: needs a number from 0.1 to 10")]
    public void A_usage_error_names_the_fault_shows_the_usage_and_exits_2(string line, string expected)
    {
        // Splits at each single space, so a row cannot hold a value that itself contains one.
        var (code, _, error, options) = Parse(line.Split(' '));

        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.StartsWith("game-launcher: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_refuses_an_unknown_option_with_exit_code_2()
    {
        // Repeats the first usage error through the real process, to show that the code and
        // message Parse sees in memory also reach the exit code and the error stream.
        var result = AppProcess.Run(["--bogus"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("game-launcher: Unrecognized command or argument '--bogus'", result.Error, StringComparison.Ordinal);
        Assert.Contains("Usage:", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute arguments must be constants, while the temp folder is known only at run time;
    /// {dir} marks its place in both value and expected text, and Fill puts it in.
    /// </summary>
    [Theory]
    [InlineData("--settings", "{dir}/missing.json", "The settings file '{dir}/missing.json' cannot be read")]
    [InlineData("--settings", "{dir}", "The settings file '{dir}' is a folder")]
    [InlineData("--settings", "{dir}/not-json.txt", "The settings in '{dir}/not-json.txt' are malformed")]
    [InlineData("--first-scene", "../../outside", "The first scene '../../outside' is not among the built-in resources")]
    [InlineData("--data-dir", "{dir}/not-json.txt", "The data folder '{dir}/not-json.txt' is a file")]
    public void A_start_up_error_is_one_line_on_the_console_and_its_stack_goes_to_the_log_file(string option, string value, string expected)
    {
        // Serves two rows: as a settings file with malformed content, and as a file standing where
        // a data folder is wanted.
        File.WriteAllText(Path.Combine(Dir, "not-json.txt"), "not json");
        var data = Path.Combine(Dir, "data");
        string Fill(string text) => text.Replace("{dir}", Dir, StringComparison.Ordinal);

        // The --data-dir row brings its own value for that option, so the usual one is left out
        // there to avoid passing it twice.
        string[] args = option == "--data-dir" ? ["--headless", "--frames", "5"] : ["--headless", "--frames", "5", "--data-dir", data];
        var result = AppProcess.Run([.. args, option, Fill(value)]);

        Assert.Equal(1, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may carry the prefix; other lines on the error stream are tolerated.
        var failure = Assert.Single(lines, line => line.StartsWith("game-launcher: ", StringComparison.Ordinal));
        Assert.Contains(Fill(expected), failure, StringComparison.Ordinal);
        // .NET stack trace lines begin with this text, so its absence shows that no stack reached
        // the console. The log is searched for the same text below.
        Assert.DoesNotContain("   at ", result.Error + result.Output, StringComparison.Ordinal);
        // The --data-dir row never passes the folder in data to the app, so there is no log at
        // that path to read.
        if (option != "--data-dir")
        {
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("start-up failed: GamePlatform.Framework.FrameworkException", log, StringComparison.Ordinal);
            Assert.Contains("   at ", log, StringComparison.Ordinal);
            Assert.Contains("(details in " + Path.Combine(data, "log.txt") + ")", failure, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A null value removes DISPLAY from the child's environment, while the second row names a
    /// display that is expected not to answer.
    /// </summary>
    [Theory]
    [InlineData(null, "the window could not be opened: no display (DISPLAY is not set)")]
    [InlineData(":65000", "the window could not be opened: the display ':65000' could not be reached")]
    public void A_window_run_without_a_display_ends_with_one_line_and_code_1(string? display, string expected)
    {
        // This overload never wraps the app in xvfb-run, which would supply the display the test
        // needs to be missing.
        var result = AppProcess.Run(["--frames", "5", "--data-dir", Path.Combine(Dir, "data")], new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Equal(1, result.ExitCode);
        var failure = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.StartsWith("game-launcher: ", StringComparison.Ordinal));
        Assert.StartsWith("game-launcher: " + expected, failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the options the handler was given, or null when the runner stopped before calling
    /// it, as it does for help and usage errors.
    /// </summary>
    private static (int Code, string Output, string Error, AppOptions? Options) Parse(params string[] args)
    {
        AppOptions? seen = null;
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The handler only records the options and reports success, so a valid command line starts
        // no app.
        var code = CommandRunner.Run(AppOptions.CreateCommand(options =>
        {
            seen = options;
            return 0;
        }), args, output, error);
        return (code, output.ToString(), error.ToString(), seen);
    }
}
