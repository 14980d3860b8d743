/*
 * Measures how fast the resource downloader fetches a generated content package, with curl
 * fetching the same files as the yardstick. RunAsync prepares the package, serves it from this
 * process and runs the two clients one after the other in each round, then prints best, median and
 * peak memory. The downloader runs in a second process of this same program: DownloadChild.Start
 * launches it with the word download, the branch at the top sends it to DownloadChild.Run, and the
 * figures come back as one RESULT line on standard output. Memory figures come from Linux's /proc
 * and from GNU time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using GamePlatform.Assets;
using GamePlatform.ContentTool;

// Download throughput of the resource downloader against curl --parallel at the same concurrency, both from the
// same loopback server in the same run, with the peak memory of each.
// One download in a process of its own, as DownloadChild.Start runs it.
if (args is ["download", var childServer, var childSandbox, var childKey, var childConcurrency])
{
    // The pattern matches exactly five arguments beginning with download. The number needs no
    // friendly error, because DownloadChild.Start wrote it in the same culture.
    return DownloadChild.Run(childServer, childSandbox, childKey, int.Parse(childConcurrency, CultureInfo.InvariantCulture));
}

var commandLine = new BenchCommandLine();
var files = commandLine.WholeNumber("--files", "N", 2000, "files of mixed sizes, 1 KB to 2 MB", max: 1_000_000);
var large = commandLine.WholeNumber("--large", "N", 4, "large files holding a fifth of the total", min: 0, max: 1000);
var megabytes = commandLine.WholeNumber("--megabytes", "MB", 500, "about this much content in all", max: 1_000_000);
var concurrency = commandLine.WholeNumber("--concurrency", "N", 8, "downloads at a time, for both clients", max: 256);
var rounds = commandLine.WholeNumber("--rounds", "N", 3, "rounds of both clients", max: 1000);
var work = commandLine.Path("--work", "DIR", "$TMPDIR/bench-download", "work folder, its build kept for the next run");
var quick = commandLine.Flag("--quick", "200 files, 1 large, 50 MB, one round");
// A non-null result is an exit code that ends the run here; the option values are used only after
// this call.
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

// --quick replaces the file counts, the size and the rounds, even if those were given too;
// --concurrency and --work still count.
return await RunAsync(quick.Value
    ? new BenchOptions(200, 1, 50, concurrency.Value, 1, work.Value)
    : new BenchOptions(files.Value, large.Value, megabytes.Value, concurrency.Value, rounds.Value, work.Value));

static async Task<int> RunAsync(BenchOptions options)
{
    var work = options.WorkFolder ?? Path.Combine(Path.GetTempPath(), "bench-download");
    Console.WriteLine($"Content: {options.Files} files of mixed sizes + {options.LargeFiles} large, about {options.Megabytes} MB; concurrency {options.Concurrency}; {options.Rounds} rounds; work folder {work}");

    var prepared = Content.Prepare(work, options);
    Console.WriteLine($"Prepared {prepared.FileCount} files, {prepared.TotalBytes / 1048576.0:0.0} MB (built in {prepared.BuildSeconds:0.0} s)");

    await using var server = await ContentServer.StartAsync(prepared.Root);
    // Reads every file once before the first round, so that curl, which goes first, does not pay
    // for disk reads that the downloader is then spared.
    Content.WarmPageCache(prepared);

    var curlTimes = new List<double>();
    var ownTimes = new List<double>();
    long curlPeak = 0;
    long ownPeak = 0;
    // Peaks and baseline each keep the largest value of all rounds, while the times are kept one
    // by one for the best and the median.
    long ownBaseline = 0;
    for (var round = 1; round <= options.Rounds; round++)
    {
        var (curlSeconds, curlKb) = Curl.Run(prepared, server.BaseAddress, options.Concurrency, Path.Combine(work, "curl-out"));
        var own = DownloadChild.Start(prepared, server.BaseAddress, options.Concurrency, Path.Combine(work, "sandbox"));
        curlTimes.Add(curlSeconds);
        ownTimes.Add(own.Seconds);
        curlPeak = Math.Max(curlPeak, curlKb);
        ownPeak = Math.Max(ownPeak, own.PeakKb);
        ownBaseline = Math.Max(ownBaseline, own.BaselineKb);
        // The ratio is curl's time over the downloader's, so above 1 means the downloader was
        // faster: 2.0 s against 1.6 s gives 1.25.
        Console.WriteLine($"round {round}: downloader {Rate(prepared.TotalBytes, own.Seconds),8:0.0} MB/s ({own.Seconds:0.000} s)   curl {Rate(prepared.TotalBytes, curlSeconds),8:0.0} MB/s ({curlSeconds:0.000} s)   ratio {curlSeconds / own.Seconds:0.00}");
    }

    var bestOwn = ownTimes.Min();
    var bestCurl = curlTimes.Min();
    Console.WriteLine();
    Console.WriteLine($"best      downloader {Rate(prepared.TotalBytes, bestOwn),8:0.0} MB/s   curl --parallel --parallel-max {options.Concurrency} {Rate(prepared.TotalBytes, bestCurl),8:0.0} MB/s   ratio (downloader / curl) {bestCurl / bestOwn:0.00}");
    Console.WriteLine($"median    downloader {Rate(prepared.TotalBytes, BenchStats.Median(ownTimes)),8:0.0} MB/s   curl {Rate(prepared.TotalBytes, BenchStats.Median(curlTimes)),8:0.0} MB/s   ratio {BenchStats.Median(curlTimes) / BenchStats.Median(ownTimes):0.00}");
    Console.WriteLine($"peak RSS  downloader process {ownPeak / 1024.0:0.0} MB (after start-up and manifest {ownBaseline / 1024.0:0.0} MB, so the download added {(ownPeak - ownBaseline) / 1024.0:0.0} MB for {prepared.TotalBytes / 1048576.0:0} MB fetched)   curl {curlPeak / 1024.0:0.0} MB");
    return 0;
}

// Megabytes here are 1048576 bytes: 524288000 bytes in 2 s is 250 MB/s.
static double Rate(long bytes, double seconds) => bytes / 1048576.0 / seconds;


internal sealed record BenchOptions(int Files, int LargeFiles, int Megabytes, int Concurrency, int Rounds, string? WorkFolder);

/// <summary>
/// What both clients need to fetch the build: the names and total come from its manifest, and
/// PublicKey is the text of the key file's public half.
/// </summary>
internal sealed record PreparedContent(string Root, string VersionFolder, string[] FileNames, long TotalBytes, string PublicKey, double BuildSeconds)
{
    public int FileCount => FileNames.Length;
}

internal static class Content
{
    public const string Package = "BenchPackage";
    public const string ContentVersion = "bench";
    public const string Version = "v1";

    /// <summary>
    /// Makes the source and builds it, or reuses a build of the same figures. Sizes are mixed: most files small,
    /// some medium, a few near 2 MB, and some large ones taking about a fifth of the total.
    /// </summary>
    public static PreparedContent Prepare(string work, BenchOptions options)
    {
        // The figures are part of the marker's name, so a run with other figures finds no marker
        // and builds afresh.
        var marker = Path.Combine(work, $"prepared-{options.Files}-{options.LargeFiles}-{options.Megabytes}.txt");
        var root = Path.Combine(work, "root");
        var source = Path.Combine(work, "source");
        var keyFile = Path.Combine(work, "bench.key");
        var clock = Stopwatch.StartNew();
        if (!File.Exists(marker))
        {
            if (Directory.Exists(work))
            {
                // Clears the whole work folder, older builds and markers included, so --work must
                // name a folder that holds nothing else of value.
                Directory.Delete(work, recursive: true);
            }

            Directory.CreateDirectory(Path.Combine(source, "data"));
            var (privatePem, publicPem) = ManifestSigner.CreateKeyPair();
            File.WriteAllText(keyFile, privatePem);
            File.WriteAllText(keyFile + ".pub", publicPem);
            // The fixed seed gives equal figures the same sizes and bytes on each rebuild.
            var random = new Random(12345);
            var total = options.Megabytes * 1048576L;
            // The zero case avoids a division by zero. With 500 MB and 4 large files, a fifth is
            // 104857600 bytes, so each large file gets 26214400 (25 MB) and the small ones share
            // the other 400 MB.
            var largeSize = options.LargeFiles == 0 ? 0 : total / 5 / options.LargeFiles;
            var smallBudget = total - largeSize * options.LargeFiles;
            var sizes = new long[options.Files];
            double weight = 0;
            for (var i = 0; i < sizes.Length; i++)
            {
                // Log-uniform from 1 KB to 2 MB, then scaled so the small files fill their budget.
                sizes[i] = (long)Math.Pow(2, 10 + random.NextDouble() * 11);
                weight += sizes[i];
            }

            var buffer = new byte[1 << 20];
            for (var i = 0; i < sizes.Length; i++)
            {
                // Scales each drawn size by budget over sum: if the draws add up to twice the
                // budget, each file gets half its draw. The cast rounds down, and the minimum of 1
                // keeps a file from ending up empty.
                WriteRandom(Path.Combine(source, "data", $"f{i:D5}.bin"), Math.Max(1, (long)(sizes[i] * smallBudget / weight)), random, buffer);
            }

            for (var i = 0; i < options.LargeFiles; i++)
            {
                WriteRandom(Path.Combine(source, "data", $"large{i}.bin"), largeSize, random, buffer);
            }

            // With two dollar signs only the doubled braces are filled in; single ones stay as
            // JSON. The path must match the data folder written above.
            File.WriteAllText(Path.Combine(source, PackageDescription.FileName), $$"""{ "package": "{{Package}}", "folders": [ { "path": "data", "kind": "binary" } ] }""");
            PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = root, ContentVersion = ContentVersion, Version = Version, SigningKeyPath = keyFile });
            // Written last, so a build that broke off leaves no marker and is done again from the
            // start.
            File.WriteAllText(marker, "ok");
        }

        var versionFolder = Path.Combine(root, "Android", Package, ContentVersion);
        // Read back from disk after a fresh build as well as a reused one, so both give the same
        // result by the same route. On reuse, BuildSeconds covers little more than this read.
        var manifest = ManifestCodec.Read(File.ReadAllBytes(Path.Combine(versionFolder, ContentNames.ManifestFileName(Package, Version))));
        return new PreparedContent(root, versionFolder, manifest.Files.Select(f => f.Name).ToArray(), manifest.TotalBytes, File.ReadAllText(keyFile + ".pub"), clock.Elapsed.TotalSeconds);
    }

    public static void WarmPageCache(PreparedContent content)
    {
        var buffer = new byte[1 << 20];
        foreach (var name in content.FileNames)
        {
            using var stream = File.OpenRead(Path.Combine(content.VersionFolder, name));
            // The bytes are thrown away; reading them is what brings the file into the system's
            // cache.
            while (stream.Read(buffer) > 0)
            {
            }
        }
    }

    private static void WriteRandom(string path, long size, Random random, byte[] buffer)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        // Writes full buffers and then the rest: 2.5 MB with the 1 MB buffer goes out as 1, 1 and
        // 0.5 MB.
        for (long left = size; left > 0;)
        {
            var chunk = (int)Math.Min(buffer.Length, left);
            random.NextBytes(buffer.AsSpan(0, chunk));
            stream.Write(buffer, 0, chunk);
            left -= chunk;
        }
    }
}

internal static class Curl
{
    /// <summary>curl fetching every file into a fresh folder; wall time and peak RSS (KB, from GNU time).</summary>
    public static (double Seconds, long PeakKb) Run(PreparedContent content, Uri server, int concurrency, string output)
    {
        // The old output is removed before the clock starts, so clearing it does not count towards
        // curl's time.
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }

        Directory.CreateDirectory(output);
        // The list of addresses goes into a file beside the output folder, since thousands of them
        // could exceed the length allowed for a command line.
        var config = Path.Combine(output, "..", "curl.cfg");
        var text = new StringBuilder();
        foreach (var name in content.FileNames)
        {
            // No slash is added after the server address, so it has to end in one. The path
            // repeats the folder layout that Prepare reads the manifest from.
            text.Append("url = \"").Append(server).Append("Android/").Append(Content.Package).Append('/').Append(Content.ContentVersion).Append('/').Append(name).Append("\"\n");
            text.Append("output = \"").Append(Path.Combine(output, name)).Append("\"\n");
        }

        File.WriteAllText(config, text.ToString());
        // Without this tool curl is started directly and its peak is reported as 0.
        var timeTool = File.Exists("/usr/bin/time") ? "/usr/bin/time" : null;
        var info = new ProcessStartInfo(timeTool ?? "curl") { RedirectStandardError = true, UseShellExecute = false };
        if (timeTool != null)
        {
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("PEAKKB %M");
            info.ArgumentList.Add("curl");
        }

        // --fail turns an HTTP error into a non-zero exit code, which is checked below; --silent
        // keeps the progress meter out of the error stream that the peak is read from.
        foreach (var arg in new[] { "--parallel", "--parallel-max", concurrency.ToString(CultureInfo.InvariantCulture), "--silent", "--show-error", "--fail", "-K", config })
        {
            info.ArgumentList.Add(arg);
        }

        // Curl's time includes starting and ending its process.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe while nobody reads would
        // never exit.
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed: " + stderr);
        }

        // The prefix is seven characters long, so "PEAKKB 20480" yields 20480.
        var peak = stderr.Split('\n').Where(l => l.StartsWith("PEAKKB ", StringComparison.Ordinal)).Select(l => long.Parse(l[7..].Trim(), CultureInfo.InvariantCulture)).FirstOrDefault();
        return (seconds, peak);
    }
}

internal static class DownloadChild
{
    public sealed record Result(double Seconds, long PeakKb, long BaselineKb);

    /// <summary>Runs the downloader in a process of its own, so that its peak memory is its own.</summary>
    public static Result Start(PreparedContent content, Uri server, int concurrency, string sandbox)
    {
        // Files left from an earlier round could leave the downloader nothing to fetch, so each
        // round starts with an empty sandbox.
        if (Directory.Exists(sandbox))
        {
            Directory.Delete(sandbox, recursive: true);
        }

        // The key lies next to the sandbox, as sandbox-key.pub, because the sandbox folder has
        // just been removed and is not created again here.
        var keyFile = Path.Combine(sandbox + "-key.pub");
        File.WriteAllText(keyFile, content.PublicKey);
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly as its first argument; the program's own executable does not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(DownloadChild).Assembly.Location);
        }

        // Order and count must match the list pattern at the top of the program, or the child
        // would take them for benchmark options.
        foreach (var arg in new[] { "download", server.ToString(), sandbox, keyFile, concurrency.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Success is judged by the RESULT line, not the exit code. Without one, the child's
        // output, such as its FAILED line, becomes the exception's message.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("The downloader run failed: " + output);
        // "RESULT 1.25 90000 60000" gives 1.25 s, a peak of 90000 KB and a baseline of 60000 KB;
        // Run must print them in this order.
        var parts = line.Split(' ');
        return new Result(double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    public static int Run(string server, string sandbox, string keyFile, int concurrency)
    {
        using var manager = new AssetManager(new AssetManagerOptions
        {
            PlayMode = PlayMode.Host,
            SandboxFolder = sandbox,
            DefaultPackageName = Content.Package,
            MaxConcurrentDownloads = concurrency,
            TrustedPublicKeys = new[] { File.ReadAllText(keyFile) },
            Log = (level, text) =>
            {
                // Warnings go to the error stream, which Start does not redirect, so they show on
                // the console and stay out of the parsed output.
                if (level >= AssetLogLevel.Warning)
                {
                    Console.Error.WriteLine(text);
                }
            },
        });
        var package = manager.GetOrCreatePackage(null);
        Frames(manager, package.InitializeAsync(server, null, Content.ContentVersion));
        // Frames returns only once its operation is done, so initialization has ended before the
        // manifest update begins, and the downloader is created after both.
        var update = Frames(manager, package.UpdateManifestAsync(Content.Version));
        if (update.Status != OperationStatus.Succeeded)
        {
            Console.WriteLine("FAILED " + update.Error);
            return 1;
        }

        var downloader = package.CreateResourceDownloader();
        // Collects start-up garbage first, so that the baseline holds less memory that has nothing
        // to do with the download. Both it and the clock are taken before the download begins.
        GC.Collect();
        var baseline = Memory.ResidentKb();
        var clock = Stopwatch.StartNew();
        downloader.BeginDownload();
        Frames(manager, downloader);
        var seconds = clock.Elapsed.TotalSeconds;
        if (downloader.Status != OperationStatus.Succeeded)
        {
            Console.WriteLine("FAILED " + downloader.Error);
            return 1;
        }

        // The invariant format keeps a decimal point in any culture, as Start's parsing expects.
        // The peak covers the process's whole life, start-up included.
        Console.WriteLine(FormattableString.Invariant($"RESULT {seconds} {Memory.PeakKb()} {baseline}"));
        return 0;
    }

    /// <summary>The engine's loop at 60 frames a second: one update per frame until the operation has ended.</summary>
    private static AssetOperation Frames(AssetManager manager, AssetOperation operation)
    {
        // Frame ends lie on a fixed grid from the start, about 16.7 ms apart. An update that takes
        // 20 ms gets no sleep, and the next frame still ends at 33.3 ms. Completion is noticed
        // only after the sleep, so a measured time can include the rest of the last frame.
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var next = frame;
        while (!operation.IsDone)
        {
            manager.Update();
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }

            next += frame;
        }

        return operation;
    }
}

internal static class Memory
{
    /// <summary>
    /// VmHWM is the highest resident size the process has reached, VmRSS the present one.
    /// </summary>
    public static long PeakKb() => Read("VmHWM:");

    public static long ResidentKb() => Read("VmRSS:");

    private static long Read(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                // The value follows the key after blanks and is followed by its unit: "VmRSS:
                // 61440 kB" gives 61440.
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        // Reached when the status file has no such line; a system without /proc throws earlier, on
        // opening the file.
        return 0;
    }
}
