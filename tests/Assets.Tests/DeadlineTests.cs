/*
 * Runs managers in host mode against a FaultServer that serves the fixture's content root and
 * breaks chosen files. The trickle test moves a fake clock by hand, so that a deadline of half a
 * minute passes in less real time; the document tests use the shared HttpService and count
 * requests at the server. Manager sets the common options and leaves the HTTP service, retries and
 * minimum rate to the test. A fault rule has to be added before the request it should hit.
 */
using System.Diagnostics;
using GamePlatform.Common;
using Microsoft.Extensions.Time.Testing;

namespace GamePlatform.Assets.Tests;

/// <summary>Deadlines from a size and a minimum rate, and retries of the version and manifest documents.</summary>
public sealed class DeadlineTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task A_file_that_trickles_in_ends_at_its_deadline_from_size_and_minimum_rate()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        var clock = new FakeTimeProvider();
        using var http = new HttpService(time: clock);
        // 3 MB at 1 MB/s after 30 s to answer: 33 s in all, whatever the gaps between bytes.
        using var manager = Manager(http, retries: 0, minimumRate: 1024 * 1024);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var big = _content.FileNameOf("v2", "data/Big.bin");
        server.Add(big, new FaultRule(Fault.Drip, Delay: TimeSpan.FromMilliseconds(2)));
        var downloader = package.CreateResourceDownloader();
        var errors = new List<(string File, string Error)>();
        downloader.OnDownloadError = (file, error) => errors.Add((file, error));

        downloader.BeginDownload();
        var start = clock.GetUtcNow();
        var real = Stopwatch.StartNew();
        // The fake clock limits the test to 120 s of simulated time, and the real one stops it
        // after 30 s if the download makes no progress.
        while (!downloader.IsDone && clock.GetUtcNow() - start < TimeSpan.FromSeconds(120) && real.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Each step stays far below the 30 s the wait for the next bytes may take.
            clock.Advance(TimeSpan.FromMilliseconds(250));
            // The manager moves on when it is updated, and the short real delay lets network work
            // run between steps. At 250 ms a step, 33 s take about 132 steps.
            manager.Update();
            await Task.Delay(1);
        }

        Pump.Run(manager, downloader, seconds: 10);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var (file, error) = Assert.Single(errors);
        Assert.Equal(big, file);
        Assert.Contains("did not arrive within 33 s", error, StringComparison.Ordinal);
        // 3,145,745 bytes at 1,048,576 a second take just over 3 s, and with the 30 s to answer
        // that makes 33. The upper bound leaves room for steps taken before the failure is
        // noticed.
        Assert.InRange((clock.GetUtcNow() - start).TotalSeconds, 33, 40);
    }

    /// <summary>
    /// Each row breaks one document for one request. With one retry the second request succeeds,
    /// hence the count of 2 and the update to v2.
    /// </summary>
    [Theory]
    [InlineData("DefaultPackage.version")]
    [InlineData("DefaultPackage_v2.hash")]
    [InlineData("DefaultPackage_v2.manifest")]
    [InlineData("DefaultPackage_v2.sig")]
    public async Task A_version_or_manifest_document_is_retried_after_a_failure(string document)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add(document, new FaultRule(Fault.Status, Times: 1, Status: 500));
        using var manager = Manager(HttpService.Shared, retries: 1, minimumRate: 4096);
        var package = Pump.Init(manager, server.BaseAddress);

        Assert.Equal("v2", Pump.UpdateToServerVersion(manager, package));
        Assert.Equal(2, server.CountRequests(document));
    }

    [Fact]
    public async Task Without_retries_a_failed_document_ends_the_request_naming_each_server()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add("DefaultPackage.version", new FaultRule(Fault.Status, Times: 1, Status: 500));
        using var manager = Manager(HttpService.Shared, retries: 0, minimumRate: 4096);
        var package = Pump.Init(manager, server.BaseAddress);

        var request = Pump.Run(manager, package.RequestPackageVersionAsync(timeoutSeconds: 10));

        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("HTTP 500", request.Error, StringComparison.Ordinal);
        // No retries means a single try, though the fault would have cleared for a second one.
        Assert.Equal(1, server.CountRequests("DefaultPackage.version"));
    }

    /// <summary>
    /// HttpTimeout is the 30 s part of the 33 s deadline above. The retry delay is zero, so retries
    /// follow without a wait, which matters where the clock is a fake one.
    /// </summary>
    private AssetManager Manager(HttpService http, int retries, long minimumRate) => new(new AssetManagerOptions
    {
        PlayMode = PlayMode.Host,
        BuiltinFolder = _content.Builtin,
        SandboxFolder = _content.Sandbox,
        TrustedPublicKeys = [TestKeys.TrustedPublic],
        DownloadRetries = retries,
        RetryDelay = TimeSpan.Zero,
        HttpTimeout = TimeSpan.FromSeconds(30),
        MinimumBytesPerSecond = minimumRate,
        Http = http,
    });
}
