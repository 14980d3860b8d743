using System.Runtime.InteropServices;
using System.Diagnostics;
using GamePlatform.Assets;
using GamePlatform.ContentTool;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

const string Usage = """
    content build SOURCE --out ROOT --package NAME --content-version V [--version X] [--signing-key FILE]
                         [--platform Android] [--file NAME=PATH]... [--builtin]
        Builds a package version from a content source (a folder with package.json) into a content root:
        ROOT/PLATFORM/NAME/V/. With --builtin, writes ROOT/NAME/ holding only this version (the package that
        ships inside the application; --content-version is then not needed). --file takes a file named in the
        description from another place, for example a build output.
    content serve ROOT [--port P] [--bind ADDRESS] [--quiet]
        Serves a content root and update-data documents over HTTP (GET, HEAD, ranges). Binds to 127.0.0.1
        unless --bind says otherwise; port 0 picks a free one.
    content keygen --out NAME [--force]
        Makes a manifest-signing key pair: NAME.key (private, keep it secret) and NAME.pub, and prints the
        public key as one line for the trusted-key setting.
    content fetch --sandbox DIR --host URL [--fallback URL] --content-version V [--package NAME]
                  [--builtin DIR] --trusted-key FILE [--concurrency N] [--retries N] [--timeout SECONDS]
        Brings a package's sandbox up to date the way the launcher does: newest version, manifest, missing files.
    """;

try
{
    if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
    {
        Console.WriteLine(Usage);
        return args.Length == 0 ? 2 : 0;
    }

    var command = args[0];
    var rest = args.Skip(1);
    return command switch
    {
        "build" => Build(new CommandLine(rest, new HashSet<string> { "builtin" })),
        "serve" => await ServeAsync(new CommandLine(rest, new HashSet<string> { "quiet" })),
        "keygen" => KeyGen(new CommandLine(rest, new HashSet<string> { "force" })),
        "fetch" => Fetch(new CommandLine(rest, new HashSet<string>())),
        _ => throw new UsageException($"Unknown command '{command}'."),
    };
}
catch (UsageException ex)
{
    Console.Error.WriteLine("content: " + ex.Message);
    Console.Error.WriteLine();
    Console.Error.WriteLine(Usage);
    return 2;
}
catch (Exception ex) when (ex is ContentFormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content: " + ex.Message);
    return 1;
}

static int Build(CommandLine line)
{
    if (line.Positional.Count != 1)
    {
        throw new UsageException("build takes one content source folder.");
    }

    var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
    foreach (var pair in line.GetAll("file"))
    {
        var eq = pair.IndexOf('=');
        if (eq <= 0 || eq == pair.Length - 1)
        {
            throw new UsageException($"--file takes NAME=PATH, not '{pair}'.");
        }

        overrides[pair[..eq]] = pair[(eq + 1)..];
    }

    var builtin = line.Has("builtin");
    var bar = new ProgressBar(Console.Error);
    var request = new BuildRequest
    {
        SourceFolder = line.Positional[0],
        OutputRoot = line.Require("out"),
        Package = line.Get("package"),
        ContentVersion = builtin ? line.Get("content-version") : line.Require("content-version"),
        Version = line.Get("version"),
        PlatformFolder = line.Get("platform") ?? "Android",
        SigningKeyPath = line.Get("signing-key"),
        Builtin = builtin,
        FileOverrides = overrides,
        Progress = bar.Report,
    };
    line.RejectUnknown();

    var watch = Stopwatch.StartNew();
    var result = PackageBuilder.Build(request);
    bar.Finish();
    if (!result.Signed)
    {
        Console.Error.WriteLine("content: warning: the manifest is not signed (no --signing-key); launchers refuse it when it is downloaded.");
    }

    Console.WriteLine($"Built {result.Package} {result.Version} into {result.OutputFolder}");
    Console.WriteLine($"  {result.AssetCount} assets, {result.FileCount} files, {FormatBytes(result.TotalBytes)}; new: {result.NewFileCount} files, {FormatBytes(result.NewBytes)}; {watch.Elapsed.TotalSeconds:0.00} s");
    Console.WriteLine($"  manifest SHA-256 {result.ManifestHash}{(result.Signed ? ", signed" : string.Empty)}");
    return 0;
}

