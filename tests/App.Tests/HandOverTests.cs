/*
 * Starts the app as a separate process and judges it by the log it leaves in its data folder. Run
 * waits for the closing line of the launcher's windows and returns the log; AssertHandOver checks
 * the order and timing of the launch steps and returns the entry line, which names the logic
 * version, content version and modules. The tests differ in the road taken: no server, web, or
 * host with a second start from the same data folder. The server roads use a SampleContentRoot
 * that also records the requests made to it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tests.Fixtures;

namespace App.Tests;

/// <summary>The real app, headless, from its first frame to the sample logic's entry point, on every road.</summary>
public sealed partial class HandOverTests : IDisposable
{
    /// <summary>
    /// Serves twice: as the line Run waits for, and as the last step AssertHandOver looks for.
    /// </summary>
    private const string Closed = "GameApp: the launcher's windows closed";

    private readonly TempFolder _temp = new("hand-over");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    // Offline loads the logic from the built-in package; editor simulation and hot update off take the logic
    // built into the application, and only editor simulation still issues the metadata load.
    [Theory]
    [InlineData("Offline", "on", true)]
    [InlineData("EditorSimulation", "on", false)]
    [InlineData("Offline", "off", false)]
    public void The_roads_without_a_server_hand_over_to_the_built_in_logic(string playMode, string hotUpdate, bool logicFromContent)
    {
        // The folder name joins both settings, such as "Offlineon" and "Offlineoff", so no row
        // finds files left by another.
        var data = Path.Combine(Dir, playMode + hotUpdate);
        var log = Run(data, "--play-mode", playMode, "--hot-update", hotUpdate, "--editor-content", "SampleContent");

        var entrance = AssertHandOver(log);
        Assert.StartsWith("GameApp.Entrance: logic 1, content ", entrance);
        Assert.EndsWith(", modules [GameLogic]", entrance);
        Assert.Equal(logicFromContent, log.Contains("LoadAsset: [ GameLogic.dll ]", StringComparison.Ordinal));
        // Traced by row: Offline with hot update on expects all three lines, editor simulation
        // only this one, and Offline with hot update off none of them.
        Assert.Equal(hotUpdate == "on", log.Contains("LoadMetadataAsset: [ Platform.Tasks.dll ]", StringComparison.Ordinal));
        Assert.Equal(logicFromContent, log.Contains("LoadMetadataForAOTAssembly:Platform.Tasks.dll. mode:Superset ret:OK", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_web_road_runs_the_servers_newest_logic()
    {
        await using var root = await SampleContentRoot.StartAsync(Dir);
        var log = Run(Path.Combine(Dir, "web"), "--play-mode", "Web", "--update-data-url", root.UpdateDataUrl);

        Assert.Equal($"GameApp.Entrance: logic 2, content {root.Version2}, modules [GameLogic]", AssertHandOver(log));
    }

    [Fact]
    public async Task The_host_road_downloads_version_2_runs_it_and_runs_it_again_from_the_sandbox()
    {
        await using var root = await SampleContentRoot.StartAsync(Dir);
        var data = Path.Combine(Dir, "host");
        string[] args = ["--play-mode", "Host", "--update-data-url", root.UpdateDataUrl];

        var first = Run(data, args);
        Assert.Equal($"GameApp.Entrance: logic 2, content {root.Version2}, modules [GameLogic]", AssertHandOver(first));
        Assert.Contains("开始下载更新文件！", first);
        // This count is later the index of the first request made by the second start, so
        // FileRequestsSince skips all that the first start asked for.
        var requestsBefore = root.Requests.Count;
        Assert.True(root.FileRequestsSince(0) > 0, "the first start downloaded nothing");

        // With the old log gone, lines from the first start cannot satisfy the checks on the
        // second.
        File.Delete(Path.Combine(data, "log.txt"));
        var second = Run(data, args);
        Assert.Equal($"GameApp.Entrance: logic 2, content {root.Version2}, modules [GameLogic]", AssertHandOver(second));
        Assert.Contains("Not found any download files !", second);
        Assert.Equal(0, root.FileRequestsSince(requestsBefore));
    }

    private static string Run(string data, params string[] args)
    {
        var result = AppProcess.RunUntilLogged(["--headless", "--frames", "3000", .. args], data, Closed);
        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        return AppProcess.ReadLog(data);
    }

    // The launch flow ran from the first frame to the entry call; the loading windows closed one frame and half
    // a second of game time after it (frames of 1/60 s). Gives the entry's own line.
    private static string AssertHandOver(string log)
    {
        string[] steps = ["Init sound settings complete.", "Procedure enter: ProcedureLoadAssembly", "GameApp.Entrance: ", Closed];
        // IndexOf gives the first position of a step, or -1 when it is missing. Missing steps are
        // reported first, with the whole log, since a -1 would make the order check below
        // misleading.
        var at = steps.Select(step => log.IndexOf(step, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, "missing in the log:\n" + log));
        // The positions must already be ascending, which means the steps were logged in the order
        // listed.
        Assert.Equal(at.Order(), at);
        Assert.Empty(Regex.Matches(log, @"\[(Error|Fatal)\]").Select(m => m.Value));

        var closed = ClosedLine().Match(log);
        Assert.True(closed.Success, log);
        // Half a second is 30 frames of 1/60 s, and the one extra frame makes 31; 32 allows one
        // more. In time that is about 0.517 s to 0.533 s, inside the range on the next line.
        Assert.InRange(int.Parse(closed.Groups[1].Value, CultureInfo.InvariantCulture), 31, 32);
        Assert.InRange(double.Parse(closed.Groups[2].Value, CultureInfo.InvariantCulture), 0.5, 0.55);

        // Cuts from the start of the entry text to the end of that line, dropping any log prefix
        // before it and a carriage return after it.
        var entrance = log[at[2]..];
        entrance = entrance[..entrance.IndexOf('\n')].TrimEnd('\r');
        return entrance.Trim();
    }

    /// <summary>
    /// Group 1 is the frame count and group 2 the seconds, parsed with the invariant culture
    /// because the pattern accepts only a dot as the decimal separator.
    /// </summary>
    [GeneratedRegex(@"windows closed (\d+) frames and ([0-9.]+) s after the hand-over")]
    private static partial Regex ClosedLine();
}
