/*
 * Measures the content tool's `fetch` command against curl on one generated set of files. Set-up
 * writes random files, has the tool make a key pair and build a signed package from them, and
 * starts nginx on the result. Each round then times curl and the fetch in turn, both with eight
 * parallel transfers, and the medians are printed at the end. `Tool` runs the untimed set-up
 * commands, `Time` the measured ones, and both throw on a non-zero exit code, which ends the
 * benchmark. Everything lives in one temp directory named after the process id and deleted at the
 * end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

// `content fetch` of many small files into a fresh sandbox, whole process (start-up, version, manifest, download,
// hashing, renames), beside `curl --parallel --parallel-max 8` fetching the same files, whole process too. Both
// from one nginx on loopback; runs alternate, medians compared.
var commandLine = new BenchCommandLine();
var filesOption = commandLine.WholeNumber("--files", "N", 2000, "random files to build and serve");
var sizeOption = commandLine.WholeNumber("--size", "BYTES", 64 * 1024, "bytes in each file");
var runsOption = commandLine.WholeNumber("--runs", "N", 5, "measured runs of each, after one unmeasured");
var toolOption = commandLine.Path("--content", "DLL", "the build output, no ReadyToRun", "the content tool to run, e.g. /tmp/bench-content/content.dll", mustExist: true);
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var (files, size, runs) = (filesOption.Value, sizeOption.Value, runsOption.Value);
var tool = toolOption.Value ?? BenchProcess.FindBuildOutput("ContentTool", "content.dll");
Console.WriteLine($"content tool: {tool}; {files} files of {size / 1024} KB");
var work = Path.Combine(Path.GetTempPath(), "bench-fetch-" + Environment.ProcessId);
var source = Path.Combine(work, "source", "files");
Directory.CreateDirectory(source);
var nginx = (NginxServer?)null;
try
{
    for (var i = 0; i < files; i++)
    {
        File.WriteAllBytes(Path.Combine(source, $"f{i:D5}.bin"), RandomNumberGenerator.GetBytes(size));
    }

    File.WriteAllText(Path.Combine(work, "source", "package.json"), "{\"package\":\"DefaultPackage\",\"folders\":[{\"path\":\"files\",\"pattern\":\"*.bin\",\"kind\":\"binary\"}]}");
    Tool(tool, "keygen", "--out", Path.Combine(work, "key"));
    // Signs with key.key, the private half of the pair made just above; the fetch below is given
    // key.pub to check against.
    Tool(tool, "build", Path.Combine(work, "source"), "--out", Path.Combine(work, "root"), "--content-version", "1", "--version", "v1", "--signing-key", Path.Combine(work, "key.key"));

    nginx = NginxServer.Start(Path.Combine(work, "root"), work);
    var host = nginx.BaseAddress.AbsoluteUri.TrimEnd('/');
    var folder = Path.Combine(work, "root", "Android", "DefaultPackage", "1");
    // Names come from the built folder, not from the source, because these are what nginx serves.
    var names = Directory.GetFiles(folder, "*.bin").Select(Path.GetFileName).ToArray();
    var config = Path.Combine(work, "curl.cfg");
    // One url line and one output line per file, which curl pairs in order. Outputs are named by
    // index, so the first file lands in curl-out/0.
    File.WriteAllLines(config, names.SelectMany((name, i) => new[] { $"url = {host}/Android/DefaultPackage/1/{name}", $"output = {work}/curl-out/{i}" }));

    var curlTimes = new List<double>();
    var fetchTimes = new List<double>();
    // Counts from 0 to `runs` inclusive: 5 gives six rounds, of which round 0 is dropped.
    for (var run = 0; run <= runs; run++)
    {
        var output = Path.Combine(work, "curl-out");
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }

        // curl is not told to create directories, so the target must exist before it starts.
        Directory.CreateDirectory(output);
        var curl = Time("curl", "-s", "--fail", "--parallel", "--parallel-max", "8", "-K", config);
        var sandbox = Path.Combine(work, "sandbox");
        // Files left by the last round would spare the fetch work, so the sandbox is removed,
        // outside the timed span.
        if (Directory.Exists(sandbox))
        {
            Directory.Delete(sandbox, recursive: true);
        }

        var fetch = Time("dotnet", tool, "fetch", "--sandbox", sandbox, "--host", host, "--content-version", "1", "--trusted-key", Path.Combine(work, "key.pub"), "--concurrency", "8");
        // A zero exit code alone is not enough: a fetch that brought too few files would look fast
        // and spoil the ratio.
        if (Directory.GetFiles(Path.Combine(sandbox, "DefaultPackage", "CacheFiles")).Length != files)
        {
            throw new InvalidOperationException("the fetch did not bring every file");
        }

        if (run == 0)
        {
            continue; // both into the page cache and nginx warm
        }

        curlTimes.Add(curl);
        fetchTimes.Add(fetch);
        Console.WriteLine($"run {run}: content fetch {fetch * 1000,6:0} ms   curl {curl * 1000,6:0} ms   ratio {fetch / curl:0.00}");
    }

    var f = BenchStats.Median(fetchTimes);
    var c = BenchStats.Median(curlTimes);
    Console.WriteLine($"median    content fetch {f * 1000,6:0} ms   curl {c * 1000,6:0} ms   ratio (fetch / curl) {f / c:0.00}   (aim: 1.2 or less)");
}
finally
{
    // The server goes first, since it serves from the directory deleted next. It is null when
    // set-up failed before the start.
    nginx?.Dispose();
    Directory.Delete(work, recursive: true);
}

return 0;

static void Tool(string tool, params string[] arguments)
{
    var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
    info.ArgumentList.Add(tool);
    foreach (var argument in arguments)
    {
        info.ArgumentList.Add(argument);
    }

    using var process = Process.Start(info)!;
    // Drained before waiting, or a child that fills the pipe would block and never exit. Standard
    // error is not redirected, so the tool's messages still reach the console.
    process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"content {arguments[0]} failed ({process.ExitCode})");
    }
}

static double Time(string program, params string[] arguments)
{
    var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var argument in arguments)
    {
        info.ArgumentList.Add(argument);
    }

    // Started before the process, so that its start-up counts.
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(info)!;
    // Read in the background while standard output is drained: reading the two one after the other
    // could deadlock once the child filled the second pipe.
    var stderr = process.StandardError.ReadToEndAsync();
    process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    var seconds = clock.Elapsed.TotalSeconds;
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {stderr.Result}");
    }

    return seconds;
}

