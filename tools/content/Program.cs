/*
 * Runs the content tool's command line: it builds a package version, serves a content root, makes
 * a signing key pair or fetches a package into a sandbox. The top-level statements start warm-up
 * work for a fetch, try the plain fetch reader, and hand anything else to the command tree that
 * ContentCommands.Create puts together. Both routes to a fetch fill a FetchRequest and end in
 * Fetch, which drives the asset manager step by step on the calling thread. Option readers check
 * values by throwing FormatException, and each command's action returns the exit code. Exceptions
 * that get as far as these statements become one line on the error output and exit code 1.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using GamePlatform.Assets;
using GamePlatform.Cli;
using GamePlatform.Common;
using GamePlatform.ContentTool;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

FetchTrace.Mark("main");
// Matches only when the very first argument is exactly "fetch"; other commands and an empty
// command line start no warm-up.
if (args is ["fetch", ..])
{
    // What the last fetch compiled is compiled ahead on a spare core; the HTTP and key code loads on workers
    // while the command line, the key and the package are read.
    JitProfile.Start(AppContext.BaseDirectory, "fetch");
    // Neither task is awaited, so the main path never waits for the warm-up, and a fault stays in
    // its task instead of reaching the catch blocks below.
    _ = Task.Run(HttpService.WarmUpAsync);
    _ = Task.Run(ContentCommands.WarmUpKeys);
}

try
{
    // A plain fetch command line needs no command-line library; anything else gets its help and error texts.
    if (FetchRequest.TryReadPlain(args) is { } fetch)
    {
        return ContentCommands.Fetch(fetch);
    }

    // Awaited inside the try, so that an exception from a running command is caught below and the
    // finally block runs only after the command has ended.
    return await CommandRunner.RunAsync(ContentCommands.Create(), args, ToolOutput.Out, ToolOutput.Error);
}
catch (Exception ex) when (ex is ContentFormatException or IOException or UnauthorizedAccessException)
{
    // These exception types carry a message the user can act on, so the type name is left out,
    // unlike in the general catch below.
    ToolOutput.ErrorLine("content: " + ex.Message);
    return 1;
}
catch (Exception ex)
{
    // Nothing a user did: one line names it, without a stack that would bury it.
    ToolOutput.ErrorLine("content: failed: " + ex.GetType().Name + ": " + ex.Message);
    return 1;
}
finally
{
    // A fetch that saved its profile has stopped it already; any other end throws its recording away.
    JitProfile.Stop(keep: false);
}

/// <summary>The content tool's commands: build, serve, keygen and fetch.</summary>
internal static class ContentCommands
{
    /// <param name="fetch">Runs a fetch the command line asks for; tests read the request instead.</param>
    public static Command Create(Func<FetchRequest, int>? fetch = null)
    {
        var root = CommandRunner.CreateRoot("content", "Builds, serves and fetches content packages.");
        root.Subcommands.Add(BuildCommand());
        root.Subcommands.Add(ServeCommand());
        root.Subcommands.Add(KeyGenCommand());
        // Without a delegate the real Fetch runs. A given one receives the filled request, and its
        // return value becomes the exit code.
        root.Subcommands.Add(FetchCommand(fetch ?? Fetch));
        return root;
    }

    /// <summary>
    /// Declares the build options, each with a reader that checks its text, and an action that
    /// copies the values into a BuildRequest for PackageBuilder.Build.
    /// </summary>
    private static Command BuildCommand()
    {
        var source = ExistingFolder("SOURCE", "content source: a folder with package.json");
        var output = OptionValues.Value<string?>("--out", "ROOT", "content root to write into (with --builtin: the folder of built-in packages)", OptionValues.NonEmpty);
        output.Required = true;
        var package = OptionValues.Value<string?>("--package", "NAME", "package name (default: the one package.json gives)", text => SafeName(text, "Package name"));
        var contentVersion = OptionValues.Value<string?>("--content-version", "V", "content-version folder on the servers (needed unless --builtin)", text => SafeName(text, "Content version"));
        var version = OptionValues.Value<string?>("--version", "X", "package version (default: derived from the content)", text => SafeName(text, "Package version"));
        // The reader imports the key once to prove it usable, so a wrong file is reported before
        // any content is hashed. Only the path is kept; the builder reads the file again.
        var signingKey = OptionValues.Value<string?>("--signing-key", "FILE", "PEM file of the manifest-signing private key (NAME.key from keygen)", PrivateKeyFile);
        // With --builtin the name is still checked but does not become part of the output path.
        var platform = OptionValues.Value<string>("--platform", "NAME", "platform folder", text => SafeName(text, "Platform folder"), () => "Android");
        var files = OptionValues.Repeated("--file", "NAME=PATH", "take a file named in the description from another place (repeatable)", FileOverride);
        var builtin = OptionValues.Flag("--builtin", "write ROOT/NAME/ holding only this version, the package that ships inside the application");
        var command = new Command("build", "Builds a package version from a content source into ROOT/PLATFORM/NAME/V/.")
        {
            source, output, package, contentVersion, version, signingKey, platform, files, builtin,
        };
        command.SetAction(result =>
        {
            // This need depends on another option, so it is checked here and not by marking the
            // option as required. Without --builtin the builder uses the content version as the
            // last folder of the output path.
            if (!result.GetValue(builtin) && result.GetValue(contentVersion) is null)
            {
                throw new UsageException("--content-version is required without --builtin.");
            }

            // The bar goes to the error output, so standard output holds only the result lines.
            var bar = new ProgressBar(ToolOutput.Error);
            // Repeated --file options for one name are grouped first because ToDictionary throws
            // on a duplicate key. The last one wins: "--file a=x --file a=y" takes a from y.
            // Progress is called from several hashing threads at once, which the bar's lock allows
            // for.
            var request = new BuildRequest
            {
                SourceFolder = result.GetRequiredValue(source),
                OutputRoot = result.GetRequiredValue(output)!,
                Package = result.GetValue(package),
                ContentVersion = result.GetValue(contentVersion),
                Version = result.GetValue(version),
                PlatformFolder = result.GetRequiredValue(platform),
                SigningKeyPath = result.GetValue(signingKey),
                Builtin = result.GetValue(builtin),
                FileOverrides = result.GetRequiredValue(files).GroupBy(f => f.Key).ToDictionary(g => g.Key, g => g.Last().Value, StringComparer.Ordinal),
                Progress = bar.Report,
            };
            var watch = Stopwatch.StartNew();
            var built = PackageBuilder.Build(request);
            // Ends the bar's line before anything else is printed, or the warning below would
            // continue on it.
            bar.Finish();
            // An unsigned build only gets a warning; the package is in place by now and the exit
            // code stays 0.
            if (!built.Signed)
            {
                ToolOutput.ErrorLine("content: warning: the manifest is not signed (no --signing-key); launchers refuse it when it is downloaded.");
            }

            ToolOutput.Line($"Built {built.Package} {built.Version} into {built.OutputFolder}");
            // New files are those the builder had to copy. One already in the output folder under
            // the same name and size is not counted, so building unchanged content again reports 0
            // new files.
            ToolOutput.Line($"  {built.AssetCount} assets, {built.FileCount} files, {FormatBytes(built.TotalBytes)}; new: {built.NewFileCount} files, {FormatBytes(built.NewBytes)}; {watch.Elapsed.TotalSeconds:0.00} s");
            ToolOutput.Line($"  manifest SHA-256 {built.ManifestHash}{(built.Signed ? ", signed" : string.Empty)}");
            return 0;
        });
        return command;
    }

    private static Command ServeCommand()
    {
        var root = ExistingFolder("ROOT", "content root to serve");
        var port = OptionValues.Value("--port", "P", "port; 0 picks a free one", OptionValues.WholeNumber(0, 65535), () => 8080);
        // The default is the loopback address, which only this machine can reach; serving other
        // devices takes an explicit --bind.
        var bind = OptionValues.Value("--bind", "ADDRESS", "IP address to listen on", IpAddress, () => "127.0.0.1");
        var quiet = OptionValues.Flag("--quiet", "log no requests");
        var command = new Command("serve", "Serves a content root and update-data documents over HTTP (GET, HEAD, ranges).")
        {
            root, port, bind, quiet,
        };
        command.SetAction(async (result, _) =>
        {
            var folder = result.GetRequiredValue(root);
            var logRequests = !result.GetValue(quiet);
            // The server lives until the action ends: disposing it, once the stop task has
            // completed, is what shuts it down.
            await using var server = await ContentServer.StartAsync(folder, result.GetValue(port), result.GetRequiredValue(bind), app =>
            {
                if (logRequests)
                {
                    app.Use(async (context, next) =>
                    {
                        // The rest of the pipeline runs first, so the logged status code is the
                        // one it set. A request whose handling throws gets no line here.
                        await next(context);
                        ToolOutput.Line($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} {context.Response.StatusCode}{(context.Request.Headers.Range.Count > 0 ? " " + context.Request.Headers.Range : string.Empty)}");
                    });
                }
            });
            // Prints the server's own address, not the option values, because with port 0 the
            // number is not known before the start.
            ToolOutput.Line($"Serving {Path.GetFullPath(folder)} at {server.BaseAddress} (Ctrl+C stops)");
            // Ctrl+C and a service manager's SIGTERM both end the run through the server's orderly shutdown.
            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Runs on a signal-handling thread. The completion source continues asynchronously, so
            // the shutdown does not run inside this handler.
            void Stop(PosixSignalContext context)
            {
                // Suppresses the default action of the signal, which would end the process before
                // the server is disposed.
                context.Cancel = true;
                // The Try form tolerates a second signal that arrives before the registrations are
                // gone; SetResult would throw on it.
                stop.TrySetResult();
            }

            // Declared after the server, so both registrations are disposed before it. A second
            // Ctrl+C during a slow shutdown therefore has its default effect and ends the process.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            await stop.Task;
            return 0;
        });
        return command;
    }

    private static Command KeyGenCommand()
    {
        var output = OptionValues.Value<string?>("--out", "NAME", "writes NAME.key (private, keep it secret) and NAME.pub", OptionValues.NonEmpty);
        output.Required = true;
        var force = OptionValues.Flag("--force", "replace existing key files");
        var command = new Command("keygen", "Makes a manifest-signing key pair and prints the public key as one line for the trusted-key setting.")
        {
            output, force,
        };
        command.SetAction(result =>
        {
            var name = result.GetRequiredValue(output)!;
            // A name ending in a separator, such as "keys/", has an empty file name and would give
            // files called ".key" and ".pub"; an existing folder is refused as well.
            if (Path.GetFileName(name).Length == 0 || Directory.Exists(name))
            {
                throw new UsageException($"--out takes a name for the key files (NAME.key, NAME.pub), not the folder '{name}'.");
            }

            var privatePath = name + ".key";
            var publicPath = name + ".pub";
            // One existing file of the two is enough to refuse, so that without --force a new half
            // never ends up beside an old one.
            if (!result.GetValue(force) && (File.Exists(privatePath) || File.Exists(publicPath)))
            {
                throw new UsageException($"{privatePath} or {publicPath} exists already; --force replaces them.");
            }

            var (privatePem, publicPem) = ManifestSigner.CreateKeyPair();
            // The full path is taken first because a bare name such as "release" has no folder
            // part; it then resolves to the current folder, and creating an existing folder does
            // nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(privatePath))!);
            var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows, hence the check.
            if (!OperatingSystem.IsWindows())
            {
                // Readable by its owner only, from the moment it exists.
                fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            // The braces close and flush the private key file before the public one is written and
            // success is reported.
            using (var stream = new FileStream(privatePath, fileOptions))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(privatePem + "\n");
            }

            File.WriteAllText(publicPath, publicPem + "\n");
            // Imports the public PEM just made, since the one-line setting value is produced from
            // a key object and not from PEM text.
            using var key = ManifestSigning.ImportPublicKey(publicPem);
            ToolOutput.Line($"Wrote {privatePath} (private: keep it out of the application and out of version control) and {publicPath}.");
            ToolOutput.Line("Trusted-key setting value:");
            ToolOutput.Line(ManifestSigning.PublicKeyBase64(key));
            return 0;
        });
        return command;
    }

    private static Command FetchCommand(Func<FetchRequest, int> fetch)
    {
        var command = new Command("fetch", "Brings a package's sandbox up to date the way the launcher does: newest version, manifest, missing files.");
        // Pairs each specification with its parsed option, so that the action can later find the
        // value and the reader that belong together.
        var options = new List<(FetchOption Spec, Option<string?> Option)>();
        foreach (var spec in FetchRequest.Options)
        {
            // Checked here with the same reader that fills the request, so faults are worded before anything runs.
            var option = OptionValues.Value<string?>(spec.Name, spec.ValueName, spec.Description, text =>
            {
                // The request filled here is thrown away: only an exception from the reader
                // matters, and the text itself is kept as the option's value.
                spec.Read(new FetchRequest(), text);
                return text;
            }, spec.Default is { } fallback ? () => fallback : null);
            option.Required = spec.Required;
            command.Options.Add(option);
            options.Add((spec, option));
        }

        command.SetAction(result =>
        {
            var request = new FetchRequest();
            foreach (var (spec, option) in options)
            {
                // An option with neither a given value nor a default yields null and leaves the
                // request's own initial value alone.
                if (result.GetValue(option) is { } text)
                {
                    spec.Read(request, text);
                }
            }

            return fetch(request);
        });
        return command;
    }

    /// <summary>Brings the sandbox up to date; 0, or an exception that names the step that failed.</summary>
    public static int Fetch(FetchRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        FetchTrace.Mark("command line");
        // The same number of seconds serves as the HTTP timeout and is passed to the version and
        // manifest steps below.
        var timeout = TimeSpan.FromSeconds(request.TimeoutSeconds);
        // The trusted key file is read while the options are built, so an unreadable one fails
        // here, before a manager exists.
        var options = new AssetManagerOptions
        {
            PlayMode = PlayMode.Host,
            SandboxFolder = request.Sandbox,
            BuiltinFolder = request.Builtin,
            DefaultPackageName = request.Package,
            MaxConcurrentDownloads = request.Concurrency,
            DownloadRetries = request.Retries,
            RetryDelay = TimeSpan.FromMilliseconds(200),
            HttpTimeout = timeout,
            TrustedPublicKeys = [File.ReadAllText(request.TrustedKey)],
            Log = (level, text) =>
            {
                // Lower levels are dropped, and what remains goes to the error output, apart from
                // the step lines on standard output.
                if (level >= AssetLogLevel.Warning)
                {
                    ToolOutput.ErrorLine($"{level}: {text}");
                }
            },
        };
        using var manager = new AssetManager(options);
        var package = manager.GetOrCreatePackage(string.Empty);
        FetchTrace.Mark("manager");

        // Drives an operation to its end on this thread by calling the manager's Update in turns,
        // and hands the same operation back so the caller can read its result. An operation that
        // ends in any state but success throws with the step's name.
        AssetOperation Wait(AssetOperation operation, string step, Action? eachTurn = null)
        {
            while (true)
            {
                // Runs before the update, so it sees the state the previous turn left and never
                // sees what the last update brought.
                eachTurn?.Invoke();
                manager.Update();
                // The update that ends the operation is the last: waiting after it would only add a full bound.
                if (operation.IsDone)
                {
                    break;
                }

                // Wakes as soon as a result is queued; the bound keeps the progress bar moving.
                manager.WaitForWork(TimeSpan.FromMilliseconds(10));
            }

            if (operation.Status != OperationStatus.Succeeded)
            {
                throw new ContentFormatException($"{step} failed: {operation.Error}");
            }

            return operation;
        }

        // The steps depend on each other: the version request supplies the version the manifest
        // update takes, and the downloader is created only after that update.
        Wait(package.InitializeAsync(request.Host, request.Fallback, request.ContentVersion), "Package initialisation");
        FetchTrace.Mark("initialised");
        // Must be read before the manifest update, which can change the active version.
        ToolOutput.Line($"Active version at start: {package.ActiveManifestVersion}");
        var version = ((RequestPackageVersionOperation)Wait(package.RequestPackageVersionAsync(appendTimeTicks: true, request.TimeoutSeconds), "Version request")).PackageVersion;
        FetchTrace.Mark("version");
        Wait(package.UpdateManifestAsync(version, autoSaveVersion: true, request.TimeoutSeconds), "Manifest update");
        FetchTrace.Mark("manifest");
        var downloader = package.CreateResourceDownloader();
        ToolOutput.Line($"Version {version}: {downloader.TotalDownloadCount} files to download, {FormatBytes(downloader.TotalDownloadBytes)}");
        downloader.BeginDownload();
        // Once a file is in, the path of every step has been compiled: the profile is saved on this thread while
        // the workers download.
        Wait(downloader, "Download", () =>
        {
            // Holds on every turn after the first file, so Stop is called many times in one
            // download; this code relies on repeated calls being harmless.
            if (downloader.CurrentDownloadCount > 0)
            {
                JitProfile.Stop(keep: true);
            }
        });
        // Covers the cases the hook misses: nothing to download, or a first file that arrived only
        // with the last update.
        JitProfile.Stop(keep: true);
        FetchTrace.Mark("download");
        FetchTrace.Write();
        ToolOutput.Line($"Downloaded {downloader.CurrentDownloadCount} files, {FormatBytes(downloader.CurrentDownloadBytes)}");
        return 0;
    }

    /// <summary>
    /// Loads and compiles the key and hash code the fetch needs (reading the trusted key, checking the manifest's
    /// signature and hash) with a throwaway key, so that the real checks find it ready. Never throws.
    /// </summary>
    public static void WarmUpKeys()
    {
        try
        {
            using var signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var data = new byte[32];
            // Base64 text in ASCII bytes is the form ManifestSigner.Sign gives a signature file,
            // apart from its closing line break, so Verify takes the same path as in a real fetch.
            // Its result is ignored.
            var signature = Encoding.ASCII.GetBytes(Convert.ToBase64String(signer.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)));
            using var key = ManifestSigning.ImportPublicKey(signer.ExportSubjectPublicKeyInfoPem());
            ManifestSigning.Verify(data, signature, [key]);
            ManifestSigning.Sha256Hex(data);
        }
        catch (Exception)
        {
            // Only a head start: the real checks do the same work themselves.
        }
    }

    /// <summary>
    /// Makes a positional argument that must name an existing folder. A wrong path is recorded as a
    /// parse error through AddError and is still returned, because the parser has to give back a
    /// value.
    /// </summary>
    private static Argument<string> ExistingFolder(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            var path = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            if (!Directory.Exists(path))
            {
                result.AddError($"{name} '{path}' is not a folder.");
            }

            return path;
        },
    };

    /// <summary>
    /// Like the other readers here, reports a bad value as a FormatException whose message has no
    /// final period.
    /// </summary>
    private static string ExistingFile(string path) =>
        File.Exists(path) ? path : throw new FormatException($"'{path}' is not a file");

    /// <summary>
    /// The searched words occur in both the PKCS#8 and the EC PRIVATE KEY header. A missing file
    /// throws from ExistingFile instead of giving false.
    /// </summary>
    private static bool HoldsPrivateKey(string path) => File.ReadAllText(ExistingFile(path)).Contains("PRIVATE KEY", StringComparison.Ordinal);

    private static string PrivateKeyFile(string path)
    {
        if (!HoldsPrivateKey(path))
        {
            throw new FormatException($"'{path}' holds no private key; signing takes the private half of the pair (NAME.key from keygen)");
        }

        // The text check alone would accept a damaged key or one on another curve; the import
        // refuses both.
        ReadKey(() => ManifestSigner.ImportPrivateKey(File.ReadAllText(path)));
        return path;
    }

    /// <summary>
    /// The mirror image of PrivateKeyFile: a file with a private key is refused by its text first,
    /// then the public key is imported once to prove it readable.
    /// </summary>
    internal static string PublicKeyFile(string path)
    {
        if (HoldsPrivateKey(path))
        {
            throw new FormatException($"'{path}' holds a private key; give the public half (NAME.pub from keygen) and keep the private key off the machines that fetch");
        }

        ReadKey(() => ManifestSigning.ImportPublicKey(File.ReadAllText(path)));
        return path;
    }

    /// <summary>
    /// Takes a delegate so that the import itself runs inside the try. The key is disposed at once,
    /// and only ContentFormatException is translated, without its final period; a file error passes
    /// through unchanged.
    /// </summary>
    private static void ReadKey(Func<IDisposable> import)
    {
        try
        {
            import().Dispose();
        }
        catch (ContentFormatException ex)
        {
            throw new FormatException(ex.Message.TrimEnd('.'), ex);
        }
    }

    /// <summary>
    /// Applies the builder's own name rule while the command line is read, and turns its exception
    /// into the kind the option readers use.
    /// </summary>
    internal static string SafeName(string text, string what)
    {
        try
        {
            return ContentNames.RequireSafeName(text, what);
        }
        catch (ContentFormatException ex)
        {
            throw new FormatException(ex.Message.TrimEnd('.'), ex);
        }
    }

    /// <summary>
    /// The text is passed on as typed. Host names such as localhost are refused, because nothing is
    /// looked up.
    /// </summary>
    private static string IpAddress(string text) =>
        IPAddress.TryParse(text, out _) ? text : throw new FormatException($"takes an IP address such as 127.0.0.1 or ::1, not '{text}'");

    /// <summary>
    /// Splits at the first equals sign, so the path may contain more: "a=b=c" gives the name a and
    /// the path b=c. A missing sign (-1), an empty name (0) and an empty path are refused.
    /// </summary>
    private static KeyValuePair<string, string> FileOverride(string pair)
    {
        var eq = pair.IndexOf('=');
        return eq <= 0 || eq == pair.Length - 1
            ? throw new FormatException($"takes NAME=PATH, not '{pair}'")
            : new KeyValuePair<string, string>(pair[..eq], pair[(eq + 1)..]);
    }

    /// <summary>
    /// Units are powers of 1024, and the floating-point divisors keep the fraction: 1536 gives 1.5
    /// KB. Rounding comes after the unit is chosen, so 1048575 bytes show as 1024.0 KB.
    /// </summary>
    private static string FormatBytes(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => $"{bytes / 1024.0:0.0} KB",
        < 1024L * 1024 * 1024 => $"{bytes / (1024.0 * 1024):0.0} MB",
        _ => $"{bytes / (1024.0 * 1024 * 1024):0.00} GB",
    };
}
