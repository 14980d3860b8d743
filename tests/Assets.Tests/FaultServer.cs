/*
 * Runs the content tool's server behind a middleware that logs each request and can spoil its
 * answer. HandleAsync counts requests in flight, then HandleFaultsAsync picks a rule by file name
 * and answers by itself, changes the request or response headers, or swaps the response body for a
 * FaultStream that cuts, damages, slows or holds the bytes. A test starts it with StartAsync and
 * adds rules before the requests they should hit. For a hold it awaits Holding, then completes
 * Release. Requests run side by side, so shared counters change through Interlocked and rule lists
 * under a lock.
 */
using System.Collections.Concurrent;
using GamePlatform.ContentTool;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace GamePlatform.Assets.Tests;

/// <summary>What the fault server does to requests for one file name.</summary>
public enum Fault
{
    /// <summary>Answers with <see cref="FaultRule.Status"/>.</summary>
    Status,

    /// <summary>Sends <see cref="FaultRule.Bytes"/> bytes of the body, then drops the connection.</summary>
    DropAfter,

    /// <summary>Flips one byte of the body at <see cref="FaultRule.Bytes"/>.</summary>
    Corrupt,

    /// <summary>Waits <see cref="FaultRule.Delay"/> before answering.</summary>
    Slow,

    /// <summary>Ignores the Range header and sends the whole file.</summary>
    IgnoreRange,

    /// <summary>Stops at <see cref="FaultRule.Bytes"/> bytes and waits until the test releases it.</summary>
    Hold,

    /// <summary>Sends the body without a Content-Length (chunked), so only the bytes tell its size.</summary>
    NoLength,

    /// <summary>Answers 416 to every request that asks for a range; whole requests are served.</summary>
    RefuseRange,

    /// <summary>Sends the body one byte at a time, <see cref="FaultRule.Delay"/> apart.</summary>
    Drip,
}

/// <summary>
/// Times is the number of requests the rule still applies to. Bytes is a length for DropAfter and
/// Hold but a zero-based index for Corrupt, both counted from the start of the response body, not
/// of the file.
/// </summary>
public sealed record FaultRule(Fault Kind, int Times = int.MaxValue, int Status = 500, long Bytes = 0, TimeSpan Delay = default);

