/*
 * Downloads over HTTP with retries, in two forms. GetSmallAsync returns a short document as bytes
 * and starts from nothing on each try; FetchFileAsync fills a caller's download target, which
 * keeps its bytes between tries so that only the rest has to be asked for. Both go through the
 * server folders in order within an attempt and pause only between attempts. FetchFileAsync runs
 * AttemptAsync, which checks the bytes held and sets the deadlines, and that runs TransferAsync,
 * which feeds the answer to the target and the hash side by side. The target's length is what
 * carries over from one try to the next.
 */
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using GamePlatform.Common;

namespace GamePlatform.Assets;

/// <summary>
/// Plain GET and range requests to the content servers, host first and fallback second. Nothing but what any
/// static server or CDN answers is asked for.
/// </summary>
internal sealed class ContentTransfer
{
    private const int BufferSize = 1 << 17;

    /// <summary>
    /// Stays below int.MaxValue milliseconds, which is about 24.8 days.
    /// </summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromDays(24);

    private readonly HttpService _http;
    private readonly AssetManagerOptions _options;
    private readonly AssetLogger _log;

    public ContentTransfer(AssetManagerOptions options, AssetLogger log)
    {
        _options = options;
        _log = log;
        _http = options.Http ?? HttpService.Shared;
    }

    /// <summary>
    /// Fetches a small document (version text, hash, signature, manifest) whole, host then fallback per attempt,
    /// with the retries of a content file; the error names every server tried and why it failed.
    /// <paramref name="timeout"/> bounds the wait for the answer; a body of announced length gets that much more
    /// time as it takes at the minimum rate.
    /// </summary>
    public async Task<byte[]> GetSmallAsync(ContentServers servers, string fileName, long maxBytes, TimeSpan timeout, bool appendTimeTicks, CancellationToken token)
    {
        servers.ThrowIfUnusable();
        var failures = new List<string>();
        // With 2 retries there are 3 attempts, and with two servers up to 6 requests. A negative
        // setting counts as no retries.
        var attempts = Math.Max(0, _options.DownloadRetries) + 1;
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0 && _options.RetryDelay > TimeSpan.Zero)
            {
                await Task.Delay(_options.RetryDelay, _http.Time, token).ConfigureAwait(false);
            }

            // The final error lists the failures of the last attempt alone; those of earlier
            // attempts go to the debug log.
            failures.Clear();
            foreach (var (label, folder) in servers.Folders)
            {
                var uri = ContentServers.FileUri(folder, fileName, appendTimeTicks ? DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
                // The limit in force, kept for the error text: the callback below raises it once
                // the server announces a length.
                var allowed = timeout;
                try
                {
                    return await GetSmallOnceAsync(uri, maxBytes, timeout, length => allowed = Allowance(timeout, length), token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    throw;
                }
                catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or ContentDownloadException)
                {
                    var reason = ErrorText.DescribeTransfer(ex, ex is OperationCanceledException, allowed);
                    failures.Add($"{label} {WithoutQuery(uri)}: {reason}");
                    _log.Debug($"GET {uri} failed (attempt {attempt + 1} of {attempts}): {reason}");
                }
            }
        }

