/*
 * Runs host-mode starts against a content server the test controls and checks how the version
 * request and the manifest update behave when they succeed, fail or have no network. Each test
 * builds a run, sets reachability or a server fault before starting it, then steps frames until a
 * procedure or a message box is reached. Clicks on the box choose the road from there, and the
 * outcome is read from the recorded status lines, requests, logs and visited procedures.
 * Zero-delta stepping separates game time from real time where the delay before the request
 * matters.
 */
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The package version request and the manifest update of a host start.</summary>
public class UpdateVersionTests
{
    private static readonly LoadText Texts = LoadText.Instance;

    [Fact]
    public void Connected_the_version_request_starts_half_a_second_after_entry_and_leads_to_the_manifest()
    {
        using var run = UpdateRoad.Host();
        run.Start();
        Assert.True(run.RunUntilIn<ProcedureUpdateVersion>());
        // The last two lines are enough here: entry writes its own line and the request line at
        // once, although the request itself has not gone out.
        Assert.Equal(["更新静态版本文件...", Texts.Label_RequestVersionIng], run.StatusLines.TakeLast(2));
        Assert.Null(LaunchHarness.MessageBox);

        // 0.45 s of game time, then real time with the game clock standing: nothing is asked yet.
        for (var i = 0; i < 9; i++)
        {
            run.Harness.Host.Step(0.05);
        }

        Assert.False(run.RunUntil(() => VersionRequests(run) > 0, delta: 0, timeoutMilliseconds: 300));
        // Nine steps of 0.05 s gave 0.45 s; this one brings the game clock to 0.55 s, past the
        // half second. The wait after it uses delta 0 again, so only the answering of the request
        // takes real time.
        run.Harness.Host.Step(0.1);
        Assert.True(run.RunUntil(() => VersionRequests(run) > 0, delta: 0));
        Assert.True(run.RunUntilReached<ProcedureCreateDownloader>());

        Assert.Equal(1, VersionRequests(run));
        Assert.Equal("v2", run.Resource.PackageVersion);
        // Drops everything up to the request line, then that line itself, and takes the one after
        // it, so the manifest line must follow directly.
        Assert.Equal(["更新清单文件..."], run.StatusLines.SkipWhile(line => line != Texts.Label_RequestVersionIng).Skip(1).Take(1));
        Assert.Contains("更新资源清单！！！", run.Harness.Logs.TextsAt(LogLevel.Info));
        // The version to load at the next start is saved.
        Assert.Equal("v2", File.ReadAllText(Path.Combine(run.Folder, "sandbox", "DefaultPackage", "PackageVersion")).Trim());
    }

    [Fact]
    public void A_failed_version_request_shows_its_reason_and_OK_enters_again()
    {
        using var run = UpdateRoad.Host();
        var refused = 0;
        // The suffix is tested first, so only version requests raise the counter. The limit of 100
        // is there to outlast the retries within one attempt; anything else is served normally.
        run.ContentFault = context => context.Request.Path.Value!.EndsWith(".version", StringComparison.Ordinal) && refused++ < 100 ? 404 : null;
        run.Start();

        Assert.True(run.RunUntilBox());
        var error = Assert.Single(run.FlowErrors());
        Assert.Equal("用户尝试更新静态版本失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>", run.MessageText);
        Assert.Equal(Texts.Label_RequestVersionIng, run.StatusLine);
        Assert.IsType<ProcedureUpdateVersion>(run.Current);

        // Ends the refusals: the next version request evaluates 100 < 100, which is false, and
        // gets its answer.
        refused = 100;
        // Remembers how many lines exist before the click, so that the comparison below sees only
        // what entering again writes. No frame is stepped between the click and that check, so the
        // click itself must enter the procedure again.
        var shown = run.StatusLines.Count;
        run.Click(UpdateRoad.OkButton);

        Assert.Equal(["更新静态版本文件...", Texts.Label_RequestVersionIng], run.StatusLines.Skip(shown).Take(2));
        Assert.True(run.RunUntilReached<ProcedureUpdateManifest>());
        // Road holds an entry for each visit, so 2 means the first entry and the one made by OK.
        Assert.Equal(2, run.Road.Count(t => t == typeof(ProcedureUpdateVersion)));
    }

