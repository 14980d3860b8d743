using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The whole road of a host start against a loopback content server and the real asset manager.</summary>
public class UpdateRoadTests
{
    private static readonly Type[] DownloadRoad =
    [
        typeof(ProcedureUpdateVersion), typeof(ProcedureUpdateManifest), typeof(ProcedureCreateDownloader),
        typeof(ProcedureDownloadFile), typeof(ProcedureDownloadOver), typeof(ProcedureLoadAssembly),
    ];

    [Fact]
    public void A_fresh_sandbox_downloads_every_changed_file_and_the_next_start_finds_nothing_to_download()
    {
        using var run = UpdateRoad.Host();
        var progress = new List<float>();
        LoadUpdateLogic.Instance.DownProgressAction = progress.Add;
        try
        {
            run.Start();
            Assert.True(run.RunUntilReached<ProcedureLoadAssembly>(), "road: " + string.Join(", ", run.Road.Select(t => t.Name)));
        }
        finally
        {
            LoadUpdateLogic.Instance.DownProgressAction = null;
        }

        Assert.Equal(DownloadRoad, run.Road.SkipWhile(t => t != typeof(ProcedureUpdateVersion)).Take(DownloadRoad.Length));
        var info = run.Harness.Logs.TextsAt(LogLevel.Info);
        Assert.Contains("Found total 3 files that need download ！", info);
        Assert.Contains("Updated package Version : from v1 to v2", run.Harness.Logs.TextsAt(LogLevel.Debug));
        Assert.Contains(info, line => line.StartsWith("剩余时间 ", StringComparison.Ordinal));
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(run.StatusLines, line => line.StartsWith("正在更新，已更新3，总更新3，已更新大小1.50 MB，总更新大小1.50 MB，更新进度1，当前网速", StringComparison.Ordinal));
        Assert.Equal("下载完成...", run.StatusLines.SkipWhile(line => !line.StartsWith("正在更新", StringComparison.Ordinal)).SkipWhile(line => line.StartsWith("正在更新", StringComparison.Ordinal)).First());
        Assert.Equal(UpdateRoad.ChangedNames.Order(), run.CachedNames());
        Assert.All(UpdateRoad.ChangedNames, name => Assert.Equal(1, run.Fetches(name)));
        Assert.Empty(run.FlowErrors());

        run.Restart();
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Contains("Not found any download files !", run.Harness.Logs.TextsAt(LogLevel.Info));
        Assert.DoesNotContain(typeof(ProcedureDownloadFile), run.Road);
        Assert.Contains(typeof(ProcedureDownloadOver), run.Road);
        // The saved version is loaded at the next start; nothing is fetched again.
        Assert.Equal("v2", run.Resource.GetPackageVersion());
        Assert.All(UpdateRoad.ChangedNames, name => Assert.Equal(1, run.Fetches(name)));
    }

    [Fact]
    public void A_server_that_stops_answering_mid_download_names_the_file_and_OK_fetches_only_what_is_missing()
    {
        using var run = UpdateRoad.Host();
        var names = UpdateRoad.ChangedNames;
        // The first file is served; then the server answers no more file requests.
        var served = 0;
        run.ContentFault = context =>
        {
            if (!names.Any(name => context.Request.Path.Value!.EndsWith(name, StringComparison.Ordinal)))
            {
                return null;
            }

            return context.Request.Path.Value!.EndsWith(names[0], StringComparison.Ordinal) && Interlocked.Increment(ref served) == 1 ? null : 0;
        };
        run.Start();

        Assert.True(run.RunUntilBox());
        Assert.IsType<ProcedureDownloadFile>(run.Current);
        var text = run.MessageText!;
        Assert.StartsWith("Failed to download file : ", text);
        var failed = text["Failed to download file : ".Length..];
        Assert.Contains(failed, names.Skip(1));
        var cached = run.CachedNames();
        Assert.DoesNotContain(failed, cached);

        run.ContentFault = null;
        var before = names.ToDictionary(name => name, run.Fetches);
        run.Click(UpdateRoad.OkButton);

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Equal(names.Order(), run.CachedNames());
        // Files already in the sandbox are not fetched again, the failed one is, none twice. (A file whose bytes
        // had all arrived when the download stopped may be checked and kept from its partial file instead.)
        Assert.All(cached, name => Assert.Equal(0, run.Fetches(name) - before[name]));
        Assert.All(names, name => Assert.InRange(run.Fetches(name) - before[name], 0, 1));
        Assert.Equal(1, run.Fetches(failed) - before[failed]);
        Assert.Equal(2, run.Harness.Logs.TextsAt(LogLevel.Info).Count(line => line == "创建补丁下载器"));
    }

    [Fact]
    public void Cancel_after_a_failed_download_quits()
    {
        using var run = UpdateRoad.Host();
        run.ContentFault = context => context.Request.Path.Value!.EndsWith(".json", StringComparison.Ordinal) ? 404 : null;
        run.Start();
        Assert.True(run.RunUntilBox());
        Assert.StartsWith("Failed to download file : ", run.MessageText);

        run.Click(UpdateRoad.CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    [Fact]
    public void A_content_root_served_by_nginx_brings_the_package_up_to_date()
    {
        using var run = UpdateRoad.Host();
        using var nginx = new NginxSite(run.ContentRoot);
        run.UpdateDataBody = UpdateRoad.Document(nginx.Url, nginx.Url, (int)UpdateStyle.Force, (int)UpdateNotice.NoNotice);
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());

        Assert.Equal(DownloadRoad, run.Road.SkipWhile(t => t != typeof(ProcedureUpdateVersion)).Take(DownloadRoad.Length));
        Assert.Equal(UpdateRoad.ChangedNames.Order(), run.CachedNames());
        Assert.Equal("v2", run.Resource.GetPackageVersion());
        // Every content request went to nginx; our own server gave only the update data.
        Assert.All(run.Requests, path => Assert.Equal(InitPackageRun.UpdateDataPath, path));
        Assert.All(UpdateRoad.ChangedNames, name => Assert.Contains(nginx.AccessLog, line => line.Contains("GET /Android/DefaultPackage/cv1/" + name, StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_host_down_the_fallback_serves_the_update()
    {
        using var run = UpdateRoad.Host();
        // Nothing listens on the discard port.
        run.UpdateDataBody = UpdateRoad.Document("http://127.0.0.1:9", run.ServerUrl, (int)UpdateStyle.Force, (int)UpdateNotice.NoNotice);
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Contains(typeof(ProcedureDownloadFile), run.Road);
        Assert.Equal(UpdateRoad.ChangedNames.Order(), run.CachedNames());
        Assert.Equal("v2", run.Resource.GetPackageVersion());
    }
}