/// <summary>
/// The content tool's static server on loopback, with faults injected per file name and a log of requests.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    /// <summary>
    /// Keys match by exact case. A list's order is the order in which its rules are used up, and
    /// the list itself is the lock for reading and changing it.
    /// </summary>
    private readonly ConcurrentDictionary<string, List<FaultRule>> _rules = new(StringComparer.Ordinal);
    private ContentServer? _server;

    /// <summary>
    /// Range is null when the request had no Range header.
    /// </summary>
    public ConcurrentQueue<(string File, string? Range)> Requests { get; } = new();

    public Uri BaseAddress => _server!.BaseAddress;

    /// <summary>Completed by the test to let a held response go on.</summary>
    public TaskCompletionSource Release { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completed by the server when a held response has reached its byte count.</summary>
    public TaskCompletionSource Holding { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The instance must exist before the content server starts, because its own HandleAsync is
    /// handed over as middleware.
    /// </summary>
    public static async Task<FaultServer> StartAsync(string root)
    {
        var server = new FaultServer();
        server._server = await ContentServer.StartAsync(root, configure: app => app.Use(server.HandleAsync));
        return server;
    }

    /// <summary>
    /// Rules for one name queue up: a Status rule with Times 2 followed by a Slow rule with Times 1
    /// gives two errors, one slow answer, then normal service. A rule left at the default Times
    /// keeps later ones from being reached.
    /// </summary>
    public void Add(string fileName, FaultRule rule)
        => _rules.AddOrUpdate(fileName, _ => new List<FaultRule> { rule }, (_, list) =>
        {
            lock (list)
            {
                list.Add(rule);
            }

            return list;
        });

    /// <summary>
    /// Leaves HoldAfterTotalBytes as it is, and requests that already picked a rule keep it.
    /// </summary>
    public void ClearFaults() => _rules.Clear();

    /// <summary>
    /// A completion source fires once, so each new hold needs fresh ones. Complete the old Release
    /// first: a response already held waits on the old task, and the new one would not free it.
    /// </summary>
    public void ResetHold()
    {
        Interlocked.Exchange(ref _totalBytes, 0);
        Release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// When set, every response stops once this many body bytes have gone out in all (counted from
    /// <see cref="ResetHold"/>), signals <see cref="Holding"/> and waits for <see cref="Release"/>.
    /// </summary>
    public long? HoldAfterTotalBytes { get; set; }

    /// <summary>
    /// Counts the full length of each counted write, including the part a hold cuts off, so it can
    /// pass the limit.
    /// </summary>
    private long _totalBytes;
    private int _inFlight;
    private int _maxInFlight;

    /// <summary>The most requests that were being answered at the same moment.</summary>
    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    public int CountRequests(string fileName) => Requests.Count(r => r.File == fileName);

    public string[] RequestedFiles() => Requests.Select(r => r.File).ToArray();

    public async ValueTask DisposeAsync()
    {
        // A held response waits on Release with no cancellation, so it is let go before the server
        // is stopped.
        Release.TrySetResult();
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
    }

    private async Task HandleAsync(HttpContext context, RequestDelegate next)
    {
        var inFlight = Interlocked.Increment(ref _inFlight);
        // Raises the maximum without a lock. With 3 in flight and a maximum of 2, the exchange
        // stores 3; if another request stored 4 first, the exchange fails, the loop rereads 4 and
        // ends.
        for (var max = Volatile.Read(ref _maxInFlight); inFlight > max; max = Volatile.Read(ref _maxInFlight))
        {
            Interlocked.CompareExchange(ref _maxInFlight, inFlight, max);
        }

        try
        {
            await HandleFaultsAsync(context, next);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task HandleFaultsAsync(HttpContext context, RequestDelegate next)
    {
        // Only the last path segment counts, so "/x/y/a.bin" is logged and matched as "a.bin".
        var file = context.Request.Path.Value?.Split('/').LastOrDefault() ?? string.Empty;
        var range = context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null;
        Requests.Enqueue((file, range));

        FaultRule? rule = null;
        if (_rules.TryGetValue(file, out var list))
        {
            lock (list)
            {
                // Takes the first rule with uses left. Spent rules stay in the list at Times 0 and
                // are skipped; the lock keeps two requests from taking the same use.
                var index = list.FindIndex(r => r.Times > 0);
                if (index >= 0)
                {
                    rule = list[index];
                    list[index] = rule with { Times = rule.Times - 1 };
                }
            }
        }

        // A rule for the file wins over the server-wide hold, which only steps in where none
        // applies.
        if (rule == null && HoldAfterTotalBytes is long limit)
        {
            rule = new FaultRule(Fault.Hold, Bytes: limit);
        }

        switch (rule?.Kind)
        {
            case null:
                await next(context);
                return;
            case Fault.Status:
                context.Response.StatusCode = rule.Status;
                return;
            case Fault.Slow:
                // The empty continuation swallows the cancellation when the client leaves during
                // the wait, so the check below decides instead of an exception.
                await Task.Delay(rule.Delay, context.RequestAborted).ContinueWith(_ => { });
                if (!context.RequestAborted.IsCancellationRequested)
                {
                    await next(context);
                }

                return;
            case Fault.IgnoreRange:
                // The range is already logged at this point, so Requests still shows what the
                // client asked for.
                context.Request.Headers.Remove("Range");
                await next(context);
                return;
            case Fault.RefuseRange when range != null:
                context.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                return;
            case Fault.RefuseRange:
                await next(context);
                return;
            case Fault.NoLength:
                // Runs just before the headers go out, after the inner handler has set the length;
                // clearing it earlier would be overwritten.
                context.Response.OnStarting(() =>
                {
                    context.Response.ContentLength = null;
                    return Task.CompletedTask;
                });
                await next(context);
                return;
            default:
                var original = context.Response.Body;
                // DropAfter, Corrupt, Hold and Drip come here. While HoldAfterTotalBytes is set, a
                // Hold counts bytes across responses instead of within this one.
                var wrapper = new FaultStream(original, rule, context, this, global: rule.Kind == Fault.Hold && HoldAfterTotalBytes != null);
                context.Response.Body = wrapper;
                // The wrapper throws on purpose to stop the inner handler. The filter swallows
                // that only once Dropped is set, so other errors still surface.
                try
                {
                    await next(context);
                }
                catch (Exception) when (wrapper.Dropped)
                {
                }
                finally
                {
                    context.Response.Body = original;
                }

                return;
        }
    }

    /// <summary>Passes the body through, dropping, holding or damaging it as the rule says.</summary>
    private sealed class FaultStream : Stream
    {
        private readonly Stream _inner;
        private readonly FaultRule _rule;
        private readonly HttpContext _context;
        private readonly FaultServer _server;
        private readonly bool _global;
        /// <summary>
        /// Body bytes this response has passed on. It stays 0 in server-wide mode, where the shared
        /// total counts instead.
        /// </summary>
        private long _written;

        public FaultStream(Stream inner, FaultRule rule, HttpContext context, FaultServer server, bool global)
        {
            _inner = inner;
            _rule = rule;
            _context = context;
            _server = server;
            _global = global;
        }

        /// <summary>
        /// Set before the abort and the throw, so the exception filter in HandleFaultsAsync sees
        /// it.
        /// </summary>
        public bool Dropped { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => _written; set => throw new NotSupportedException(); }

        public override void Flush() => _inner.Flush();

        public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Synchronous writes take the same path, so the faults apply to them as well.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
            => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (Dropped)
            {
                throw new IOException("dropped");
            }

            if (_global)
            {
                await WriteCountedAsync(buffer, cancellationToken);
                return;
            }

            switch (_rule.Kind)
            {
                case Fault.Corrupt:
                    // Only the write that covers the index is changed: with Bytes 10, 8 bytes
                    // written and a buffer of 4, copy[2] is flipped. XOR with 0xFF always alters
                    // the byte and keeps the length, and the copy leaves the caller's buffer
                    // alone.
                    if (_rule.Bytes >= _written && _rule.Bytes < _written + buffer.Length)
                    {
                        var copy = buffer.ToArray();
                        copy[_rule.Bytes - _written] ^= 0xFF;
                        buffer = copy;
                    }

                    break;
                // Matches only a write that would go past Bytes, so a body of exactly that length
                // passes whole. With Bytes 100, 80 written and a buffer of 50, 20 bytes are kept
                // and flushed, so they go out before the abort.
                case Fault.DropAfter or Fault.Hold when _written + buffer.Length > _rule.Bytes:
                    var keep = (int)Math.Max(0, _rule.Bytes - _written);
                    await _inner.WriteAsync(buffer[..keep], cancellationToken);
                    await _inner.FlushAsync(cancellationToken);
                    _written += keep;
                    if (_rule.Kind == Fault.Hold)
                    {
                        _server.Holding.TrySetResult();
                        await _server.Release.Task;
                    }

                    // A held response ends here too: releasing it drops the connection rather than
                    // sending the rest.
                    Dropped = true;
                    _context.Abort();
                    throw new IOException("dropped");
                case Fault.Drip:
                    for (var i = 0; i < buffer.Length; i++)
                    {
                        await _inner.WriteAsync(buffer.Slice(i, 1), cancellationToken);
                        await _inner.FlushAsync(cancellationToken);
                        _written++;
                        // The client leaving cancels the wait and so ends the drip.
                        await Task.Delay(_rule.Delay, _context.RequestAborted);
                    }

                    return;
            }

            await _inner.WriteAsync(buffer, cancellationToken);
            _written += buffer.Length;
        }

        /// <summary>Counts against the server-wide limit; the response that crosses it is held there.</summary>
        private async ValueTask WriteCountedAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
        {
            // The atomic add gives each write its own span of the total. With a limit of 100 and
            // two writes of 60, the first spans 0 to 60 and passes; the second spans 60 to 120,
            // sends 40 and is held.
            var after = Interlocked.Add(ref _server._totalBytes, buffer.Length);
            var before = after - buffer.Length;
            // A write ending exactly on the limit passes. The first half of the test then stops
            // whatever follows, even an empty write, with nothing kept.
            if (before >= _rule.Bytes || after > _rule.Bytes)
            {
                var keep = (int)Math.Max(0, _rule.Bytes - before);
                await _inner.WriteAsync(buffer[..keep], cancellationToken);
                await _inner.FlushAsync(cancellationToken);
                _server.Holding.TrySetResult();
                await _server.Release.Task;
                Dropped = true;
                _context.Abort();
                throw new IOException("held");
            }

            await _inner.WriteAsync(buffer, cancellationToken);
        }
    }
}
