/*
 * Tests downloads against a server that misbehaves by rule. A test brings the package to a
 * version, adds FaultRules for chosen files, lets Download or Pump run the downloader to its end,
 * then checks status, cache files and the requests the server counted. Rules are added by file
 * name, so the name must be known first, from the fixture or from downloader.Files.
 */
namespace GamePlatform.Assets.Tests;

/// <summary>
/// What a download must hold to whatever the server sends: size limits without a Content-Length, resuming from
/// what the sandbox holds, the downloader's limit on requests in flight, and its end once a file has failed.
/// </summary>
public sealed class TransferLimitTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string PackageFolder => Path.Combine(_content.Sandbox, ContentFixture.Package);

    public enum Oversized
    {
        VersionText,
        ManifestHash,
        ManifestSignature,
        ContentFile,
    }

    [Theory]
    [InlineData(Oversized.VersionText, "larger than 1024 bytes")]
    [InlineData(Oversized.ManifestHash, "larger than 1024 bytes")]
    [InlineData(Oversized.ManifestSignature, "larger than 1024 bytes")]
    [InlineData(Oversized.ContentFile, "sent more than the 5000 bytes")]
    public async Task A_body_without_a_length_is_cut_off_at_its_limit(Oversized what, string expected)
    {
        var small = _content.FileNameOf("v2", "data/Small.bin");
        // The first three are small text files with a fixed limit of 1024 bytes; a content file is
        // limited by its own size, 5000 bytes for Small.bin.
        var file = what switch
        {
            Oversized.VersionText => "DefaultPackage.version",
            Oversized.ManifestHash => "DefaultPackage_v2.hash",
            Oversized.ManifestSignature => "DefaultPackage_v2.sig",
            _ => small,
        };
        var path = Path.Combine(_content.VersionFolder, file);
        // Whole text lines of the right alphabet, so only the size is wrong.
        var filler = what == Oversized.ContentFile ? File.ReadAllBytes(path).Concat(new byte[10]).ToArray() : System.Text.Encoding.ASCII.GetBytes(new string('a', 2000));
        await using var server = await FaultServer.StartAsync(_content.Root);
        // With no length announced, the client can't refuse the body by its header and has to
        // count the bytes as they arrive.
        server.Add(file, new FaultRule(Fault.NoLength));
        using var manager = _content.CreateManager(PlayMode.Host, retries: 0);
        var package = Pump.Init(manager, server.BaseAddress);
        // A content file can be asked for only once the v2 manifest is active. In the other cases
        // the version or manifest request is itself under test, so it must not have run yet.
        if (what == Oversized.ContentFile)
        {
            Pump.UpdateToServerVersion(manager, package);
        }

        // Written only after the set-up above, which needs the right files. Text bodies become
        // 2000 bytes against 1024; the content file becomes 5010 against 5000, its first 5000
        // bytes still right, so just the surplus can be the reason for the failure.
        File.WriteAllBytes(path, filler);
        string? error = what switch
        {
            Oversized.VersionText => Pump.Run(manager, package.RequestPackageVersionAsync(false, 5)).Error,
            Oversized.ContentFile => Download(manager, package).Error,
            _ => Pump.Run(manager, package.UpdateManifestAsync("v2", true, 5)).Error,
        };

        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(PackageFolder, "CacheFiles", small)));
    }

    /// <summary>
    /// Expected requests: a whole, right copy needs none, as checking it is enough; a damaged one
    /// is thrown away and fetched once without a range; a half copy costs one range request, which
    /// is refused, and then one for the whole file.
    /// </summary>
    public enum PartialCopy
    {
        WholeAndRight,
        WholeButDamaged,
        HalfWithRangesRefused,
    }

    [Theory]
    [InlineData(PartialCopy.WholeAndRight, 0, 0)]
    [InlineData(PartialCopy.WholeButDamaged, 1, 0)]
    [InlineData(PartialCopy.HalfWithRangesRefused, 1, 1)]
    public async Task A_partial_file_left_in_the_sandbox_is_checked_resumed_or_started_over(PartialCopy left, int wholeRequests, int rangeRequests)
    {
        var big = _content.FileNameOf("v2", "data/Big.bin");
        var bytes = ContentFixture.Bytes(ContentFixture.BigFileSize, seed: 2);
        await using var server = await FaultServer.StartAsync(_content.Root);
        server.Add(big, new FaultRule(Fault.RefuseRange));
        using var manager = _content.CreateManager(PlayMode.Host, retries: 2);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        // The partial file is put where the downloader looks for it, after the manifest update and
        // before the download begins.
        var part = Path.Combine(PackageFolder, "Temp", big + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(part)!);
        var held = left switch
        {
            PartialCopy.WholeAndRight => bytes,
            PartialCopy.WholeButDamaged => bytes.Select((b, i) => i == 1234 ? (byte)~b : b).ToArray(),
            _ => bytes[..(bytes.Length / 2)],
        };
        // The damaged copy has the right length and a single inverted byte, at index 1234, so its
        // size alone would pass it as complete.
        File.WriteAllBytes(part, held);

        var downloader = Download(manager, package);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PackageFolder, "CacheFiles", big)));
        Assert.False(File.Exists(part));
        var requests = server.Requests.Where(r => r.File == big).ToList();
        Assert.Equal((wholeRequests, rangeRequests), (requests.Count(r => r.Range == null), requests.Count(r => r.Range != null)));
        // Progress must end at exactly the total. Bytes already on disk count, but the half that
        // is given up must be taken off again, or the sum would end half a file too high.
        Assert.Equal(downloader.TotalDownloadBytes, downloader.CurrentDownloadBytes);
    }

    [Fact]
    public async Task The_downloader_never_has_more_requests_in_flight_than_its_limit()
    {
        for (var i = 0; i < 12; i++)
        {
            _content.WriteSource($"Data/Extra{i}.bin", ContentFixture.Bytes(20_000, seed: 100 + i));
        }

        _content.Build("v3");
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host, concurrency: 3);
        var package = Pump.Init(manager, server.BaseAddress);
        Assert.Equal("v3", Pump.UpdateToServerVersion(manager, package));
        var downloader = package.CreateResourceDownloader();
        // The 12 extra files and the 3 that v2 already needed.
        Assert.Equal(15, downloader.TotalDownloadCount);
        // Each answer takes a while, so the workers overlap.
        foreach (var file in downloader.Files)
        {
            server.Add(file.Name, new FaultRule(Fault.Slow, Delay: TimeSpan.FromMilliseconds(100)));
        }

        downloader.BeginDownload();
        Pump.Run(manager, downloader);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        // The upper bound is the limit itself. The lower bound of 2 proves that requests did
        // overlap; a downloader working one file at a time would otherwise pass.
        Assert.InRange(server.MaxInFlight, 2, 3);
    }

    [Fact]
    public async Task Once_a_file_has_failed_for_good_the_other_workers_stop()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // With no retries the 404 is final at once. The timeout of five minutes is far beyond the
        // 15 seconds allowed below, so the held request can't end the test by timing out. Two
        // workers take the first two files, and the third has to wait.
        using var manager = _content.CreateManager(PlayMode.Host, retries: 0, concurrency: 2, timeout: TimeSpan.FromMinutes(5));
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        var files = downloader.Files.Select(f => f.Name).ToArray();
        Assert.Equal(3, files.Length);
        // The first file is refused; the others hang until the test lets them go, which it never does.
        server.Add(files[0], new FaultRule(Fault.Status, Status: 404));
        server.Add(files[1], new FaultRule(Fault.Hold));
        server.Add(files[2], new FaultRule(Fault.Hold));
        var errors = new List<string>();
        downloader.OnDownloadError = (file, _) => errors.Add(file);

        downloader.BeginDownload();
        Pump.Run(manager, downloader, seconds: 15);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        // The held second file is stopped as a consequence, not as a failure of its own, so it
        // must not be reported.
        Assert.Equal([files[0]], errors);
        // The third file was still waiting for a free worker, and none may start it after the
        // failure.
        Assert.Equal(0, server.CountRequests(files[2]));
        // The folder may not exist when no file was ever finished, and GetFiles would throw then.
        Assert.Empty(Directory.Exists(Path.Combine(PackageFolder, "CacheFiles")) ? Directory.GetFiles(Path.Combine(PackageFolder, "CacheFiles")) : []);
    }

    /// <summary>
    /// Returns the downloader once it has ended, whether it succeeded or failed; callers check
    /// Status or Error.
    /// </summary>
    private static ResourceDownloader Download(AssetManager manager, ContentPackage package)
    {
        var downloader = package.CreateResourceDownloader();
        downloader.BeginDownload();
        return Pump.Run(manager, downloader);
    }
}
