/*
 * Checks that a UrlRequest always ends, with a text or with an error, and that whoever waits for
 * it is released. Requests go to a local file, a small HTTP listener, a TCP server that accepts
 * but never answers, or a handler that throws. Timeouts run on a fake clock, so a test moves 30 or
 * 150 seconds forward at once, while short real-time limits keep a failing test from hanging.
 * Awaiting tests start a local Fetch and then step the host, because the code after the await runs
 * within its frames.
 */
using System.Net;
using System.Net.Sockets;
using GamePlatform.Common;
using GamePlatform.Engine;
using GamePlatform.Tasks;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests;

public sealed class UrlRequestTests
{
    [Fact]
    public void ReadsALocalFileAndCanBeWaitedForWithoutTheFrameLoop()
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.Root, "Style.json");
        File.WriteAllText(path, "{\"Style_Retry\":{}}");
        using var request = UrlRequest.Get(new Uri(path).AbsoluteUri).Send();
        // Blocks this thread and never steps the host, so the request has to finish without any
        // frame being run.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 5000));
        Assert.Null(request.Error);
        Assert.Equal("{\"Style_Retry\":{}}", request.Text);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("ftp://host/file")]
    [InlineData("relative/path.json")]
    public void AFailedRequestEndsWithAnErrorAndNoText(string location)
    {
        using var t = new TestEngine();
        // "missing" stands for an absolute path that can only be built once the engine's folder
        // exists; the other locations are used as they are.
        var full = location == "missing" ? Path.Combine(t.Root, "missing.json") : location;
        using var request = UrlRequest.Get(full).Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 5000));
        Assert.NotNull(request.Error);
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void AnHttpRequestIsAwaitedOnTheMainThread()
    {
        using var t = new TestEngine();
        // HttpListener needs its port number in the prefix, so a free one is looked up first.
        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers a single request and then ends, which lets the test wait for it before the
        // listener is disposed.
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var body = "配置"u8.ToArray();
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        });
        string? text = null;
        var onMain = false;
        async Task Fetch()
        {
            using var request = UrlRequest.Get($"http://127.0.0.1:{port}/style").Send();
            await request;
            onMain = t.Engine.Scheduler.IsMainThread;
            // Assigned last, because the stepping loop stops as soon as text is set; onMain must
            // already hold its value by then.
            text = request.Text;
        }

        // Runs up to the await and returns. The rest of Fetch needs frames, so blocking on its
        // task here would leave nobody to run them.
        Fetch().Forget();
        Assert.True(SpinStep(t, () => text is not null));
        Assert.Equal("配置", text);
        Assert.True(onMain);
        Assert.True(SpinWait.SpinUntil(() => serve.IsCompleted, 5000));
    }

    [Fact]
    public void ARequestToAServerThatAcceptsAndNeverAnswersEndsAtItsOwnTimeout()
    {
        using var t = new TestEngine();
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var clock = new FakeTimeProvider();
        using var http = new HttpService(time: clock);
        // Longer than the 100 seconds a default client would cut it at.
        using var request = UrlRequest.Get($"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/style", http);
        // Set before Send, and different from the 30 seconds that apply when nothing is set.
        request.TimeoutSeconds = 150;
        request.Send();
        // Returns once the client has connected, so the request is under way before the clock
        // moves.
        using var accepted = server.AcceptSocket();

        clock.Advance(TimeSpan.FromSeconds(149));
        // At 149 of 150 seconds the request must still be open. The 100 ms are real time, giving a
        // premature end the chance to show.
        Assert.False(SpinWait.SpinUntil(() => request.IsDone, 100));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 5000));
        Assert.Equal("no answer within 150 s", request.Error);
        // No response ever arrived, so there is no status code to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void A_blocking_wait_on_a_request_is_bounded_in_real_time_and_wakes_when_the_request_ends()
    {
        using var t = new TestEngine();
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        // The request's own deadline only passes when this clock moves: a caller that spun on IsDone would hang.
        var clock = new FakeTimeProvider();
        using var http = new HttpService(time: clock);
        using var request = UrlRequest.Get($"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/style", http).Send();
        using var accepted = server.AcceptSocket();

        // The fake clock stands still, so only the real 50 ms can end this wait, and it reports
        // that the request is not done.
        Assert.False(request.Wait(TimeSpan.FromMilliseconds(50)));
        clock.Advance(TimeSpan.FromSeconds(30));
        // These 30 seconds are a real-time limit for the caller. The request's own 30 seconds have
        // just passed on the fake clock, so the wait should return long before its limit.
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal("no answer within 30 s", request.Error);
    }

    [Fact]
    public void A_thirty_second_timeout_awaited_on_the_main_thread_passes_with_the_frames_of_a_stepped_clock()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var clock = new FakeTimeProvider();
        using var http = new HttpService(time: clock);
        var root = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        // Built without TestEngine because the host needs clock.Advance: every step moves the fake
        // clock by its frame time, and so the request's deadline too.
        using var host = new HeadlessHost(new EngineOptions { DataPath = root, ResourcesPath = root, LogFileName = null }, clock.Advance);
        string? error = null;
        long endedOnFrame = 0;
        async Task Fetch()
        {
            using var request = UrlRequest.Get($"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/style", http).Send();
            await request;
            error = request.Error;
            endedOnFrame = GameTime.FrameCount;
        }

        Fetch().Forget();
        using var accepted = server.AcceptSocket();
        // Frames as fast as they run: the answer to the cancelled request comes from a worker, so real time
        // bounds the loop, not the clock.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (error is null && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(1.0 / 60.0);
        }

        Assert.Equal("no answer within 30 s", error);
        // 30 seconds at 60 frames a second are 1800 frames. The request may end some frames later,
        // while the worker's answer is on its way, but not earlier.
        Assert.True(endedOnFrame >= 30 * 60, $"ended on frame {endedOnFrame}, before 30 s of frames");
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Exception types beyond the usual network failures. The error must be the message of the
    /// outer exception, which for the AggregateException is its own combined text and not just
    /// "inner".
    /// </summary>
    public static TheoryData<Exception> HandlerFailures => new()
    {
        new InvalidOperationException("handler state"),
        new ArgumentNullException("request"),
        new FormatException("bad header"),
        new AggregateException(new IOException("inner")),
    };

    [Theory]
    [MemberData(nameof(HandlerFailures))]
    public void ARequestWhoseHandlerThrowsAnythingStillEndsAndResumesItsAwaiter(Exception failure)
    {
        using var t = new TestEngine();
        using var http = new HttpService(handler: new ThrowingHandler(failure));
        string? error = null;
        async Task Fetch()
        {
            // The handler throws before any connection is made, so nothing has to listen at this
            // address.
            using var request = UrlRequest.Get("http://127.0.0.1:9/style", http).Send();
            await request;
            error = request.Error;
        }

        Fetch().Forget();
        Assert.True(SpinStep(t, () => error is not null));
        Assert.Equal(failure.Message, error);
    }

    private sealed class ThrowingHandler(Exception failure) : HttpMessageHandler
    {
        /// <summary>
        /// Throws straight from the call instead of returning a failed task, so the caller gets the
        /// exception before it has anything to await.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            => throw failure;
    }

    // The answer comes from another thread: give it real time, a bounded number of frames.
    private static bool SpinStep(TestEngine t, Func<bool> done)
    {
        // At most 500 rounds of 10 ms, so about five seconds plus the frames themselves. The
        // condition is checked before each round and once more after the last, so a result from
        // the final frame still counts.
        for (var i = 0; i < 500 && !done(); i++)
        {
            Thread.Sleep(10);
            t.Host.Step();
        }
        return done();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The socket is closed on return, which leaves
        // the number open for the listener to bind.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
