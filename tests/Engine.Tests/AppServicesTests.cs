/*
 * Tests the static services that an engine provides while it runs: opening addresses,
 * reachability, the log file and start-up hooks. Each test that needs an engine makes a
 * TestEngine, sets options through its callback where needed, and calls the static classes, which
 * then act for that engine. Since one engine at most can run at a time, each TestEngine is
 * disposed before another is made.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

public sealed class AppServicesTests
{
    [Theory]
    [InlineData("https://example.com/apk?channel=3", true)]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://host/file", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/env", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpensOnlyWebAddresses(string? url, bool opened)
    {
        var handed = new List<string>();
        // The opener is replaced by a list, so no browser starts and the test can count what would
        // have been opened.
        using var t = new TestEngine(o => o.UrlOpener = handed.Add);
        Assert.Equal(opened, AppServices.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        if (!opened)
        {
            Assert.Contains(t.Log.Of(LogKind.Warning), e => e.Text.StartsWith("OpenURL refused", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("none", InternetReachability.NotReachable)]
    [InlineData("carrier", InternetReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("local", InternetReachability.ReachableViaLocalAreaNetwork)]
    public void ReachabilityCanBeFixedByAnOption(string option, InternetReachability expected)
    {
        Assert.True(NetworkReachability.TryParse(option, out var value));
        using var t = new TestEngine(o => o.Reachability = value);
        Assert.Equal(expected, AppServices.InternetReachability);
        Assert.Equal(expected, (InternetReachability)(int)expected);
    }

    [Fact]
    public void DetectedReachabilityIsOneOfTheThreeValues()
    {
        // The result depends on the machine's network, so the test asks only that it is a defined
        // value.
        Assert.True(Enum.IsDefined(NetworkReachability.Detect()));
        Assert.False(NetworkReachability.TryParse("wifi", out _));
    }

    [Fact]
    public void LogLinesReachTheLogFileInTheDataFolderFromAnyThread()
    {
        string path;
        using (var t = new TestEngine())
        {
            Assert.Equal(t.Engine.DataPath, AppServices.PersistentDataPath);
            path = Path.Combine(AppServices.PersistentDataPath, "log.txt");
            var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                for (var n = 0; n < 50; n++)
                {
                    ConsoleLog.LogError($"line {i}-{n}");
                }
            })).ToList();
            threads.ForEach(th => th.Start());
            threads.ForEach(th => th.Join());
            ConsoleLog.Log("中文 status");
            // The host is ended before the file is read, so the check is on what shutdown left on
            // disk. The using block then disposes t with its host already disposed, which has to
            // be harmless.
            t.Host.Dispose();
            var lines = File.ReadAllLines(path);
            // 8 threads with 50 lines each make 400; a lost line, or two run together, would lower
            // the count.
            Assert.Equal(400, lines.Count(l => l.Contains("[error] line ")));
            Assert.Contains(lines, l => l.EndsWith("[info] 中文 status", StringComparison.Ordinal));
            Assert.Equal(400, t.Log.Of(LogKind.Error).Count);
        }
        // With the engine gone, the static log must no longer point at its file.
        Assert.Null(ConsoleLog.FilePath);
    }

    [Fact]
    public void AfterSceneLoadHooksRunOncePerEngine()
    {
        using var t = new TestEngine();
        // The counter is static and outlives any engine, so it is set to zero after this one is
        // made.
        StartupHooks.Calls = 0;
        t.Engine.RunAfterSceneLoadHooks(typeof(AppServicesTests).Assembly);
        // The second call must do nothing. Broken throws during the first, yet no exception
        // reaches the test: it is logged, and Init is still counted once whichever of the two runs
        // first.
        t.Engine.RunAfterSceneLoadHooks(typeof(AppServicesTests).Assembly);
        Assert.Equal(1, StartupHooks.Calls);
        Assert.Contains(t.Log.Of(LogKind.Exception), e => e.Text.Contains("hook failed") && e.Text.Contains("Broken"));
    }

    private static class StartupHooks
    {
        public static int Calls;

        [AfterSceneLoad]
        private static void Init() => Calls++;

        [AfterSceneLoad]
        private static void Broken() => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void OnlyOneEngineRunsAtATime()
    {
        using var t = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        // The refused second host must leave the running engine in place as the current one.
        Assert.Same(t.Engine, EngineCore.Current);
    }
}
