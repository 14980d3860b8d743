/*
 * Runs `HttpGet.GetAsync` against an in-process server whose routes each produce one kind of
 * answer: a document, an error status, silence, an oversized body or a dropped connection. The
 * rule under test is that the caller gets the body on success and an empty string on failure,
 * without an exception. `InitializeAsync` starts the server before each test and `DisposeAsync`
 * stops it and restores the static size cap. The last test adds a headless engine to show on which
 * thread and in which frame phase an awaiting caller resumes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Framework.Tests;

public sealed class HttpTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// The Chinese text makes a wrong decoding visible, which plain ASCII would hide.
    /// </summary>
    private const string Document = "{\"CurrentVersion\":\"v2\",\"Notice\":\"更新说明\"}";

    private readonly FrameworkScope _scope = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/doc", () => Results.Text(Document, "application/json", Encoding.UTF8));
            app.MapGet("/status/{code:int}", (int code) => Results.Text("error page", statusCode: code));
            app.MapGet("/slow", async (HttpContext context) =>
            {
                // Never answers by itself; the abort token ends the handler once the client gives
                // up, so it does not linger when the server stops.
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            });
            app.MapGet("/big", () => Results.Text(new string('x', 4096)));
            // Sends 8 x 512 = 4096 characters with a flush after each piece, so no length is
            // announced up front and the cap has to be applied while reading. `/big` sends the
            // same amount in one piece.
            app.MapGet("/big-chunked", async (HttpContext context) =>
            {
                for (var i = 0; i < 8; i++)
                {
                    await context.Response.WriteAsync(new string('y', 512));
                    await context.Response.Body.FlushAsync();
                }
            });
            app.MapGet("/drop", (HttpContext context) => context.Abort());
        });
    }

    public async Task DisposeAsync()
    {
        // The cap is static, so a value lowered by one test would carry over into the next.
        HttpGet.MaxResponseBytes = HttpGet.DefaultMaxResponseBytes;
        await _server.DisposeAsync();
    }

    // Runs after DisposeAsync, once the server is down.
    public void Dispose() => _scope.Dispose();

    [Fact]
    public async Task A_successful_GET_gives_the_body_as_text()
    {
        Assert.Equal(Document, await HttpGet.GetAsync(_server.BaseUrl + "/doc", 5));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task An_error_status_gives_an_empty_text(int status)
    {
        Assert.Equal(string.Empty, await HttpGet.GetAsync(_server.BaseUrl + "/status/" + status, 5));
    }

    [Fact]
    public async Task No_answer_within_the_timeout_gives_an_empty_text_at_the_timeout()
    {
        var clock = Stopwatch.StartNew();

        var body = await HttpGet.GetAsync(_server.BaseUrl + "/slow", 0.3);

        Assert.Equal(string.Empty, body);
        // The lower bound sits slightly under 0.3 seconds to allow for timer tolerance, and still
        // shows that the call really waited.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Fact]
    public async Task An_unreachable_port_or_a_dropped_connection_gives_an_empty_text()
    {
        // Port 0 lets the system choose a free port; after the stop nothing listens there, so
        // connecting to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        Assert.Equal(string.Empty, await HttpGet.GetAsync("http://127.0.0.1:" + port + "/doc", 5));
        Assert.Equal(string.Empty, await HttpGet.GetAsync(_server.BaseUrl + "/drop", 5));
    }

    [Theory]
    [InlineData("/big")]
    [InlineData("/big-chunked")]
    public async Task A_body_over_the_cap_counts_as_a_failure(string path)
    {
        // The 4096-byte body is over 1024 and fails, then passes under 8192, so the failure comes
        // from the cap and not from the route.
        HttpGet.MaxResponseBytes = 1024;

        Assert.Equal(string.Empty, await HttpGet.GetAsync(_server.BaseUrl + path, 5));
        HttpGet.MaxResponseBytes = 8192;
        Assert.NotEqual(string.Empty, await HttpGet.GetAsync(_server.BaseUrl + path, 5));
    }

    /// <summary>
    /// The `file` and `ftp` rows are well-formed absolute addresses, so checking the syntax alone
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/doc")]
    public async Task An_address_that_is_not_http_gives_an_empty_text_without_a_request(string? url)
    {
        Assert.Equal(string.Empty, await HttpGet.GetAsync(url, 5));
    }

    [Fact]
    public void Awaited_on_the_main_thread_the_caller_resumes_there_in_the_frame_s_queue_step()
    {
        // The host's context resumes awaits only inside a frame. The test stays synchronous
        // because an await here would wait for a frame that only this thread can run.
        using var host = new HeadlessHost(new EngineOptions { DataPath = _scope.PathOf("data"), LogFileName = null });
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        FramePhase? resumedIn = null;
        string? body = null;

        async Task RequestAsync()
        {
            body = await HttpGet.GetAsync(_server.BaseUrl + "/doc", 5);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = host.Engine.CurrentPhase;
        }

        var request = RequestAsync();
        // The answer arrives off the main thread and only queues the continuation, so the request
        // stays incomplete until a frame is stepped.
        Assert.True(SpinWait.SpinUntil(() => host.Engine.Scheduler.QueuedCount > 0, TimeSpan.FromSeconds(10)));
        Assert.False(request.IsCompleted);

        host.Step();

        Assert.True(request.IsCompletedSuccessfully);
        Assert.Equal(Document, body);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(FramePhase.MainThreadQueue, resumedIn);
    }
}
