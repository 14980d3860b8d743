using System.Collections.Concurrent;
using GamePlatform.Common;
using Microsoft.Extensions.Time.Testing;

namespace GamePlatform.Assets.Tests;

/// <summary>The pause before a further attempt, on the HTTP service's clock, and a cancel that is never retried.</summary>
public sealed class RetryDelayTests : IDisposable
{
    // Unlike any request deadline, so the wait before a retry is known by its length.
    private static readonly TimeSpan Delay = TimeSpan.FromMinutes(7);

    private readonly ContentFixture _content = new();
    private readonly WatchedClock _clock = new();
    private readonly HttpService _http;
    private readonly string _big;

    public RetryDelayTests()
    {
        _http = new HttpService(time: _clock);
        _big = _content.FileNameOf("v2", "data/Big.bin");
    }

    public void Dispose()
    {
        _http.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task A_further_attempt_waits_the_retry_delay_on_the_clock()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add(_big, new FaultRule(Fault.Status, Times: 1, Status: 500));
        using var manager = _content.CreateManager(PlayMode.Host, retries: 1, http: _http, retryDelay: Delay);
        var downloader = await BeginAsync(manager, server);

        Pump.Until(manager, () => _clock.HasWaited(Delay));
        Assert.Equal(1, server.CountRequests(_big));

        // Moving the clock would also end the deadlines of requests still under way: let the other files arrive first.
        Pump.Until(manager, () => downloader.CurrentDownloadCount == 2);
        _clock.Advance(Delay);
        Pump.Run(manager, downloader);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(2, server.CountRequests(_big));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_cancel_ends_the_download_at_once_and_is_not_retried(bool duringTheRetryWait)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add(_big, duringTheRetryWait ? new FaultRule(Fault.Status, Times: 1, Status: 500) : new FaultRule(Fault.Hold, Bytes: 1_000_000));
        var log = new List<string>();
        using var manager = _content.CreateManager(PlayMode.Host, retries: 3, log: log, http: _http, retryDelay: Delay);
        var downloader = await BeginAsync(manager, server);
        var errors = 0;
        downloader.OnDownloadError = (_, _) => errors++;
        Pump.Until(manager, () => duringTheRetryWait ? _clock.HasWaited(Delay) : server.Holding.Task.IsCompleted);
        var failuresBefore = Failures(log);

        downloader.Cancel();
        Pump.Run(manager, downloader, seconds: 15);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("cancelled", downloader.Error, StringComparison.Ordinal);
        Assert.Equal(0, errors);
        Assert.Equal(failuresBefore, Failures(log));
        Assert.Equal(1, server.CountRequests(_big));
    }

    private static int Failures(List<string> log)
    {
        lock (log)
        {
            return log.Count(line => line.Contains("failed (attempt", StringComparison.Ordinal));
        }
    }

    private async Task<ResourceDownloader> BeginAsync(AssetManager manager, FaultServer server)
    {
        await Task.Yield();
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        downloader.BeginDownload();
        return downloader;
    }

    /// <summary>A fake clock that remembers how long each wait made on it was.</summary>
    private sealed class WatchedClock : FakeTimeProvider
    {
        private readonly ConcurrentQueue<TimeSpan> _waits = new();

        public bool HasWaited(TimeSpan length) => _waits.Contains(length);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // Known only once made, so that moving the clock after seeing it always reaches it.
            var timer = base.CreateTimer(callback, state, dueTime, period);
            _waits.Enqueue(dueTime);
            return timer;
        }
    }
}
