/*
 * Downloads the fixture's v2 content while one file, data/Big.bin, is made to fail, then checks
 * the outcome, the error callbacks and the cache folder. DownloadAsync does the usual run: create
 * a manager, update to v2, download to the end, dispose. The tests of a second downloader and of
 * cancelling go through these steps themselves, because they need the manager alive in between.
 * Rules are tied to the file name that the constructor reads from the v2 manifest, so version and
 * manifest requests are answered normally.
 */
namespace GamePlatform.Assets.Tests;

/// <summary>File downloads against a loopback server that drops, damages, delays and refuses.</summary>
public sealed class DownloadFaultTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly string _big;

    public DownloadFaultTests()
    {
        _big = _content.FileNameOf("v2", "data/Big.bin");
    }

    /// <summary>
    /// The test allows two retries, so three tries in all, and a rule that breaks the transfer must
    /// clear within two of them. "Dropped twice" uses up both retries. After the single drop at
    /// 1,000,000 bytes, IgnoreRange makes the server disregard the request for the rest, so the
    /// client has to cope with a body that starts at zero. The slow answer of 5 s is well past the
    /// 1 s timeout.
    /// </summary>
    public static TheoryData<string, FaultRule[]> RecoverableFaults => new()
    {
        { "dropped mid-file, resumed by a range", new[] { new FaultRule(Fault.DropAfter, Times: 1, Bytes: 1_000_000) } },
        { "dropped twice", new[] { new FaultRule(Fault.DropAfter, Times: 2, Bytes: 700_000) } },
        { "corrupted body", new[] { new FaultRule(Fault.Corrupt, Times: 1, Bytes: 123_456) } },
        { "500 once", new[] { new FaultRule(Fault.Status, Times: 1, Status: 500) } },
        { "ranges refused after a drop", new[] { new FaultRule(Fault.DropAfter, Times: 1, Bytes: 1_000_000), new FaultRule(Fault.IgnoreRange, Times: 5) } },
        { "slower than the timeout once", new[] { new FaultRule(Fault.Slow, Times: 1, Delay: TimeSpan.FromSeconds(5)) } },
    };

    public void Dispose() => _content.Dispose();

    [Theory]
    [MemberData(nameof(RecoverableFaults))]
    public async Task A_fault_that_clears_up_is_retried_and_the_file_arrives_whole(string why, FaultRule[] rules)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        foreach (var rule in rules)
        {
            server.Add(_big, rule);
        }

        var (downloader, errors) = await DownloadAsync(server, retries: 2, timeout: TimeSpan.FromSeconds(1));

        Assert.True(downloader.Status == OperationStatus.Succeeded, $"{why}: {downloader.Error}");
        Assert.Empty(errors);
        Assert.Equal(ContentFixture.Bytes(ContentFixture.BigFileSize, seed: 2), File.ReadAllBytes(CachePath(_big)));
        // Bytes from failed tries must not be counted on top of the final ones, or progress would
        // end above the total.
        Assert.Equal(downloader.TotalDownloadBytes, downloader.CurrentDownloadBytes);
        // Leaves out the case with IgnoreRange, where a resumed request does not lead to a resumed
        // transfer.
        if (rules[0].Kind == Fault.DropAfter && rules.Length == 1)
        {
            // The retry asks for the rest only (the client may have lost the last bytes sent before the drop).
            var resumed = server.Requests.Where(r => r.File == _big && r.Range != null).Select(r => long.Parse(r.Range!["bytes=".Length..].TrimEnd('-'))).ToList();
            // An offset of 0 would mean starting over. The upper limit is what all drops together
            // let through: two drops at 700,000 bytes allow at most 1,400,000.
            Assert.True(resumed.Count > 0 && resumed.All(offset => offset > 0 && offset <= rules[0].Bytes * rules[0].Times), string.Join(", ", server.Requests));
        }
    }

    [Theory]
    [InlineData(Fault.Status, 404, "HTTP 404")]
    [InlineData(Fault.Status, 500, "HTTP 500")]
    [InlineData(Fault.Corrupt, 0, "SHA-256")]
    [InlineData(Fault.DropAfter, 0, "connection")]
    [InlineData(Fault.Slow, 0, "timed out")]
    public async Task A_fault_that_stays_ends_the_download_with_one_error_naming_the_file(Fault kind, int status, string expected)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // One rule serves all rows, as each kind uses the values that concern it. No Times is
        // given, so the fault also hits the retry. The 5 s delay is far past the 300 ms timeout.
        server.Add(_big, new FaultRule(kind, Status: status, Bytes: 500_000, Delay: TimeSpan.FromSeconds(5)));

        var (downloader, errors) = await DownloadAsync(server, retries: 1, timeout: TimeSpan.FromMilliseconds(300));

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var (file, error) = Assert.Single(errors);
        Assert.Equal(_big, file);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains(expected, downloader.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(CachePath(_big)), "a file that failed is never put where it counts");
        // One retry makes two requests, for a 404 as well, yet the error callback above came once:
        // it reports the final failure, not each try.
        Assert.Equal(2, server.CountRequests(_big));
    }

    [Fact]
    public async Task A_file_shorter_on_the_server_than_in_the_manifest_is_refused()
    {
        // Shortens the file on the server after the build, so the manifest still names the full
        // size of 3,145,745 bytes. Each test has its own fixture, so the damage stays here.
        File.WriteAllBytes(Path.Combine(_content.VersionFolder, _big), new byte[1000]);
        await using var server = await FaultServer.StartAsync(_content.Root);

        var (downloader, errors) = await DownloadAsync(server, retries: 0, timeout: TimeSpan.FromSeconds(5));

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("offers 1000 bytes but the manifest names", Assert.Single(errors).Error, StringComparison.Ordinal);
        Assert.False(File.Exists(CachePath(_big)));
    }

    [Fact]
    public async Task After_a_failed_download_the_next_downloader_fetches_only_what_is_still_missing()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // The big file fails only after a second, by which time the other worker has fetched the rest.
        server.Add(_big, new FaultRule(Fault.Slow, Delay: TimeSpan.FromSeconds(30)));
        // With two workers, one can wait out the big file's one-second timeout while the other
        // fetches the remaining files. No retries, so the first failure is final.
        using var manager = _content.CreateManager(PlayMode.Host, retries: 0, concurrency: 2, timeout: TimeSpan.FromSeconds(1));
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var first = package.CreateResourceDownloader();
        first.BeginDownload();
        Pump.Run(manager, first);
        Assert.Equal(OperationStatus.Failed, first.Status);

        server.ClearFaults();
        // Made after the first one ended, because a downloader's list leaves out what is cached
        // when it is created. The big file must be in it, and files that did arrive must not.
        var second = package.CreateResourceDownloader();
        Assert.Contains(second.Files, f => f.Name == _big);
        Assert.All(second.Files, f => Assert.False(File.Exists(CachePath(f.Name)), $"{f.Name} is cached already"));
        Assert.True(second.TotalDownloadCount < first.TotalDownloadCount);
        second.BeginDownload();
        Pump.Run(manager, second);
        Assert.Equal(OperationStatus.Succeeded, second.Status);
        // A third downloader with nothing to do shows that the cache now holds the whole version.
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_cancelled_download_ends_as_failed_without_an_error_callback_and_keeps_nothing_half_done(bool byToken)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add(_big, new FaultRule(Fault.Hold, Bytes: 1_000_000));
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        var errors = 0;
        downloader.OnDownloadError = (_, _) => errors++;
        using var caller = new CancellationTokenSource();
        downloader.BeginDownload(caller.Token);
        // Waits until the server holds the transfer back, so that the cancel falls in the middle
        // of the file and not before or after it.
        Pump.Until(manager, () => server.Holding.Task.IsCompleted);

        if (byToken)
        {
            caller.Cancel();
        }
        else
        {
            downloader.Cancel();
        }

        // The downloader has to end while the server still holds its answer. The release comes
        // afterwards and lets the held request finish before the server is disposed.
        Pump.Run(manager, downloader);
        server.Release.TrySetResult();

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("cancelled", downloader.Error, StringComparison.Ordinal);
        // Cancelling is reported through the status and the error text, not through the callback
        // for files that failed.
        Assert.Equal(0, errors);
        Assert.False(File.Exists(CachePath(_big)));

        // Cancelled without having begun, a downloader must also reach its end state, or code
        // waiting for it would not return.
        var unstarted = package.CreateResourceDownloader();
        unstarted.Cancel();
        Assert.Equal(OperationStatus.Failed, Pump.Run(manager, unstarted).Status);
    }

    /// <summary>
    /// Gives back a finished downloader, whose status, error and counters are read after its
    /// manager is disposed. The error callback is set before BeginDownload so that an early failure
    /// is not missed.
    /// </summary>
    private async Task<(ResourceDownloader Downloader, List<(string File, string Error)> Errors)> DownloadAsync(FaultServer server, int retries, TimeSpan timeout)
    {
        await Task.Yield();
        var manager = _content.CreateManager(PlayMode.Host, retries: retries, timeout: timeout);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        var errors = new List<(string, string)>();
        downloader.OnDownloadError = (file, error) => errors.Add((file, error));
        downloader.BeginDownload();
        Pump.Run(manager, downloader);
        manager.Dispose();
        return (downloader, errors);
    }

    /// <summary>
    /// Where a finished file lies in the cache. Tests take a file at this path as complete, so
    /// partial or damaged data must not appear under it.
    /// </summary>
    private string CachePath(string name) => Path.Combine(_content.Sandbox, ContentFixture.Package, "CacheFiles", name);
}
