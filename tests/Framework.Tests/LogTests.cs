/*
 * Follows a log line from the static `Log` or the engine's `ConsoleLog` to the registered sinks
 * and the engine's listeners. The scope's capture holds framework lines only, so one test adds a
 * second capture that includes engine lines and compares the two. The remaining tests cover
 * formatting, a sink that throws, the minimum level and the file sink. Sinks, listeners and the
 * minimum level are process-wide, so whatever a test changes there is undone by the test itself,
 * by `Dispose` or by the scope.
 */
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class LogTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public void Dispose()
    {
        // The minimum level is static and the scope does not restore it, so the raised level of
        // one test would silence debug lines in the next.
        Log.MinimumLevel = LogLevel.Debug;
        _scope.Dispose();
    }

    [Fact]
    public void Each_level_keeps_its_exact_text_and_format_overloads_use_the_invariant_culture()
    {
        Log.Debug("d");
        Log.Info("Load config '{0}' OK.", "a.json");
        // The invariant culture gives "1,234.5"; a German system culture, for instance, would give
        // "1.234,5".
        Log.Warning("{0:N1}MB", 1234.5);
        // Without arguments the text is not treated as a format, so braces in it need no escaping.
        Log.Error("plain {braces} stay");
        Log.Fatal(new InvalidOperationException("boom"));

        Assert.Equal(
            [(LogLevel.Debug, "d"), (LogLevel.Info, "Load config 'a.json' OK."), (LogLevel.Warning, "1,234.5MB"), (LogLevel.Error, "plain {braces} stay")],
            _scope.Logs.Records.Take(4).Select(r => (r.Level, r.Text)));
        // An exception logged alone serves as both the text and the attached object.
        var fatal = _scope.Logs.Records[4];
        Assert.Equal(LogLevel.Fatal, fatal.Level);
        Assert.StartsWith("System.InvalidOperationException: boom", fatal.Text);
        Assert.IsType<InvalidOperationException>(fatal.Exception);
    }

    [Fact]
    public void Engine_console_lines_and_asset_lines_go_through_the_one_log_and_its_sinks()
    {
        var everything = new CapturingLogSink(includeEngineLines: true);
        Log.AddSink(everything);
        var listened = new List<LogEntry>();
        void Listen(LogEntry entry) => listened.Add(entry);
        ConsoleLog.MessageLogged += Listen;
        try
        {
            ConsoleLog.LogWarning("engine line");
            Log.Info("framework line");
            // An unreadable trusted key is reported by the asset manager's own logger, which has no line sink here.
            using var manager = new AssetManager(new AssetManagerOptions { TrustedPublicKeys = ["not a key"] });
            ConsoleLog.LogException(new InvalidOperationException("boom"), "step");
        }
        finally
        {
            ConsoleLog.MessageLogged -= Listen;
        }

        var records = everything.Records;
        // The records come in the order of the calls, each with the side that wrote it. The third
        // is the asset manager's complaint about the unreadable key, which counts as an engine
        // line.
        Assert.Equal((LogLevel.Warning, "engine line", LogSource.Engine), (records[0].Level, records[0].Text, records[0].Source));
        Assert.Equal((LogLevel.Info, "framework line", LogSource.Framework), (records[1].Level, records[1].Text, records[1].Source));
        Assert.Equal((LogLevel.Error, LogSource.Engine), (records[2].Level, records[2].Source));
        Assert.StartsWith("[assets] ", records[2].Text);
        Assert.IsType<InvalidOperationException>(records[3].Exception);
        // A capture of the framework's lines keeps to them.
        Assert.Equal(["framework line"], _scope.Logs.Records.Select(r => r.Text));
        // The engine's listeners see every line as the console shows it.
        Assert.Equal(
            [(LogKind.Warning, "engine line"), (LogKind.Info, "[Info] framework line"), (LogKind.Error, records[2].Text)],
            listened.Take(3).Select(e => (e.Kind, e.Text)));
        // The listener gets the context "step" joined to the exception text.
        Assert.Equal(LogKind.Exception, listened[3].Kind);
        Assert.StartsWith("step: System.InvalidOperationException: boom", listened[3].Text);
    }

    [Fact]
    public void A_bad_format_or_a_broken_sink_never_fails_the_caller()
    {
        Log.AddSink(new ThrowingSink());

        // The format asks for two arguments and gets one, so the raw text is kept with the given
        // argument appended in brackets, and nothing is lost.
        Log.Info("{0} and {1}", "only one");
        Log.Warning("x{0}", null);

        Assert.Equal(["{0} and {1} [only one]"], _scope.Logs.TextsAt(LogLevel.Info));
        Assert.Equal(["x"], _scope.Logs.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped_and_a_file_sink_keeps_one_line_each()
    {
        // The `logs` folder does not exist yet, as the scope creates only its root, so the sink
        // has to create it.
        var path = _scope.PathOf("logs/framework.log");
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            Log.MinimumLevel = LogLevel.Info;
            Log.Debug("hidden");
            Log.Info("kept 下载完成!!!");
            // The sink is removed before it is disposed, so no later line is sent to a closed
            // file. The file is read only after disposal has released it.
            Log.RemoveSink(file);
        }

        var line = Assert.Single(File.ReadAllLines(path));
        // Compares only the end, which leaves open what the sink writes in front of the level.
        Assert.EndsWith("[Info] kept 下载完成!!!", line);
        Assert.Equal(["kept 下载完成!!!"], _scope.Logs.Records.Select(r => r.Text));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogRecord record) => throw new IOException("disk gone");
    }
}