        throw new ContentDownloadException($"Cannot fetch '{fileName}': " + string.Join("; ", failures) + (attempts > 1 ? $" (gave up after {attempts} attempts)." : "."));
    }

    private async Task<byte[]> GetSmallOnceAsync(Uri uri, long maxBytes, TimeSpan timeout, Action<long> announced, CancellationToken token)
    {
        using var answer = _http.StartDeadline(timeout, token);
        using var response = await _http.GetAsync(uri, answer.Token).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new ContentDownloadException(StatusText(response));
        }

        var length = response.Content.Headers.ContentLength;
        // Without an announced length this comparison with null is false, and the limit is
        // enforced while reading instead.
        if (length > maxBytes)
        {
            throw new ContentDownloadException($"the document is larger than {maxBytes} bytes");
        }

        // The body runs on a deadline of its own: the timeout plus its length at the minimum rate.
        using var deadline = length is long known ? _http.StartDeadline(Allowance(timeout, known), token) : null;
        // Without an announced length the first deadline goes on running, so the answer and the
        // body share one timeout.
        var bodyToken = deadline?.Token ?? answer.Token;
        if (length is long size)
        {
            announced(size);
        }

        await using var stream = await response.Content.ReadAsStreamAsync(bodyToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(16384);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk, bodyToken).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    throw new ContentDownloadException($"the document is larger than {maxBytes} bytes");
                }

                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        // A body that was cut short would otherwise pass for a complete document.
        if (length is long expected && expected != buffer.Length)
        {
            throw new ContentDownloadException($"the body ended after {buffer.Length} of {expected} bytes");
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// <paramref name="timeout"/> plus the time <paramref name="bytes"/> take at the minimum rate (no minimum: the
    /// longest wait a timer takes).
    /// </summary>
    private TimeSpan Allowance(TimeSpan timeout, long bytes)
    {
        // A timeout of 10 s and 1,000,000 bytes at 50,000 bytes per second give 10 + 20 = 30 s.
        // With no minimum rate the timeout plays no part.
        var seconds = _options.MinimumBytesPerSecond > 0
            ? timeout.TotalSeconds + ((double)Math.Max(0, bytes) / _options.MinimumBytesPerSecond)
            : LongestWait.TotalSeconds;
        return TimeSpan.FromSeconds(Math.Min(seconds, LongestWait.TotalSeconds));
    }

    /// <summary>
    /// Brings one file into <paramref name="target"/>: host then fallback per attempt, further attempts up to the
    /// configured retries, each resuming by a range request where the bytes held so far allow it. Returns only
    /// when size and SHA-256 match the manifest; throws otherwise.
    /// </summary>
    public async Task FetchFileAsync(ContentServers servers, ManifestFile file, IDownloadTarget target, Action<long>? progress, CancellationToken token)
    {
        servers.ThrowIfUnusable();
        // The highest position reported so far, over all attempts. If one try reaches byte 600 and
        // the next starts over, nothing more is reported until it passes 600; reaching 700 then
        // reports 100. The reported sum thus never exceeds the file size.
        var counted = 0L;
        void Advance(long position)
        {
            if (position > counted)
            {
                progress?.Invoke(position - counted);
                counted = position;
            }
        }

        string? lastFailure = null;
        var attempts = Math.Max(0, _options.DownloadRetries) + 1;
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0 && _options.RetryDelay > TimeSpan.Zero)
            {
                await Task.Delay(_options.RetryDelay, _http.Time, token).ConfigureAwait(false);
            }

            foreach (var (label, folder) in servers.Folders)
            {
                var uri = ContentServers.FileUri(folder, file.Name);
                try
                {
                    await AttemptAsync(uri, file, target, Advance, token).ConfigureAwait(false);
                    // Brings the sum up to the full size when AttemptAsync found the whole file
                    // already held and reported nothing.
                    Advance(file.Size);
                    return;
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    throw;
                }
                catch (ContentDownloadException ex) when (!ex.Retryable)
                {
                    throw;
                }
                catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or ContentDownloadException)
                {
                    lastFailure = $"{label} {uri}: {ErrorText.DescribeTransfer(ex, ex is OperationCanceledException, _options.HttpTimeout)}";
                    _log.Debug($"Download of {file.Name} failed (attempt {attempt + 1} of {attempts}): {lastFailure}");
                }
            }
        }

        throw new ContentDownloadException($"{lastFailure} (gave up after {attempts} attempt{(attempts == 1 ? "" : "s")})");
    }

    private async Task AttemptAsync(Uri uri, ManifestFile file, IDownloadTarget target, Action<long> advance, CancellationToken token)
    {
        var offset = target.Length;
        // More bytes than the manifest names cannot be the beginning of this file, so there is
        // nothing to resume.
        if (offset > file.Size)
        {
            target.Reset();
            offset = 0;
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // A file of size 0 skips this check and is requested without a range.
        if (offset == file.Size && offset > 0)
        {
            // A whole file from an earlier run that was stopped before its rename: check it instead of fetching.
            target.HashExisting(hash);
            // HashMatches also resets the hash, so after a mismatch the same object starts empty
            // for the new download.
            if (HashMatches(hash, file, out _))
            {
                return;
            }

            target.Reset();
            offset = 0;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (offset > 0)
        {
            // The end is left open: with 400 bytes held this asks for everything from offset 400
            // on.
            request.Headers.Range = new RangeHeaderValue(offset, null);
        }

        // Two clocks: the wait for the answer and for each next bytes, and the whole file's deadline, so bytes
        // that trickle in slower than the minimum rate cannot hold a download for ever.
        var allowance = Allowance(_options.HttpTimeout, file.Size - offset);
        using var whole = _http.StartDeadline(allowance, token);
        // Linked to the whole-file deadline, so either clock stops the transfer through this one
        // token.
        using var deadline = _http.StartDeadline(_options.HttpTimeout, whole.Token);
        try
        {
            await TransferAsync(request, offset, file, target, hash, deadline, advance).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (whole.IsExpired)
        {
            throw new ContentDownloadException($"timed out: the file did not arrive within {allowance.TotalSeconds:0.###} s (its {file.Size - offset} bytes at {_options.MinimumBytesPerSecond} bytes per second, after {_options.HttpTimeout.TotalSeconds:0.###} s to answer)");
        }
    }

    private async Task TransferAsync(HttpRequestMessage request, long offset, ManifestFile file, IDownloadTarget target, IncrementalHash hash, RequestDeadline deadline, Action<long> advance)
    {
        using var response = await _http.SendAsync(request, deadline.Token).ConfigureAwait(false);

        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // With the target empty, the next try sends no range and asks for the full file.
            target.Reset();
            throw new ContentDownloadException($"the server refused the range from byte {offset} (416); starting over");
        }

        if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            // The answer does not fit if no range was asked for, if it starts at another byte, or
            // if its total size differs from the manifest's. Joining such bytes to those held
            // would give a broken file.
            if (offset == 0 || range?.From != offset || (range.Length is long whole && whole != file.Size))
            {
                target.Reset();
                throw new ContentDownloadException($"the server answered with a range that does not fit ({range}); starting over");
            }

            // The hash must cover the file from its first byte, so the bytes held go in before new
            // ones are appended.
            target.HashExisting(hash);
            advance(offset);
        }
        else if (response.StatusCode == HttpStatusCode.OK)
        {
            if (offset > 0)
            {
                // The server ignores ranges: the whole file comes again.
                target.Reset();
                offset = 0;
            }
        }
        else
        {
            throw new ContentDownloadException(StatusText(response));
        }

        // For a file of 1000 bytes with 400 held, the body must announce 600. This comes before
        // the first write, so a mismatch leaves the target as it was.
        if (response.Content.Headers.ContentLength is long length && offset + length != file.Size)
        {
            throw new ContentDownloadException($"the server offers {offset + length} bytes but the manifest names {file.Size}");
        }

        await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            var position = offset;
            while (true)
            {
                // Restarted before each read, so this timeout limits a pause between bytes and not
                // the length of the transfer.
                deadline.Restart();
                var read = await stream.ReadAsync(buffer.AsMemory(0, BufferSize), deadline.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                // Tested before the write, so the target never receives bytes beyond the
                // manifest's size; MemoryDownloadTarget, for one, has a buffer of fixed length.
                if (position + read > file.Size)
                {
                    target.Reset();
                    throw new ContentDownloadException($"the server sent more than the {file.Size} bytes the manifest names");
                }

                target.Write(buffer.AsSpan(0, read), position);
                hash.AppendData(buffer, 0, read);
                position += read;
                advance(position);
            }

            if (position != file.Size)
            {
                // What arrived is kept: the next attempt asks for the rest.
                throw new ContentDownloadException($"the body ended after {position} of {file.Size} bytes");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        if (!HashMatches(hash, file, out var actual))
        {
            // The length is right but the content is wrong, so there is no rest to ask for and the
            // next try begins at zero.
            target.Reset();
            throw new ContentDownloadException($"the SHA-256 of the file is {actual}, the manifest names {file.Hash}; the file is not used");
        }
    }

    /// <summary>
    /// Finishes the hash and resets it for reuse. The comparison is ordinal against lowercase hex
    /// digits, so a manifest hash written in capitals does not match.
    /// </summary>
    private static bool HashMatches(IncrementalHash hash, ManifestFile file, out string actual)
    {
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        actual = Convert.ToHexStringLower(digest);
        return string.Equals(actual, file.Hash, StringComparison.Ordinal);
    }

    private static string StatusText(HttpResponseMessage response)
        => $"HTTP {(int)response.StatusCode} ({response.ReasonPhrase ?? response.StatusCode.ToString()})";

    /// <summary>
    /// Leaves out the time ticks that GetSmallAsync may append, which differ from request to
    /// request.
    /// </summary>
    private static string WithoutQuery(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