static async Task<int> ServeAsync(CommandLine line)
{
    if (line.Positional.Count != 1)
    {
        throw new UsageException("serve takes one content root folder.");
    }

    var port = line.GetInt("port", 8080, 0, 65535);
    var bind = line.Get("bind") ?? "127.0.0.1";
    var quiet = line.Has("quiet");
    line.RejectUnknown();

    await using var server = await ContentServer.StartAsync(line.Positional[0], port, bind, app =>
    {
        if (!quiet)
        {
            app.Use(async (context, next) =>
            {
                await next(context);
                Console.WriteLine($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} {context.Response.StatusCode}{(context.Request.Headers.Range.Count > 0 ? " " + context.Request.Headers.Range : string.Empty)}");
            });
        }
    });
    Console.WriteLine($"Serving {Path.GetFullPath(line.Positional[0])} at {server.BaseAddress} (Ctrl+C stops)");
    // Ctrl+C and a service manager's SIGTERM both end the run through the server's orderly shutdown.
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stop.TrySetResult();
    }
    using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    await stop.Task;
    return 0;
}

static int KeyGen(CommandLine line)
{
    var name = line.Require("out");
    var force = line.Has("force");
    line.RejectUnknown();

    var privatePath = name + ".key";
    var publicPath = name + ".pub";
    if (!force && (File.Exists(privatePath) || File.Exists(publicPath)))
    {
        throw new UsageException($"{privatePath} or {publicPath} exists already; --force replaces them.");
    }

    var (privatePem, publicPem) = ManifestSigning.CreateKeyPair();
    var directory = Path.GetDirectoryName(Path.GetFullPath(privatePath))!;
    Directory.CreateDirectory(directory);
    var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
    if (!OperatingSystem.IsWindows())
    {
        // Readable by its owner only, from the moment it exists.
        fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    }

    using (var stream = new FileStream(privatePath, fileOptions))
    using (var writer = new StreamWriter(stream))
    {
        writer.Write(privatePem + "\n");
    }

    File.WriteAllText(publicPath, publicPem + "\n");
    using var key = ManifestSigning.ImportPublicKey(publicPem);
    Console.WriteLine($"Wrote {privatePath} (private: keep it out of the application and out of version control) and {publicPath}.");
    Console.WriteLine("Trusted-key setting value:");
    Console.WriteLine(ManifestSigning.PublicKeyBase64(key));
    return 0;
}

static int Fetch(CommandLine line)
{
    var keyPath = line.Require("trusted-key");
    var options = new AssetManagerOptions
    {
        PlayMode = PlayMode.Host,
        SandboxFolder = line.Require("sandbox"),
        BuiltinFolder = line.Get("builtin"),
        DefaultPackageName = line.Get("package") ?? "DefaultPackage",
        MaxConcurrentDownloads = line.GetInt("concurrency", 8, 1, 256),
        DownloadRetries = line.GetInt("retries", 3, 0, 100),
        RetryDelay = TimeSpan.FromMilliseconds(200),
        HttpTimeout = TimeSpan.FromSeconds(line.GetInt("timeout", 30, 1, 3600)),
        TrustedPublicKeys = new[] { File.ReadAllText(keyPath) },
        Log = (level, text) =>
        {
            if (level >= AssetLogLevel.Warning)
            {
                Console.Error.WriteLine($"{level}: {text}");
            }
        },
    };
    var host = line.Require("host");
    var fallback = line.Get("fallback");
    var contentVersion = line.Require("content-version");
    line.RejectUnknown();

    using var manager = new AssetManager(options);
    var package = manager.GetOrCreatePackage(string.Empty);

    AssetOperation Wait(AssetOperation operation, string step)
    {
        while (!operation.IsDone)
        {
            manager.Update();
            Thread.Sleep(1);
        }

        if (operation.Status != OperationStatus.Succeeded)
        {
            throw new ContentFormatException($"{step} failed: {operation.Error}");
        }

        return operation;
    }

    Wait(package.InitializeAsync(host, fallback, contentVersion), "Package initialisation");
    Console.WriteLine($"Active version at start: {package.ActiveManifestVersion}");
    var version = ((RequestPackageVersionOperation)Wait(package.RequestPackageVersionAsync(appendTimeTicks: true), "Version request")).PackageVersion;
    Wait(package.UpdateManifestAsync(version, autoSaveVersion: true), "Manifest update");
    var downloader = package.CreateResourceDownloader();
    Console.WriteLine($"Version {version}: {downloader.TotalDownloadCount} files to download, {FormatBytes(downloader.TotalDownloadBytes)}");
    downloader.BeginDownload();
    Wait(downloader, "Download");
    Console.WriteLine($"Downloaded {downloader.CurrentDownloadCount} files, {FormatBytes(downloader.CurrentDownloadBytes)}");
    return 0;
}

static string FormatBytes(long bytes) => bytes switch
{
    < 1024 => $"{bytes} bytes",
    < 1024 * 1024 => $"{bytes / 1024.0:0.0} KB",
    < 1024L * 1024 * 1024 => $"{bytes / (1024.0 * 1024):0.0} MB",
    _ => $"{bytes / (1024.0 * 1024 * 1024):0.00} GB",
};
