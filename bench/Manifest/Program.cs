using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GamePlatform.Assets;

// Reading a manifest of N files (one asset per file, every tenth tagged) in a fresh process: the bytes read,
// their SHA-256 checked against the hash file, the manifest parsed, checked and indexed, one look-up made. Binary
// and JSON each in a process of their own, beside the reference measured in the same processes: a dictionary of
// the same file names filled from strings already in memory.
if (args.Length == 3 && args[0] == "measure")
{
    return Measure(args[1], args[2]);
}

var commandLine = new BenchCommandLine();
var sizesOption = commandLine.Counts("FILES", [100_000, 1_000_000], "manifest sizes to measure, binary and JSON each in a process of its own");
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var sizes = sizesOption.Value;
var work = Path.Combine(Path.GetTempPath(), "bench-manifest-" + Environment.ProcessId);
Directory.CreateDirectory(work);
try
{
    Console.WriteLine("files      format  manifest   read+check+index   RSS after (peak)     managed after   dictionary of the names   ratio (read / dictionary)");
    foreach (var count in sizes)
    {
        var manifest = Make(count);
        foreach (var format in new[] { ManifestFormat.Binary, ManifestFormat.Json })
        {
            var path = Path.Combine(work, $"{count}.{format}");
            byte[] bytes;
            try
            {
                bytes = ManifestCodec.Write(manifest, format);
            }
            catch (ContentFormatException ex)
            {
                Console.WriteLine($"{count,9}  {format,-6}  not written: {ex.Message}");
                continue;
            }

            File.WriteAllBytes(path, bytes);
            File.WriteAllText(path + ".hash", ManifestSigning.Sha256Hex(bytes));
            Console.Write(BenchProcess.RunSelf("measure", path, count.ToString(CultureInfo.InvariantCulture)));
        }
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}

return 0;

static PackageManifest Make(int count)
{
    var files = new ManifestFile[count];
    var assets = new AssetInfo[count];
    string[] ui = ["UI"];
    for (var i = 0; i < count; i++)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(BitConverter.GetBytes(i)));
        files[i] = new ManifestFile(hash + ".bin", 1 + (i % 65536), hash);
        assets[i] = new AssetInfo($"assets/level{i % 100:D2}/item{i:D7}.bytes", ManifestCodec.KindBinary, i % 10 == 0 ? ui : [], files[i].Name);
    }

    return new PackageManifest("BenchPackage", "v1", files, assets);
}

static int Measure(string path, string count)
{
    var clock = Stopwatch.StartNew();
    var (manifest, length) = ReadChecked(path);
    var readMs = clock.Elapsed.TotalMilliseconds;
    // Only what the manifest holds stays: the bytes read are gone, and the heap gives back what it does not use.
    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    var managed = GC.GetTotalMemory(false);
    var peak = Rss("VmHWM:");
    var after = Rss("VmRSS:");
    GC.KeepAlive(manifest);

    // The reference: the names as strings already in memory, put in a dictionary.
    var names = new string[manifest.Files.Count];
    for (var i = 0; i < names.Length; i++)
    {
        names[i] = manifest.Files[i].Name;
    }

    clock.Restart();
    var dictionary = new Dictionary<string, int>(StringComparer.Ordinal);
    for (var i = 0; i < names.Length; i++)
    {
        dictionary[names[i]] = i;
    }

    var dictionaryMs = clock.Elapsed.TotalMilliseconds;
    var format = Path.GetExtension(path).TrimStart('.');
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{count,9}  {format,-6}  {length / 1048576.0,6:0.0} MB  {readMs,10:0.0} ms      {after / 1024.0,6:0} MB ({peak / 1024.0,4:0} MB)  {managed / 1048576.0,8:0.0} MB     {dictionaryMs,10:0.0} ms               {readMs / dictionaryMs,6:0.0}"));
    return 0;
}

[System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
static (PackageManifest Manifest, int Length) ReadChecked(string path)
{
    var bytes = File.ReadAllBytes(path);
    if (ManifestSigning.Sha256Hex(bytes) != File.ReadAllText(path + ".hash"))
    {
        throw new InvalidOperationException("hash mismatch");
    }

    var manifest = ManifestCodec.Read(bytes);
    var last = manifest.Files[manifest.Files.Count - 1].Name;
    if (!manifest.TryGetFile(last, out _) || !manifest.TryGetAsset("assets/level00/item0000000.bytes", out _))
    {
        throw new InvalidOperationException("look-up failed");
    }

    return (manifest, bytes.Length);
}

static long Rss(string key)
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith(key, StringComparison.Ordinal))
        {
            return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
    }

    return 0;
}
