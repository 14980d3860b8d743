/*
 * Runs the content tool's fetch command in a child process against a local fault server, kills it
 * part way, and checks the sandbox it leaves behind. One test walks through fixed stopping points
 * until a run completes; the other draws five random points over 300 small files and then lets a
 * last run finish. Both share the fixture's folders across runs, so what one killed child wrote is
 * what the next one starts from. After a kill the cache is hashed file by file, and at the end a
 * manager opened in this process must find nothing left to download.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace GamePlatform.Assets.Tests;

/// <summary>
/// A separate process brings the sandbox up to date and is killed at many points of the transfer (the server
/// holds its answers at a byte count, then the process is killed). Each next start must be usable, every cached
/// file must be whole, and each run fetches only what the sandbox did not hold complete.
/// </summary>
public sealed class KillDuringUpdateTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Killed_at_any_point_the_next_start_is_usable_and_only_missing_files_are_fetched_again()
    {
        // Eight files of about 300 KB give some 2.4 MB to fetch, so a run held at 600,000 bytes
        // cannot finish them in one go. The differing lengths and seeds keep their contents, and
        // so their hash names, apart.
        for (var i = 0; i < 8; i++)
        {
            _content.WriteSource($"Data/Extra{i}.bin", ContentFixture.Bytes(300_000 + i, seed: 100 + i));
        }

        _content.Build("v3");
        var manifest = _content.ReadManifest("v3");
        var keyFile = Path.Combine(_content.TempPath, "trusted.pub");
        File.WriteAllText(keyFile, TestKeys.TrustedPublic);
        await using var server = await FaultServer.StartAsync(_content.Root);

        // Each run is stopped after this many bytes of its own: first inside the small documents (version, hash,
        // manifest, signature), then every 600 KB of files until a run gets to the end by itself.
        long[] earlyPoints = [2, 40, 300, 1_500, 4_000, 60_000];
        var kills = 0;
        var completed = false;
        for (var run = 0; run < 40 && !completed; run++)
        {
            // Runs 0 to 5 take the early points in turn, and later runs use 600,000.
            // HoldAfterTotalBytes is set after ResetHold and before the child starts, so the point
            // counts only this run's bytes.
            var point = run < earlyPoints.Length ? earlyPoints[run] : 600_000;
            var cachedBefore = CachedFiles();
            server.ResetHold();
            server.HoldAfterTotalBytes = point;
            // The server's request list grows over the whole test; this count marks where the
            // present run's requests begin.
            var requestsBefore = server.Requests.Count;

            using var child = StartFetch(server.BaseAddress, keyFile);
            // Kept in a variable because the result of WhenAny is compared with this very task to
            // tell an ended child from a held one or a timeout.
            var exited = child.WaitForExitAsync();
            var first = await Task.WhenAny(exited, server.Holding.Task, Task.Delay(TimeSpan.FromSeconds(60)));
            if (first == server.Holding.Task)
            {
                child.Kill(entireProcessTree: true);
                // Waits until the process is really gone, so nothing writes to the sandbox while
                // the checks below read it.
                await child.WaitForExitAsync();
                kills++;
            }
            else
            {
                Assert.True(first == exited, $"the fetch neither ended nor reached byte {point}");
                Assert.True(child.ExitCode == 0, $"fetch failed at point {point}: {Output(child)}");
                completed = true;
            }

            // Frees answers the server still holds for the dead child. TrySetResult does no harm
            // when nothing was held, as in the run that completes.
            server.Release.TrySetResult();

            // Only what was not already cached whole is asked for again.
            var asked = server.Requests.Skip(requestsBefore).Select(r => r.File).Where(manifest.ContainsFile).ToList();
            Assert.All(asked, name => Assert.DoesNotContain(name, cachedBefore));
            // With retries set to 0, one run has no reason to ask for a file twice, so a duplicate
            // means two downloads of the same content.
            Assert.Equal(asked.Count, asked.Distinct().Count());

            AssertNextStartIsUsable(point);
        }

        Assert.True(completed);
        // Each run before the completing one ends in a kill, so 12 kills mean the six early points
        // and at least six holds at 600,000 bytes.
        Assert.True(kills >= 12, $"only {kills} kills");
        // A Range header shows that some run resumed a partly fetched file instead of starting it
        // from byte zero.
        Assert.Contains(server.Requests, r => r.Range != null);
        // A file counts as present if it is cached or if v1, the built-in version, lists the same
        // name. Names begin with the content hash, so an equal name means equal content.
        Assert.Equal(manifest.Files.Count, manifest.Files.Count(f => File.Exists(CachePath(f.Name)) || _content.ReadManifest("v1").ContainsFile(f.Name)));
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        Assert.Equal("v3", package.ActiveManifestVersion);
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    [Fact]
    public async Task Killed_at_five_random_points_of_a_few_hundred_files_the_sandbox_ends_complete_and_matching()
    {
        // The seed changes from run to run and is put into the failure messages, so a failing draw
        // can be repeated by setting it here.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        for (var i = 0; i < 300; i++)
        {
            // Sizes run from 1,000 to 20,999 bytes, since Next leaves out its upper bound.
            _content.WriteSource($"Data/Many{i:D3}.bin", ContentFixture.Bytes(1_000 + random.Next(20_000), seed: 1_000 + i));
        }

        _content.Build("v4");
        var manifest = _content.ReadManifest("v4");
        var builtin = _content.ReadManifest("v1");
        var keyFile = Path.Combine(_content.TempPath, "trusted.pub");
        File.WriteAllText(keyFile, TestKeys.TrustedPublic);
        await using var server = await FaultServer.StartAsync(_content.Root);

        var kills = new List<long>();
        for (var run = 0; run < 5; run++)
        {
            // A point somewhere in what is still to come: neither cached nor held in part from a killed run.
            var temp = Path.Combine(_content.Sandbox, ContentFixture.Package, "Temp");
            var held = Directory.Exists(temp) ? Directory.GetFiles(temp).Sum(p => new FileInfo(p).Length) : 0;
            // Counts the bytes still to come: files neither built in nor cached, less what lies in
            // Temp from killed runs and can be resumed.
            var missing = manifest.Files.Where(f => !builtin.ContainsFile(f.Name) && !File.Exists(CachePath(f.Name))).Sum(f => f.Size) - held;
            // Stays within the first nine tenths so that the hold comes before the fetch can end:
            // with 1,000,000 bytes missing, the point lies between 1 and 900,000. Max keeps the
            // bound positive, because NextInt64 throws on a negative one.
            var point = 1 + random.NextInt64(Math.Max(1, missing * 9 / 10));
            server.ResetHold();
            server.HoldAfterTotalBytes = point;
            using var child = StartFetch(server.BaseAddress, keyFile);
            var exited = child.WaitForExitAsync();
            var first = await Task.WhenAny(exited, server.Holding.Task, Task.Delay(TimeSpan.FromSeconds(60)));
            // Three checks tell a failed fetch, one that ended too early and one that hung apart.
            // ExitCode is read only once the child has exited, as it throws on a running process.
            Assert.True(first != exited || child.ExitCode == 0, $"seed {seed}: the fetch failed before byte {point}: {Output(child)}");
            Assert.True(first != exited, $"seed {seed}: the fetch ended before byte {point} of {missing}");
            Assert.True(first == server.Holding.Task, $"seed {seed}: the fetch neither ended nor reached byte {point}");
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
            server.Release.TrySetResult();
            kills.Add(point);
            AssertCacheHoldsOnlyWholeFiles($"seed {seed}, kill at byte {point}");
        }

        // Without a byte limit the last run may go to its end and must fill in whatever the five
        // kills left out.
        server.ResetHold();
        server.HoldAfterTotalBytes = null;
        using (var last = StartFetch(server.BaseAddress, keyFile))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromSeconds(60)), $"seed {seed}: the last fetch did not end");
            Assert.True(last.ExitCode == 0, $"seed {seed}, kills at {string.Join(", ", kills)}: {Output(last)}");
        }

        AssertCacheHoldsOnlyWholeFiles($"seed {seed}, at the end");
        Assert.All(manifest.Files.Where(f => !builtin.ContainsFile(f.Name)), f => Assert.True(File.Exists(CachePath(f.Name)), $"seed {seed}: {f.Name} is missing"));
        using var manager = _content.CreateManager(PlayMode.Host);
        // The host here is a local port with no test server behind it, so v4 has to come from the
        // sandbox alone.
        var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"));
        Assert.Equal("v4", package.ActiveManifestVersion);
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    /// <summary>Every file in the cache has the content its name's hash names: no partial file counts as whole.</summary>
    private void AssertCacheHoldsOnlyWholeFiles(string when)
    {
        // The first 64 characters of a cached name are the lower-case hex SHA-256 of its content,
        // so hashing the bytes again exposes a truncated file. A missing folder passes, since an
        // early kill may come before anything is cached.
        foreach (var path in Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : Array.Empty<string>())
        {
            var name = Path.GetFileName(path);
            Assert.True(name[..64] == Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))), $"{when}: {name} is not whole");
        }
    }

    private void AssertNextStartIsUsable(long point)
    {
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"));
        // Either version is accepted, because the kill may fall before or after the new manifest
        // becomes the active one.
        Assert.Contains(package.ActiveManifestVersion, new[] { "v1", "v3" });
        var load = Pump.Run(manager, package.LoadAssetAsync("A.json"));
        Assert.True(load.Status == OperationStatus.Succeeded, $"after a kill at byte {point}: {load.Error}");

        AssertCacheHoldsOnlyWholeFiles($"after a kill at byte {point}");
    }

    private Process StartFetch(Uri host, string keyFile)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "content.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Passes arguments one by one through ArgumentList, which spares quoting paths with
        // spaces. Zero retries keeps the request count plain, and a concurrency of 3 lets a kill
        // hit several transfers at once.
        foreach (var arg in new[]
        {
            "exec", tool, "fetch", "--sandbox", _content.Sandbox, "--builtin", _content.Builtin, "--host", host.ToString(),
            "--content-version", ContentFixture.ContentVersion, "--trusted-key", keyFile, "--concurrency", "3", "--retries", "0",
        })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;
        // Drain the pipes so the child never blocks on a full one; keep the text for failure messages.
        var output = new System.Text.StringBuilder();
        _outputs[process] = output;
        // The two streams raise their events on pool threads, so both handlers and Output lock the
        // same builder. Data is null at the end of a stream, which only adds an empty line.
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Holds the text of each started child, keyed by the process object; StartFetch adds the entry
    /// before reading begins, so Output can look up any process it returned.
    /// </summary>
    private readonly Dictionary<Process, System.Text.StringBuilder> _outputs = new();

    private string Output(Process process)
    {
        var output = _outputs[process];
        lock (output)
        {
            return output.ToString();
        }
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the running executable
    /// if it is dotnet itself, and otherwise leaves "dotnet" to the search path. A test runner with
    /// its own executable name ends in the last case.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private string CacheFolder => Path.Combine(_content.Sandbox, ContentFixture.Package, "CacheFiles");

    private string CachePath(string name) => Path.Combine(CacheFolder, name);

    /// <summary>
    /// Takes a snapshot of bare file names, compared later with the names asked of the server.
    /// Before the first file is cached the folder may not exist, which gives an empty set.
    /// </summary>
    private HashSet<string> CachedFiles()
        => Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder).Select(p => Path.GetFileName(p)!).ToHashSet() : new HashSet<string>();
}
