using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GamePlatform.Assets;

// Creating a resource downloader on the main thread over manifests of 10,000 and 100,000 files, half of them
// cached in the sandbox, beside a floor measured in the same run: one dictionary probe per file and nothing else.
const string Package = "BenchPackage";

// One manifest size in a process of its own, as RunAll starts it.
if (args is ["measure", var measured])
{
    return Measure(int.Parse(measured, CultureInfo.InvariantCulture));
}

var commandLine = new BenchCommandLine();
var counts = commandLine.Counts("FILES", [10_000, 100_000], "manifest sizes to measure, a process each", min: 2, max: 10_000_000);
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

return RunAll(counts.Value);

static int RunAll(int[] sizes)
{
    Console.WriteLine("files     create: min / median / max ms   floor: median ms   ratio   peak RSS    (aim: under 50 ms at 100,000)");
    foreach (var count in sizes)
    {
        // A process per size, so that each peak memory figure is its own.
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        info.ArgumentList.Add("measure");
        info.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(info)!;
        Console.Write(process.StandardOutput.ReadToEnd());
        process.WaitForExit();
    }

    return 0;
}

static int Measure(int count)
{
    var work = Path.Combine(Path.GetTempPath(), $"bench-create-{count}-{Environment.ProcessId}");
    try
    {
        var keyPem = Prepare(work, count);
        using var manager = new AssetManager(new AssetManagerOptions
        {
            PlayMode = PlayMode.Host,
            SandboxFolder = work,
            DefaultPackageName = Package,
            TrustedPublicKeys = new[] { keyPem },
        });
        var package = manager.GetOrCreatePackage(null);
        var clock = Stopwatch.StartNew();
        var init = package.InitializeAsync("http://127.0.0.1:1/", null, "bench");
        while (!init.IsDone)
        {
            manager.Update();
            Thread.Sleep(1);
        }

        var initMs = clock.Elapsed.TotalMilliseconds;
        if (init.Status != OperationStatus.Succeeded || package.ActiveManifest!.Files.Count != count)
        {
            Console.WriteLine($"{count}: initialisation failed: {init.Error}");
            return 1;
        }

        var create = new List<double>();
        var floor = new List<double>();
        var expected = count - count / 2;
        for (var round = 0; round < 25; round++)
        {
            clock.Restart();
            var downloader = package.CreateResourceDownloader();
            create.Add(clock.Elapsed.TotalMilliseconds);
            if (downloader.TotalDownloadCount != expected)
            {
                Console.WriteLine($"{count}: expected {expected} files to download, got {downloader.TotalDownloadCount}");
                return 1;
            }

            floor.Add(Floor(package.ActiveManifest, count));
        }

        create.Sort();
        floor.Sort();
        var median = create[create.Count / 2];
        var floorMedian = floor[floor.Count / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"{count,7}   {create[0],8:0.00} / {median,6:0.00} / {create[^1],6:0.00}            {floorMedian,6:0.00}        {median / floorMedian,5:0.000}   {PeakKb() / 1024.0,6:0.0} MB   (initialisation {initMs:0} ms, first call {create.Max():0.00} ms)"));
        return 0;
    }
    finally
    {
        Directory.Delete(work, recursive: true);
    }
}

// The least any implementation does: one dictionary probe per manifest file, collecting the misses.
static double Floor(PackageManifest manifest, int count)
{
    var cached = FloorIndex ??= manifest.Files.Where((_, i) => i % 2 == 0).ToDictionary(f => f.Name, f => f.Size, StringComparer.Ordinal);
    var clock = Stopwatch.StartNew();
    var missing = new List<ManifestFile>();
    foreach (var file in manifest.Files)
    {
        if (!cached.TryGetValue(file.Name, out var size) || size != file.Size)
        {
            missing.Add(file);
        }
    }

    var elapsed = clock.Elapsed.TotalMilliseconds;
    GC.KeepAlive(missing);
    return elapsed;
}

// A signed manifest of COUNT files saved in the sandbox as the version to load, every other file cached
// (sparse files of the right size: the downloader looks at sizes, loads look at contents).
static string Prepare(string work, int count)
{
    var files = new List<ManifestFile>(count);
    var assets = new List<AssetInfo>(count);
    var tags = new[] { "BULK" };
    for (var i = 0; i < count; i++)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(BitConverter.GetBytes(i)));
        var name = hash + ".bin";
        files.Add(new ManifestFile(name, 1 + (i % 4096), hash));
        assets.Add(new AssetInfo($"assets/{i:D6}", ManifestCodec.KindBinary, tags, name));
    }

    var manifest = new PackageManifest(Package, "v1", files, assets);
    var bytes = ManifestCodec.Write(manifest);
    // A throwaway key: the benchmark signs its own manifest the way the content tool does.
    using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    var publicPem = key.ExportSubjectPublicKeyInfoPem();
    var root = Path.Combine(work, Package);
    Directory.CreateDirectory(Path.Combine(root, "Manifests"));
    Directory.CreateDirectory(Path.Combine(root, "CacheFiles"));
    File.WriteAllBytes(Path.Combine(root, "Manifests", ContentNames.ManifestFileName(Package, "v1")), bytes);
    File.WriteAllText(Path.Combine(root, "Manifests", ContentNames.ManifestSignatureFileName(Package, "v1")), Convert.ToBase64String(key.SignData(bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n");
    File.WriteAllText(Path.Combine(root, "PackageVersion"), "v1", Encoding.UTF8);
    for (var i = 0; i < manifest.Files.Count; i += 2)
    {
        using var stream = File.Create(Path.Combine(root, "CacheFiles", manifest.Files[i].Name));
        stream.SetLength(manifest.Files[i].Size);
    }

    return publicPem;
}

static long PeakKb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
        {
            return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
    }

    return 0;
}

internal static partial class Program
{
    private static Dictionary<string, long>? FloorIndex { get; set; }
}
