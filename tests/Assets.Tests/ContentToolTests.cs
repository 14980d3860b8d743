/*
 * Tests the content tool from two sides. ContentServer, PackageBuilder and the fetch argument
 * readers are called in process, while RunAsync and RunWithIdAsync start content.dll as a child
 * process and hand back its exit code and output. The serve test takes its start settings straight
 * from ToolStart, because it has to act while the process is still running. The exit codes held to
 * are 0 for success, 1 for a fetch that failed and 2 for a usage error. xUnit makes a new instance
 * of the class for each test case, so the temporary folder is not shared between cases.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using GamePlatform.ContentTool;

namespace GamePlatform.Assets.Tests;

/// <summary>The content tool's server and command line.</summary>
public sealed class ContentToolTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task The_server_answers_ranges_and_keeps_hidden_files_and_everything_outside_the_root_unreachable()
    {
        var root = _temp.Sub("root");
        // Each byte equals its own offset, so the body of a range answer shows which offsets were
        // sent.
        File.WriteAllBytes(Path.Combine(root, "file.bin"), Enumerable.Range(0, 256).Select(i => (byte)i).ToArray());
        File.WriteAllText(Path.Combine(root, "Pkg.version"), "v1");
        File.WriteAllText(Path.Combine(root, ".secret"), "hidden");
        File.WriteAllText(Path.Combine(_temp.Path, "outside.txt"), "outside");
        await using var server = await ContentServer.StartAsync(root);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        // IPAddress.Parse throws on a host name, so this also requires the base address to hold a
        // literal IP address.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(server.BaseAddress.Host)));

        using var request = new HttpRequestMessage(HttpMethod.Get, "file.bin");
        // An open range: from offset 250 to the end of 256 bytes leaves the six bytes 250 to 255.
        request.Headers.Range = new RangeHeaderValue(250, null);
        using var partial = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(new byte[] { 250, 251, 252, 253, 254, 255 }, await partial.Content.ReadAsByteArrayAsync());

        // The query must not become part of the file name looked up. The no-cache answer makes
        // caches ask again, without which a client could go on seeing an old version name.
        using var version = await client.GetAsync("Pkg.version?123");
        Assert.Equal("v1", await version.Content.ReadAsStringAsync());
        Assert.Equal("no-cache", version.Headers.CacheControl?.ToString());

        // Uri folds a plain "../" away on the client, so that path arrives as /outside.txt, while
        // the encoded slash in "..%2f" stays in the path that is sent. Status 400 counts as well
        // as 404, because a malformed path may be refused before a file is looked for.
        foreach (var path in new[] { ".secret", "../outside.txt", "%2e%2e/outside.txt", "..%2foutside.txt", "missing.bin" })
        {
            using var response = await client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.NotFound || response.StatusCode == HttpStatusCode.BadRequest, $"{path}: {response.StatusCode}");
        }
    }

    [Fact]
    public async Task The_build_command_prints_a_summary_and_bad_usage_gets_the_usage_text()
    {
        var source = _temp.Sub("source");
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, PackageDescription.FileName), "{ \"assets\": [ { \"address\": \"a.txt\" } ] }");
        var key = TestKeys.WriteTrustedPrivate(_temp.Path);
        var root = Path.Combine(_temp.Path, "root");

        // The description names no package, so the name comes from --package. The output root does
        // not exist yet and the build has to create it. "alpha" is 5 bytes, and in an empty root
        // the one file is also new, which gives both halves of the summary.
        var (code, output) = await RunAsync("build", source, "--out", root, "--package", "Pkg", "--content-version", "cv", "--version", "v7", "--signing-key", key);
        Assert.True(code == 0, output);
        Assert.Contains("Built Pkg v7", output, StringComparison.Ordinal);
        Assert.Contains("1 assets, 1 files, 5 bytes; new: 1 files, 5 bytes", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(root, "Android", "Pkg", "cv", "Pkg_v7.sig")));

        (code, output) = await RunAsync("build", source, "--out", root, "--content-version", "cv", "--pakage", "Pkg");
        // A misspelt option is refused by name, and the usage shown is that of the build command,
        // not of the tool as a whole.
        Assert.Equal(2, code);
        Assert.Contains("Unrecognized command or argument '--pakage'", output, StringComparison.Ordinal);
        Assert.Contains("content build <SOURCE> [options]", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a command line with placeholders for the folders made below, and a part of the
    /// message it must cause. The fetch rows point at port 1 of the loopback address, yet they end
    /// with code 2 and not with the 1 of a failed fetch, so the arguments have to be checked before
    /// the network is used.
    /// </summary>
    [Theory]
    [InlineData("", "Required command was not provided")]
    [InlineData("build", "Required argument missing for command: 'build'")]
    [InlineData("build {source} --out {root}", "--content-version is required without --builtin")]
    [InlineData("build {source} --out {root} --content-version ../cv", "Content version '../cv' is not a safe name")]
    [InlineData("build {temp}/none --out {root} --content-version cv", "is not a folder")]
    [InlineData("build {source} --out {root} --content-version cv --signing-key {temp}/k.pub", "holds no private key")]
    [InlineData("build {source} --out {root} --content-version cv --file a.txt", "takes NAME=PATH")]
    [InlineData("serve {root} --bind localhost", "--bind: takes an IP address")]
    [InlineData("serve {root} --port 70000", "--port: needs a whole number from 0 to 65535")]
    [InlineData("keygen", "Option '--out' is required")]
    [InlineData("keygen --out {temp}/k", "exists already; --force replaces them")]
    [InlineData("keygen --out {temp}/", "not the folder")]
    [InlineData("fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {source}/a.txt", "is not a readable EC public key")]
    [InlineData("fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.key", "holds a private key")]
    [InlineData("fetch --sandbox {temp}/sb --host 127.0.0.1 --content-version cv --trusted-key {temp}/k.pub", "not an http or https address")]
    [InlineData("fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub --timeout 0", "--timeout: needs a whole number")]
    public async Task A_usage_error_names_the_fault_shows_the_usage_and_exits_2(string line, string expected)
    {
        var source = _temp.Sub("source");
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, PackageDescription.FileName), "{ \"assets\": [ { \"address\": \"a.txt\" } ] }");
        var root = _temp.Sub("root");
        var (privatePem, publicPem) = (TestKeys.TrustedPrivate, TestKeys.TrustedPublic);
        // The two key files do double duty: they are the wrong kind of key for the build and fetch
        // rows, and they are the existing pair that "keygen --out {temp}/k" must not replace
        // without --force.
        File.WriteAllText(Path.Combine(_temp.Path, "k.key"), privatePem);
        File.WriteAllText(Path.Combine(_temp.Path, "k.pub"), publicPem);
        // Placeholders are filled in before the split, so the temporary path must contain no
        // space. Dropping empty entries turns the empty line into no arguments at all, where a
        // plain split would pass one empty argument.
        var args = line.Replace("{source}", source, StringComparison.Ordinal).Replace("{root}", root, StringComparison.Ordinal)
            .Replace("{temp}", _temp.Path, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var (code, output) = await RunAsync(args);

        Assert.True(code == 2, output);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        // Stack trace lines begin with this text, so an exception that escapes to the console
        // fails the test even if the expected message is in it.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        // A refused command must leave nothing in the output folder, which the setup created
        // empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    /// <summary>
    /// TryReadPlain is a short cut that returns null for a line it does not take. The second row
    /// shows that the order of options does not matter to it. The rows marked false cover other
    /// spellings (--sandbox=, @, --), a repeated, unknown or missing option, a request for help,
    /// and bad values such as "--retries -1", where the full parser is the one to word the error.
    /// </summary>
    [Theory]
    [InlineData(true, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(true, "fetch --timeout 5 --trusted-key {temp}/k.pub --retries 0 --content-version cv --concurrency 2 --host http://127.0.0.1:1/ --fallback https://127.0.0.2/x --package Pkg --builtin {temp}/bi --sandbox {temp}/sb")]
    [InlineData(true, "fetch --sandbox {temp}/sb --host _http://127.0.0.1:1/_ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox /h --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox /? --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub --help")]
    [InlineData(false, "fetch --sandbox={temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox {temp}/sb --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox @{temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub -- x")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.key")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version ../cv --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub --retries -1")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --trusted-key {temp}/k.pub")]
    [InlineData(false, "fetch --sandbox {temp}/sb --host http://127.0.0.1:1/ --content-version cv --trusted-key {temp}/k.pub --verbose x")]
    public void A_plain_fetch_command_line_reads_as_the_full_parser_reads_it_and_anything_else_goes_to_that_parser(bool plain, string line)
    {
        File.WriteAllText(Path.Combine(_temp.Path, "k.key"), TestKeys.TrustedPrivate);
        File.WriteAllText(Path.Combine(_temp.Path, "k.pub"), TestKeys.TrustedPublic);
        // '_' stands for a space inside a value.
        var args = line.Split(' ').Select(a => a.Replace('_', ' ').Replace("{temp}", _temp.Path, StringComparison.Ordinal)).ToArray();

        var quick = FetchRequest.TryReadPlain(args);
        FetchRequest? parsed = null;
        // The handler stores the request and returns 0, so the full parser runs with no fetch
        // behind it. If the parser rejects the line, the handler is not reached and parsed stays
        // null.
        var code = GamePlatform.Cli.CommandRunner.Run(ContentCommands.Create(request =>
        {
            parsed = request;
            return 0;
        }), args, TextWriter.Null, TextWriter.Null);

        // For a line that is not plain, null is the whole requirement. Some of those lines are
        // valid for the full parser and others are errors, so its exit code is not compared.
        Assert.Equal(plain, quick is not null);
        if (plain)
        {
            Assert.Equal(0, code);
            // The two requests are separate objects, so this rests on FetchRequest comparing by
            // value. An option added to one reader and not to the other shows up here once a plain
            // row uses it.
            Assert.Equal(parsed, quick);
        }
    }

    /// <summary>
    /// A public key given as the signing key makes the build throw, which stands for a failure in
    /// the course of a build. It is tried on a root that does not exist yet and then on one that
    /// already holds v1.
    /// </summary>
    [Fact]
    public void A_build_that_fails_leaves_the_content_root_as_it_was()
    {
        var source = _temp.Sub("source");
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, PackageDescription.FileName), "{ \"assets\": [ { \"address\": \"a.txt\" } ] }");
        var root = Path.Combine(_temp.Path, "root");
        var publicKey = Path.Combine(_temp.Path, "k.pub");
        File.WriteAllText(publicKey, TestKeys.TrustedPublic);
        var request = new BuildRequest { SourceFolder = source, OutputRoot = root, Package = "Pkg", ContentVersion = "cv", SigningKeyPath = publicKey };

        Assert.Throws<ContentFormatException>(() => PackageBuilder.Build(request));
        // With no earlier version there, even the version folder must be absent after the failure.
        Assert.False(Directory.Exists(Path.Combine(root, "Android", "Pkg", "cv")));

        // Into a folder that holds a version already: nothing of the failed one, and no staging folder, is left.
        var first = PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = root, Package = "Pkg", ContentVersion = "cv", Version = "v1" });
        // Sorted because GetFiles promises no order, and the two lists are compared item by item.
        var before = Directory.GetFiles(first.OutputFolder).Order().ToArray();
        // New text gives v2 a file that v1 does not have. With the old text, a leftover file could
        // carry the same name as one of v1 and go unseen.
        File.WriteAllText(Path.Combine(source, "a.txt"), "beta");
        Assert.Throws<ContentFormatException>(() => PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = root, Package = "Pkg", ContentVersion = "cv", Version = "v2", SigningKeyPath = publicKey }));
        Assert.Equal(before, Directory.GetFiles(first.OutputFolder).Order().ToArray());
        // Looks one level higher, at the package folder, which must hold nothing beside the
        // version folder.
        Assert.Equal(["cv"], Directory.GetFileSystemEntries(Path.GetDirectoryName(first.OutputFolder)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task The_serve_command_stops_in_order_on_a_termination_signal()
    {
        // The test sends SIGTERM through the kill command, which Windows lacks, so there it
        // returns early and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = _temp.Sub("served");
        File.WriteAllText(Path.Combine(root, "a.txt"), "alpha");
        // Port 0 lets the system pick a free port, so the address has to be read from the first
        // line of output. That line must appear in spite of --quiet.
        using var process = Process.Start(ToolStart("serve", root, "--port", "0", "--quiet"))!;
        try
        {
            var banner = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? string.Empty;
            var address = banner[(banner.IndexOf(" at ", StringComparison.Ordinal) + 4)..].Split(' ')[0];
            using (var client = new HttpClient { BaseAddress = new Uri(address) })
            {
                Assert.Equal("alpha", await client.GetStringAsync("a.txt"));
            }

            // Sent after the file was fetched, so the server is known to be up. Waiting for kill
            // shows just that the signal went out; the server's own end is awaited below.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            // A process that the signal itself ends reports 128 + 15 = 143, so 0 shows that the
            // command handled the signal and finished by itself.
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Disposing a Process does not end it, so a test that fails midway would leave the
            // server running.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public async Task A_fetch_publishes_what_it_compiled_beside_the_tool_and_the_next_one_replays_it()
    {
        using var content = new ContentFixture();
        var key = Path.Combine(content.TempPath, "trusted.pub");
        File.WriteAllText(key, TestKeys.TrustedPublic);
        await using var server = await ContentServer.StartAsync(content.Root);
        // int.MaxValue serves as the id of a process that is not running. The file is dated an
        // hour back, so that it does not look like the recording of a fetch still under way, and a
        // later fetch has to delete it.
        var abandoned = OwnRecording(int.MaxValue);
        File.WriteAllText(abandoned, "left by a run killed while it wrote");
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));

        var profile = Path.Combine(AppContext.BaseDirectory, "fetch.jitprofile");
        foreach (var sandbox in new[] { "first", "second" })
        {
            // The two seconds of slack allow for file times that are coarser than the clock.
            var started = DateTime.UtcNow.AddSeconds(-2);
            // Each round has a sandbox of its own. With a shared one the second fetch would find
            // its files cached, and the count of downloaded files would not match.
            var (code, output, id) = await RunWithIdAsync("fetch", "--sandbox", Path.Combine(content.TempPath, sandbox), "--host", server.BaseAddress.ToString(),
                "--content-version", ContentFixture.ContentVersion, "--trusted-key", key);

            Assert.True(code == 0, output);
            Assert.Contains($"Downloaded {content.ReadManifest("v2").Files.Count} files", output, StringComparison.Ordinal);
            // The profile under its final name must be there and recent, while the recording that
            // carries the process id must be gone. The folder is the tool's own, not the temporary
            // one, so the profile outlasts the test.
            Assert.True(File.Exists(profile) && File.GetLastWriteTimeUtc(profile) >= started, sandbox);
            Assert.False(File.Exists(OwnRecording(id)), sandbox);
        }

        Assert.False(File.Exists(abandoned));
    }

    [Fact]
    public async Task Fetch_timeout_bounds_the_version_request_too()
    {
        // A server that takes connections and never answers.
        using var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<System.Net.Sockets.Socket>();
        // The sockets are kept in a list so that they are not collected and closed, since a closed
        // connection would be an error at once and not a silence. The loop ends when Stop makes
        // the pending accept throw.
        var accepting = Task.Run(async () =>
        {
            while (true)
            {
                accepted.Add(await silent.AcceptSocketAsync());
            }
        });
        var key = Path.Combine(_temp.Path, "k.pub");
        File.WriteAllText(key, TestKeys.TrustedPublic);
        var host = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        var clock = Stopwatch.StartNew();

        // With --retries 0 a single wait of one second should end the fetch. The 50 seconds limit
        // the test itself if the process hangs.
        var (code, output, id) = await RunWithIdAsync("fetch", "--sandbox", Path.Combine(_temp.Path, "sb"), "--host", host, "--content-version", "cv",
            "--trusted-key", key, "--timeout", "1", "--retries", "0").WaitAsync(TimeSpan.FromSeconds(50));

        Assert.Equal(1, code);
        Assert.Contains("Version request failed", output, StringComparison.Ordinal);
        Assert.False(File.Exists(OwnRecording(id)), "a failed fetch leaves its compile recording");
        // Far above the one second asked for, to leave room for starting a process on a slow
        // machine, yet low enough to show a request that ignores --timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"took {clock.Elapsed}");
        silent.Stop();
    }

    /// <summary>
    /// The dotnet command sets DOTNET_HOST_PATH to its own host, so the child runs on the same
    /// installation; without it, dotnet is looked up on the path. ArgumentList passes each argument
    /// whole, so spaces in folders need no quotes. content.dll has to lie beside the test assembly.
    /// </summary>
    private static ProcessStartInfo ToolStart(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return info;
    }

    private static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var (code, output, _) = await RunWithIdAsync(args);
        return (code, output);
    }

    /// <summary>
    /// Both reads start before the wait. A child that fills a pipe nobody reads would block, and
    /// the wait would not end. The output holds all of stdout and then all of stderr, whatever
    /// order they were written in. The id is returned because the name of a fetch recording
    /// contains it.
    /// </summary>
    private static async Task<(int Code, string Output, int ProcessId)> RunWithIdAsync(params string[] args)
    {
        using var process = Process.Start(ToolStart(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout + await stderr, process.Id);
    }

    /// <summary>The recording a fetch process makes of what it compiled, beside the tool, before it is published.</summary>
    private static string OwnRecording(int processId) => Path.Combine(AppContext.BaseDirectory, $"fetch.{processId}.jitprofile.tmp");
}
