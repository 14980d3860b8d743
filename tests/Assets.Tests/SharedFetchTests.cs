/*
 * Covers a load and a downloader that want the same file, and a load repeated across a manifest
 * update. In the first test the server stalls the downloader's request, the load is started while
 * that fetch is open, and then the fetch is finished, cancelled or failed. The order matters: the
 * load must come after the server reports the hold and before the release, or the two would not
 * overlap.
 */
namespace GamePlatform.Assets.Tests;

/// <summary>A file wanted by two callers at once, and loads that outlive a manifest update.</summary>
public sealed class SharedFetchTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    public enum FirstFetch
    {
        Finishes,
        IsCancelled,
        FailsForGood,
    }

    [Theory]
    [InlineData(FirstFetch.Finishes, OperationStatus.Succeeded)]
    [InlineData(FirstFetch.IsCancelled, OperationStatus.Succeeded)]
    [InlineData(FirstFetch.FailsForGood, OperationStatus.Failed)]
    public async Task A_load_of_a_file_the_downloader_is_fetching_waits_for_that_fetch_and_never_for_ever(FirstFetch first, OperationStatus expected)
    {
        var small = _content.FileNameOf("v2", "data/Small.bin");
        await using var server = await FaultServer.StartAsync(_content.Root);
        // The downloader's request stops after 1000 bytes; once let go, the connection drops.
        server.Add(small, new FaultRule(Fault.Hold, Times: 1, Bytes: 1000));
        if (first == FirstFetch.FailsForGood)
        {
            // Also for a fetch of the load's own, should it come after the first has ended.
            server.Add(small, new FaultRule(Fault.Status, Status: 404));
        }

        // The dropped connection uses up an attempt. With one retry the second request gets the
        // whole file, as the hold applies once; with none, the first fetch can't recover by
        // itself.
        using var manager = _content.CreateManager(PlayMode.Host, retries: first == FirstFetch.Finishes ? 1 : 0);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        downloader.BeginDownload();
        // From here the request is known to be open on the server, so the load below can't come
        // before the fetch.
        Pump.Until(manager, () => server.Holding.Task.IsCompleted);

        var load = package.LoadAssetAsync("data/Small.bin");
        // The other two files arrive meanwhile; by then the load has long found the fetch under way.
        Pump.Until(manager, () => downloader.CurrentDownloadCount == 2);
        if (first == FirstFetch.IsCancelled)
        {
            // The downloader is run to its end before the server lets go, so the cancel ends the
            // fetch and not the dropped connection. The load must still succeed, though the fetch
            // it waited for brought nothing.
            downloader.Cancel();
            Pump.Run(manager, downloader);
        }

        server.Release.TrySetResult();
        // A load left waiting on a dead fetch would never be done; Pump then throws after 15
        // seconds and the test fails instead of hanging.
        Pump.Run(manager, load, seconds: 15);
        Pump.Run(manager, downloader, seconds: 15);

        Assert.True(load.Status == expected, load.Error);
        if (expected == OperationStatus.Succeeded)
        {
            Assert.Equal(ContentFixture.Bytes(5_000, seed: 3), load.AssetObject!.Bytes);
            Assert.True(File.Exists(Path.Combine(_content.Sandbox, ContentFixture.Package, "CacheFiles", small)));
        }
        else
        {
            Assert.Contains(small, load.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_load_made_before_a_manifest_update_does_not_serve_the_old_asset_after_it()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        var before = Pump.Run(manager, package.LoadAssetAsync("B.json"));
        Assert.Equal("{\"b\":2}", before.AssetObject!.Text);

        Pump.UpdateToServerVersion(manager, package);
        var after = Pump.Run(manager, package.LoadAssetAsync("B.json"));

        Assert.True(after.Status == OperationStatus.Succeeded, after.Error);
        Assert.Equal("{\"b\":22}", after.AssetObject!.Text);
        // The handle from before the update keeps the text it was loaded with: new content reaches
        // new loads only.
        Assert.Equal("{\"b\":2}", before.AssetObject!.Text);
    }
}
