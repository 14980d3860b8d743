using System.Collections.Concurrent;
using System.Diagnostics;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.ContentTool;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Launcher.Tests;

/// <summary>What the update server does with one request for the update data.</summary>
public enum UpdateDataFault
{
    /// <summary>Drops the connection without an answer.</summary>
    Drop,

    /// <summary>Answers 500.</summary>
    ServerError,

    /// <summary>Answers 200 with an empty body.</summary>
    EmptyBody,

    /// <summary>Answers 200 with the JSON literal null.</summary>
    NullBody,

    /// <summary>Answers 200 with text that is no JSON.</summary>
    Malformed,

    /// <summary>Answers 404.</summary>
    NotFound,

    /// <summary>Answers 204.</summary>
    NoContent,

    /// <summary>Announces a body over the size limit.</summary>
    Oversized,
}

/// <summary>
/// A launch run for the package-initialisation road: the headless harness with a resource module over a real
/// asset manager, a small signed content package (built-in, in a content root and as an editor source), and a
/// loopback server for that root and for the update-data document, with faults on demand. Records the content
/// servers and content version the global settings hold each time the package initialisation starts.
/// </summary>
internal sealed class InitPackageRun : IDisposable
{
    public const string UpdateDataPath = "/update/data.json";
    public const string ServedContentVersion = "cv1";

    // Settings as deployed: servers nobody listens on and another content version, so the document's values show.
    public const string ConfiguredHost = "http://127.0.0.1:9/configured";
    public const string ConfiguredFallback = "http://127.0.0.1:9/configured-fallback";
    public const string ConfiguredContentVersion = "cv0";

    private static readonly Lazy<(string Private, string Public)> SigningKeys = new(ManifestSigner.CreateKeyPair);

    private readonly ConcurrentQueue<UpdateDataFault> _faults = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly List<IDisposable> _steps = new();
    private readonly List<(string Host, string Fallback, string ContentVersion)> _initStarts = new();
    private readonly ContentServer _server;
    private int _updateDataRequests;

    private readonly PlayMode _playMode;
    private readonly bool _window;
    private readonly bool _enableUpdateData;
    private readonly List<Type> _road = new();
    private readonly List<string> _statusLines = new();
    private readonly List<(double Time, int StatusLines)> _entered = new();

    /// <param name="channelData">The built-in "ChannelData" text in place of the app's own.</param>
    public InitPackageRun(PlayMode playMode, bool enableUpdateData = true, bool withBuiltinPackage = true, string? channelData = null, bool window = false)
    {
        _window = window;
        _playMode = playMode;
        _enableUpdateData = enableUpdateData;
        Folder = Path.Combine(Path.GetTempPath(), "init-package-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Folder, "source");
        Builtin = Path.Combine(Folder, "builtin");
        ContentRoot = Path.Combine(Folder, "root");
        WriteSource();
        Directory.CreateDirectory(Builtin);
        var key = Path.Combine(Folder, "signing.key");
        File.WriteAllText(key, SigningKeys.Value.Private);
        PackageBuilder.Build(new BuildRequest { SourceFolder = Source, OutputRoot = ContentRoot, ContentVersion = ServedContentVersion, Version = "v1", SigningKeyPath = key });
        KeyPath = key;
        if (withBuiltinPackage)
        {
            BuildBuiltinPackage();
        }

        // Started before the engine installs its main-thread context, and off this thread.
        _server = Task.Run(() => ContentServer.StartAsync(ContentRoot, configure: app => app.Use(HandleAsync))).GetAwaiter().GetResult();
        ServerUrl = _server.BaseAddress.AbsoluteUri.TrimEnd('/');

        if (channelData != null)
        {
            ResourcesPath = Path.Combine(Folder, "resources");
            LaunchHarness.CopyResources(ResourcesPath, ("ChannelData.json", channelData));
        }

        StartEngine();
    }

    /// <summary>The built-in resources the engine reads; null for the app's own.</summary>
    public string? ResourcesPath { get; }

    /// <summary>A fresh engine and fresh modules over the same sandbox, content and servers.</summary>
    private void StartEngine()
    {
        Harness = new LaunchHarness(resourcesPath: ResourcesPath, window: _window);
        var playMode = _playMode;
        var enableUpdateData = _enableUpdateData;
        var settings = new GlobalSettings { PlayMode = playMode };
        settings.Update.EnableUpdateData = enableUpdateData;
        settings.Update.SetUpdateDataUrl(TargetPlatform.Android, ServerUrl + UpdateDataPath);
        settings.Update.HostServerUrl = ConfiguredHost;
        settings.Update.FallbackHostServerUrl = ConfiguredFallback;
        settings.Update.ContentVersion = ConfiguredContentVersion;
        Modules.GlobalSettings = settings;

        var manager = new AssetManager(new AssetManagerOptions
        {
            PlayMode = playMode,
            BuiltinFolder = Builtin,
            SandboxFolder = Path.Combine(Folder, "sandbox"),
            EditorContentSource = Source,
            TrustedPublicKeys = [SigningKeys.Value.Public],
            RetryDelay = TimeSpan.Zero,
            HttpTimeout = TimeSpan.FromSeconds(10),
        });
        Resource = new ResourceModule(manager, () =>
        {
            var update = Modules.GlobalSettings.Update;
            _initStarts.Add((update.HostServerUrl, update.FallbackHostServerUrl, update.ContentVersion));
            return Modules.GlobalSettings;
        });
        Modules.Resource = Resource;
        _steps.Add(Harness.Engine.AddFrameStep(FramePhase.AssetUpdate, Resource.Update));
        Modules.Event.AddEventListener("RefreshVersion", () => RefreshVersionCount++);
        _statusLines.Clear();
        Modules.Event.AddEventListener<object?>("RefreshUpdateTip", text => _statusLines.Add(text as string ?? string.Empty));
        VersionHolder.UpdateData = null;
        _road.Clear();
        _entered.Clear();
    }

    /// <summary>
    /// Ends this start and makes the next one, as a player closing and opening the game: the sandbox, the content
    /// root and the servers stay, the procedures, modules and log start anew.
    /// </summary>
    public void Restart()
    {
        foreach (var step in _steps)
        {
            step.Dispose();
        }

        _steps.Clear();
        Harness.Dispose();
        StartEngine();
    }

    public LaunchHarness Harness { get; private set; } = null!;

    public ResourceModule Resource { get; private set; } = null!;

    public string Folder { get; }

    public string Source { get; }

    public string Builtin { get; }

    public string ContentRoot { get; }

    public string KeyPath { get; }

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string ServerUrl { get; }

    /// <summary>The same server under another name, to tell the fallback address from the host address.</summary>
    public string ServerUrlByName => ServerUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);

