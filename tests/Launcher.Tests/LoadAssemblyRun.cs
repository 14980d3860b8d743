using System.Diagnostics;
using System.Reflection;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.ContentTool;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.HotUpdate;

namespace Launcher.Tests;

/// <summary>
/// A headless run that starts at the logic-module loading: a content package of module files (built in, or
/// read in place in editor simulation), a module runtime of its own, the loading procedure and the start
/// procedure, the progress window open, and the progress reports recorded.
/// </summary>
internal sealed class LoadAssemblyRun : IDisposable
{
    private readonly List<IDisposable> _steps = new();
    private readonly List<AssetOperationHandle> _held = new();

    public LoadAssemblyRun(PlayMode playMode, params (string Address, byte[] Bytes)[] modules)
    {
        Harness = new LaunchHarness(playMode: playMode);
        Folder = Path.Combine(Harness.Root, "content");
        var source = Path.Combine(Folder, "source");
        Directory.CreateDirectory(source);
        var assets = new List<string>();
        foreach (var (address, bytes) in modules)
        {
            File.WriteAllBytes(Path.Combine(source, address), bytes);
            assets.Add($$"""{ "address": "{{address}}", "file": "{{address}}", "kind": "text" }""");
        }

        File.WriteAllText(Path.Combine(source, "package.json"), $$"""{ "package": "DefaultPackage", "assets": [ {{string.Join(", ", assets)}} ] }""");
        var builtin = Path.Combine(Folder, "builtin");
        PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = builtin, Builtin = true, Version = "v1" });

        Modules.Resource.Dispose();
        Modules.Resource = new ResourceModule(new AssetManager(new AssetManagerOptions
        {
            PlayMode = playMode,
            BuiltinFolder = builtin,
            EditorContentSource = source,
            SandboxFolder = Path.Combine(Folder, "sandbox"),
        }));
        if (playMode is PlayMode.Offline or PlayMode.EditorSimulation)
        {
            TestContent.InitPackage(() => Harness.Host.Step());
        }

        _steps.Add(Harness.Engine.AddFrameStep(FramePhase.AssetUpdate, Modules.Resource.Update));
        _steps.Add(Harness.Engine.AddFrameStep(FramePhase.Procedure, () =>
        {
            try
            {
                Modules.Procedure.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime);
            }
            catch (Exception ex)
            {
                // What reaches the caller of the state machine's update, as it reaches it.
                Thrown.Add(ex);
            }
        }));

        Runtime = new ModuleRuntime("load-assembly-" + Guid.NewGuid().ToString("N"));
        Procedure = new ProcedureLoadAssembly { Runtime = Runtime };
        Modules.Procedure.Initialize(new GamePlatform.Framework.ProcedureBase[] { Procedure, new ProcedureStartGame() });
        UILoadMgr.Initialize();
        LoadUpdateLogic.Instance.DownProgressAction = Progress.Add;
    }

    public LaunchHarness Harness { get; }

    public string Folder { get; }

    public ModuleRuntime Runtime { get; }

    public ProcedureLoadAssembly Procedure { get; }

    public HotUpdateSetting HotUpdate => Modules.GlobalSettings.HotUpdate;

    public List<float> Progress { get; } = new();

    /// <summary>Exceptions that came out of the state machine's per-frame update.</summary>
    public List<Exception> Thrown { get; } = new();

    public object? Current => Modules.Procedure.CurrentProcedure;

    public IReadOnlyList<string> At(LogLevel level) => Harness.Logs.TextsAt(level);

    /// <summary>Sets the module lists of the hot-update settings.</summary>
    public void Configure(bool enable, string[] logic, string[]? metadata = null, string main = "GameLogic.dll")
    {
        HotUpdate.Enable = enable;
        HotUpdate.LogicModules = [.. logic];
        HotUpdate.MetadataModules = [.. metadata ?? []];
        HotUpdate.MainLogicModule = main;
    }

    /// <summary>Loads these addresses now and keeps them loaded, so later loads of them end inside the load call.</summary>
    public void Preload(params string[] addresses)
    {
        foreach (var address in addresses)
        {
            _held.Add(Modules.Resource.LoadAssetAsync<TextAsset>(address, null));
        }

        Assert.True(RunUntil(() => _held.All(h => h.IsDone)), "the preloads did not end");
    }

    public void Enter() => Modules.Procedure.StartProcedure<ProcedureLoadAssembly>();

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the asset manager's reads real time.</summary>
    public bool RunUntil(Func<bool> condition, double delta = 1.0 / 60.0)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10) || !Harness.Host.Step(delta))
            {
                return condition();
            }

            Thread.Sleep(1);
        }

        return true;
    }

    public bool RunUntilStarted() => RunUntil(() => Current is ProcedureStartGame);

    public T Field<T>(string name) =>
        (T)typeof(ProcedureLoadAssembly).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Procedure)!;

    public Assembly Module(string simpleName) => Runtime.LogicModules.Single(m => m.GetName().Name == simpleName);

    /// <summary>What GameApp.Entrance of a recording fixture module was handed, and how often it was called.</summary>
    public static (object[]? Received, int Calls) Entrance(Assembly module)
    {
        var type = module.GetType("GameApp", throwOnError: true)!;
        return ((object[]?)type.GetField("Received")!.GetValue(null), (int)type.GetField("Calls")!.GetValue(null)!);
    }

    public void Dispose()
    {
        LoadUpdateLogic.Instance.DownProgressAction = null;
        foreach (var handle in _held)
        {
            handle.Release();
        }

        foreach (var step in _steps)
        {
            step.Dispose();
        }

        Harness.Dispose();
    }
}
