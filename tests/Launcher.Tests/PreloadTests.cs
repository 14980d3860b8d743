using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The preload step of the roads that do not update, over real packages.</summary>
public class PreloadTests
{
    private static readonly string[] Configs = ["Config/A.json", "Config/B.json", "Config/C.json", "Config/D.json"];

    [Fact]
    public void Editor_simulation_moves_on_when_the_bar_is_full_without_loading_or_waiting_for_the_delay()
    {
        using var run = new InitPackageRun(PlayMode.EditorSimulation);
        var sent = 0;
        var bar = new List<float>();
        LoadUpdateLogic.Instance.DownProgressAction = bar.Add;
        try
        {
            run.Start();
            Modules.Event.AddEventListener("UILoadUpdate.RefreshVersion", () => sent++);
            Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        }
        finally
        {
            LoadUpdateLogic.Instance.DownProgressAction = null;
        }

        Assert.Equal(1, sent);
        var lines = run.StatusLinesBefore<ProcedureLoadAssembly>().SkipWhile(line => line != "正在载入...0%").ToList();
        Assert.NotEmpty(lines);
        Assert.Contains("正在载入...50.0%", lines);
        Assert.Equal("载入完成", lines[^1]);
        // The change comes on the frame the bar is within a thousandth of full.
        Assert.InRange(bar[^1], 0.999f, 1f);
        Assert.Equal(bar.Order(), bar);
        // About the smoothing's 1.2 seconds; the 2.5-second delay is not waited for.
        Assert.InRange(run.EnteredAt<ProcedureLoadAssembly>() - run.EnteredAt<ProcedurePreload>(), 1.1, 1.3);
        Assert.DoesNotContain(run.Harness.Logs.TextsAt(LogLevel.Info), line => line.StartsWith("Load config", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_tagged_the_complete_text_stays_through_the_delay_and_the_pass_moves_on()
    {
        using var run = new InitPackageRun(PlayMode.Offline, withBuiltinPackage: false);
        File.Delete(Path.Combine(run.Source, "Config", "GameConfig.json"));
        run.BuildBuiltinPackage();
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());

        var complete = run.StatusLinesBefore<ProcedureLoadAssembly>().SkipWhile(line => line != "载入完成").ToList();
        Assert.True(complete.Count > 40, "the complete text stays through the delay");
        Assert.All(complete, line => Assert.Equal("载入完成", line));
        Assert.InRange(run.EnteredAt<ProcedureLoadAssembly>() - run.EnteredAt<ProcedurePreload>(), 3.7, 3.8);
    }

    [Fact]
    public void A_late_config_holds_the_count_at_the_run_of_reported_ones_at_the_head()
    {
        using var run = WebRun();
        using var gate = new ManualResetEventSlim();
        var late = InitPackageRun.ContentName(ConfigText(Configs[1]), ".json");
        run.ContentFault = context =>
        {
            if (context.Request.Path.Value!.EndsWith(late, StringComparison.Ordinal))
            {
                gate.Wait(TimeSpan.FromSeconds(20));
            }

            return null;
        };
        run.Start();

        Assert.True(run.RunUntil(() => Reported(run).Count == 3, delta: 0.05));
        Assert.Equal(["A.json", "C.json", "D.json"], Reported(run).Order());
        run.Idle();
        Assert.Equal("正在载入...25%", run.StatusLine);
        Assert.IsType<ProcedurePreload>(run.Current);

        gate.Set();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Equal("正在载入...100%", run.StatusLinesBefore<ProcedureLoadAssembly>()[^1]);
        foreach (var config in Configs)
        {
            var address = Path.GetFileName(config);
            Assert.True(run.Resource.TryGetPreLoadAsset(address, out var asset), address);
            Assert.Equal(ConfigText(config), Assert.IsType<TextAsset>(asset).Text);
        }
    }

    [Fact]
    public void A_config_that_fails_to_load_is_a_warning_counts_as_reported_and_reaches_no_cache()
    {
        using var run = WebRun();
        var failing = InitPackageRun.ContentName(ConfigText(Configs[2]), ".json");
        run.ContentFault = context => context.Request.Path.Value!.EndsWith(failing, StringComparison.Ordinal) ? 404 : null;
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());

        Assert.Equal(["A.json", "B.json", "D.json"], Reported(run).Order());
        var warning = Assert.Single(run.Harness.Logs.TextsAt(LogLevel.Warning));
        Assert.StartsWith("Load config 'C.json' failed: ", warning);
        Assert.False(run.Resource.TryGetPreLoadAsset("C.json", out _));
        Assert.True(run.Resource.TryGetPreLoadAsset("B.json", out _));
    }

    // Web mode loads the tagged configs from the server, where the test can hold or refuse one.
    private static InitPackageRun WebRun()
    {
        var run = new InitPackageRun(PlayMode.Web);
        run.Publish("v2", [("Config/GameConfig.json", null), .. Configs.Select(config => (config, (string?)ConfigText(config)))]);
        run.UpdateDataBody = InitPackageRun.Document(run.ServerUrl, run.ServerUrl, InitPackageRun.ServedContentVersion);
        return run;
    }

    private static string ConfigText(string config) => "{\"name\":\"" + Path.GetFileNameWithoutExtension(config) + "\"}";

    private static List<string> Reported(InitPackageRun run) =>
        [.. run.Harness.Logs.TextsAt(LogLevel.Info)
            .Where(line => line.StartsWith("Load config '", StringComparison.Ordinal) && line.EndsWith("' OK.", StringComparison.Ordinal))
            .Select(line => line["Load config '".Length..^"' OK.".Length])];
}