    /// <summary>The update-data document the server answers with when no fault is queued.</summary>
    public string UpdateDataBody { get; set; } = "{}";

    public int UpdateDataRequests => Volatile.Read(ref _updateDataRequests);

    /// <summary>Paths (with query) the server was asked for, in order.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    /// <summary>Settings' host, fallback and content version at each start of the package initialisation.</summary>
    public IReadOnlyList<(string Host, string Fallback, string ContentVersion)> InitStarts => _initStarts;

    public int RefreshVersionCount { get; private set; }

    /// <summary>The procedures this start has entered, in order.</summary>
    public IReadOnlyList<Type> Road => _road;

    /// <summary>Answers for content requests: a status code to answer with, 0 to drop the connection, null to serve.</summary>
    public Func<HttpContext, int?>? ContentFault { get; set; }

    /// <summary>Every status text shown on the open progress window this start, in order.</summary>
    public IReadOnlyList<string> StatusLines => _statusLines;

    /// <summary>Game time of the first entry into <typeparamref name="T"/>.</summary>
    public double EnteredAt<T>() => _entered[_road.IndexOf(typeof(T))].Time;

    /// <summary>The status texts shown before the first entry into <typeparamref name="T"/>.</summary>
    public List<string> StatusLinesBefore<T>() => [.. _statusLines.Take(_entered[_road.IndexOf(typeof(T))].StatusLines)];

    /// <summary>Whether this start has been in <typeparamref name="T"/>.</summary>
    public bool Reached<T>() => _road.Contains(typeof(T));

    public GameMain.ProcedureBase? Current => Modules.Procedure.CurrentProcedure as GameMain.ProcedureBase;

    public UpdateSetting Update => Modules.GlobalSettings.Update;

    public string StatusLine => LaunchHarness.Text(LaunchHarness.ProgressWindow!, "m_textDesc").Text;

    public string? MessageText => LaunchHarness.MessageBox is { } box ? LaunchHarness.Text(box, "m_textInfo").Text : null;

    /// <summary>The next update-data requests fail this way, one fault per request.</summary>
    public void FailNextUpdateData(params UpdateDataFault[] faults)
    {
        foreach (var fault in faults)
        {
            _faults.Enqueue(fault);
        }
    }

    /// <summary>A document of the given values, null ones left out.</summary>
    public static string Document(string? host, string? fallback, string? contentVersion) =>
        JsonRecord.ToJson(new Dictionary<string, object?>
        {
            ["CurrentVersion"] = contentVersion,
            ["ApkVersion"] = 1,
            ["UpdateStyle"] = 1,
            ["UpdateNotice"] = 1,
            ["HostServerURL"] = host,
            ["FallbackHostServerURL"] = fallback,
            ["PackageServerURL"] = "http://127.0.0.1:9/apk/{0}.apk",
        }.Where(pair => pair.Value is not null).ToDictionary());