    [Fact]
    public void No_network_Cancel_takes_the_offline_road_and_abandons_the_request()
    {
        using var run = UpdateRoad.Host();
        // Set before the start, so the network is already missing when the version procedure is
        // entered and its prompt is open on arrival.
        run.Harness.Engine.Options.Reachability = InternetReachability.NotReachable;
        run.Start();

        Assert.True(run.RunUntilIn<ProcedureUpdateVersion>());
        Assert.Equal(Texts.Label_Net_UnReachable, run.MessageText);
        Assert.Equal(Texts.Label_RequestVersionIng, run.StatusLine);
        Assert.Contains("The device is not connected to the network", run.Harness.Logs.TextsAt(LogLevel.Warning));

        // Before the request has gone out: it still goes, and its answer changes nothing.
        run.Click(UpdateRoad.CancelButton);

        // Checked without stepping a frame: Cancel changes the procedure within the click.
        Assert.IsType<ProcedureInitResources>(run.Current);
        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Contains(typeof(ProcedurePreload), run.Road);
        Assert.DoesNotContain(typeof(ProcedureUpdateManifest), run.Road);
        // One request still reached the server after Cancel, while the road above shows no
        // manifest update, so its answer did not pull the flow back.
        Assert.Equal(1, VersionRequests(run));
        Assert.Null(LaunchHarness.MessageBox);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_network_the_request_runs_all_the_same_and_its_success_leaves_no_prompt_open(bool pressOk)
    {
        using var run = UpdateRoad.Host();
        run.Harness.Engine.Options.Reachability = InternetReachability.NotReachable;
        run.Start();
        Assert.True(run.RunUntilIn<ProcedureUpdateVersion>());
        Assert.Equal(Texts.Label_Net_UnReachable, run.MessageText);

        // With true, OK closes the prompt and the procedure stays as it is; with false, the prompt
        // is left open and the request's success has to close it. Both cases then share the same
        // ending.
        if (pressOk)
        {
            run.Click(UpdateRoad.OkButton);
            Assert.Null(LaunchHarness.MessageBox);
            Assert.IsType<ProcedureUpdateVersion>(run.Current);
        }

        Assert.True(run.RunUntilReached<ProcedureUpdateManifest>());
        Assert.Null(LaunchHarness.MessageBox);
        // OK must not start a second request beside the one already due, so the count is 1 in both
        // cases.
        Assert.Equal(1, VersionRequests(run));
    }

    [Fact]
    public void No_network_a_failed_request_turns_the_prompt_into_the_retry_prompt()
    {
        using var run = UpdateRoad.Host();
        run.Harness.Engine.Options.Reachability = InternetReachability.NotReachable;
        run.ContentFault = context => context.Request.Path.Value!.EndsWith(".version", StringComparison.Ordinal) ? 500 : null;
        run.Start();
        // Waits for the retry text and not just for a box, because the no-network prompt is
        // already showing and would end such a wait too early. The 0.05 s delta moves the game
        // clock past the delay before the request.
        Assert.True(run.RunUntil(() => run.MessageText?.StartsWith("用户尝试更新静态版本失败！", StringComparison.Ordinal) == true, delta: 0.05));

        // The same button that led to the offline road on the first prompt now stops the host,
        // which shows that the buttons' actions were replaced along with the text.
        run.Click(UpdateRoad.CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
        Assert.DoesNotContain(typeof(ProcedureInitResources), run.Road);
    }

    [Fact]
    public void A_failed_manifest_update_shows_its_reason_and_OK_asks_for_the_same_version_again()
    {
        using var run = UpdateRoad.Host();
        var refuse = true;
        // Reads the captured flag at each request, so clearing it later changes the server's
        // answer without replacing the handler. Only the manifest of v2 is refused; the version
        // request before it succeeds.
        run.ContentFault = context => refuse && context.Request.Path.Value!.EndsWith("_v2.manifest", StringComparison.Ordinal) ? 404 : null;
        run.Start();

        Assert.True(run.RunUntilBox());
        var error = Assert.Single(run.FlowErrors());
        Assert.Equal("用户尝试更新清单失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>", run.MessageText);
        Assert.Equal("更新清单文件...", run.StatusLine);
        Assert.IsType<ProcedureUpdateManifest>(run.Current);

        refuse = false;
        run.Click(UpdateRoad.OkButton);

        Assert.True(run.RunUntilReached<ProcedureCreateDownloader>());
        // The line is logged once per entry into the manifest update: the refused one and the one
        // after OK.
        Assert.Equal(2, run.Harness.Logs.TextsAt(LogLevel.Info).Count(line => line == "更新资源清单！！！"));
        // Every attempt of the refused update (the manifest gets the retries of a content file), then OK's one.
        var attempts = Modules.GlobalSettings.Content.DownloadRetries + 1;
        // With 3 retries, for example, the refused update makes 4 requests and OK adds 1, so 5 are
        // expected. The number is taken from the settings so that the test follows a changed retry
        // count.
        Assert.Equal(attempts + 1, run.Requests.Count(path => path.Contains("_v2.manifest", StringComparison.Ordinal)));
        Assert.Equal("v2", run.Resource.GetPackageVersion());
    }

    [Fact]
    public void Cancel_after_a_failed_manifest_update_quits()
    {
        using var run = UpdateRoad.Host();
        run.ContentFault = context => context.Request.Path.Value!.EndsWith("_v2.manifest", StringComparison.Ordinal) ? 404 : null;
        run.Start();
        Assert.True(run.RunUntilBox());

        run.Click(UpdateRoad.CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    /// <summary>
    /// Counts over the whole run, so a test that expects 1 also rules out a repeat made later.
    /// </summary>
    private static int VersionRequests(InitPackageRun run) => run.Requests.Count(path => path.Contains(".version", StringComparison.Ordinal));
}