    public void BuildBuiltinPackage() =>
        PackageBuilder.Build(new BuildRequest { SourceFolder = Source, OutputRoot = Builtin, Builtin = true, SigningKeyPath = KeyPath, Version = "v1" });

    public void Start()
    {
        Harness.StartProcedures();
        var fsm = (StateMachine<IProcedureRunner>)Modules.Procedure.ProcedureMachine!;
        _road.Add(fsm.CurrentState!.GetType());
        _entered.Add((GameTime.Time, _statusLines.Count));
        fsm.StateEntered += state =>
        {
            _road.Add(state.GetType());
            _entered.Add((GameTime.Time, _statusLines.Count));
        };
    }

    /// <summary>
    /// Runs frames of <paramref name="delta"/> game seconds until <paramref name="condition"/> holds, giving
    /// background work (HTTP, file reads) real time between frames; false when it does not hold within a few
    /// seconds. A delta of 0 lets background work end while game-time waits stand still.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double delta = 1.0 / 60.0, int timeoutMilliseconds = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMilliseconds || !Harness.Host.Step(delta))
            {
                return condition();
            }

            if (!condition())
            {
                Thread.Sleep(1);
            }
        }

        return true;
    }

    /// <summary>Runs until the current procedure is <typeparamref name="T"/>.</summary>
    public bool RunUntilIn<T>() => RunUntil(() => Current is T);

    /// <summary>Runs until the message box is open.</summary>
    public bool RunUntilPrompt() => RunUntil(() => LaunchHarness.MessageBox != null);

    /// <summary>Runs frames for a while (more than a second of game time), for checks that something does not happen.</summary>
    public void Idle(int milliseconds = 200)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds && Harness.Host.Step(0.05))
        {
            Thread.Sleep(1);
        }
    }

    public void Click(string path) => Harness.Click(LaunchHarness.MessageBox!, path);

    /// <summary>Publishes a new package version on the content root: the files written into the source, then built.</summary>
    public void Publish(string version, params (string Path, string? Text)[] files)
    {
        foreach (var (relative, text) in files)
        {
            if (text == null)
            {
                File.Delete(System.IO.Path.Combine(Source, relative));
            }
            else
            {
                Write(relative, text);
            }
        }

        PackageBuilder.Build(new BuildRequest { SourceFolder = Source, OutputRoot = ContentRoot, ContentVersion = ServedContentVersion, Version = version, SigningKeyPath = KeyPath });
    }

    /// <summary>The name a file with this text has on the content servers.</summary>
    public static string ContentName(string text, string extension) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text))) + extension;

    public void Dispose()
    {
        foreach (var step in _steps)
        {
            step.Dispose();
        }

        Harness.Dispose();
        VersionHolder.UpdateData = null;
        Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task HandleAsync(HttpContext context, Func<Task> next)
    {
        _requests.Enqueue(context.Request.Path + context.Request.QueryString);
        if (context.Request.Path != UpdateDataPath)
        {
            switch (ContentFault?.Invoke(context))
            {
                case null:
                    await next();
                    break;
                case 0:
                    context.Abort();
                    break;
                case { } status:
                    context.Response.StatusCode = status;
                    break;
            }

            return;
        }

        Interlocked.Increment(ref _updateDataRequests);
        if (!_faults.TryDequeue(out var fault))
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(UpdateDataBody);
            return;
        }

        switch (fault)
        {
            case UpdateDataFault.Drop:
                context.Abort();
                break;
            case UpdateDataFault.ServerError:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                break;
            case UpdateDataFault.EmptyBody:
                context.Response.ContentLength = 0;
                break;
            case UpdateDataFault.NullBody:
                await context.Response.WriteAsync("null");
                break;
            case UpdateDataFault.Malformed:
                await context.Response.WriteAsync("<html>502 Bad Gateway</html>");
                break;
            case UpdateDataFault.NotFound:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                break;
            case UpdateDataFault.NoContent:
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                break;
            case UpdateDataFault.Oversized:
                await WriteOversizedAsync(context.Response);
                break;
        }
    }

    /// <summary>A body one byte over the limit; the client hangs up once it sees the length.</summary>
    private static async Task WriteOversizedAsync(HttpResponse response)
    {
        var left = HttpGet.MaxResponseBytes + 1;
        response.ContentLength = left;
        var chunk = new byte[64 * 1024];
        try
        {
            for (; left > 0; left -= chunk.Length)
            {
                await response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException)
        {
        }
    }

    private void WriteSource()
    {
        Write("package.json", """
            {
              "package": "DefaultPackage",
              "assets": [ { "address": "Welcome.txt", "file": "Text/Welcome.txt", "kind": "text" } ],
              "folders": [ { "path": "Config", "pattern": "*.json", "kind": "text", "tags": [ "PRELOAD" ] } ]
            }
            """);
        Write("Text/Welcome.txt", "欢迎");
        Write("Config/GameConfig.json", "{\"name\":\"sample\"}");
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
