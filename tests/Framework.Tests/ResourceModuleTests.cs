/*
 * Runs ResourceModule against two kinds of content: an editor-simulated folder written by
 * EditorModule, and a Host-mode package whose requests go to a loopback server. The module's
 * Update is registered as the engine's AssetUpdate step, so asynchronous work lands only while
 * frames run. Tests therefore start an operation, pump frames until it is done, and then assert.
 * InitPackage has to finish before the editor tests load or query assets. The scope's folder holds
 * both the engine data and the content, and each test gets its own scope and host.
 */
using System.Collections.Concurrent;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Framework.Tests;

public sealed class ResourceModuleTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly HeadlessHost _host;

    public ResourceModuleTests()
    {
        _host = new HeadlessHost(new EngineOptions { DataPath = _scope.PathOf("data"), LogFileName = null });
    }

    public void Dispose()
    {
        // The host goes first because its data path lies inside the scope's folder.
        _host.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The caller owns the returned module and must dispose it. The folder entry names no
    /// addresses: its files become addressable by file name, so Config/a.json is loaded as "a.json"
    /// and carries the PRELOAD tag.
    /// </summary>
    private ResourceModule EditorModule()
    {
        var source = _scope.PathOf("content");
        Directory.CreateDirectory(Path.Combine(source, "Config"));
        File.WriteAllText(Path.Combine(source, "package.json"), """
            { "package": "DefaultPackage",
              "assets": [ { "address": "Welcome.txt", "file": "Welcome.txt", "kind": "text" } ],
              "folders": [ { "path": "Config", "pattern": "*.json", "kind": "text", "tags": [ "PRELOAD" ] } ] }
            """);
        File.WriteAllText(Path.Combine(source, "Welcome.txt"), "欢迎");
        File.WriteAllText(Path.Combine(source, "Config", "a.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(source, "Config", "b.json"), "{\"b\":2}");
        var module = new ResourceModule(new AssetManager(new AssetManagerOptions { PlayMode = PlayMode.EditorSimulation, EditorContentSource = source }));
        _host.Engine.AddFrameStep(FramePhase.AssetUpdate, module.Update);
        return module;
    }

    // Work runs on the thread pool and lands at a frame's asset step: frames run until it has, within real seconds.
    private void Pump(Func<bool> done) => Assert.True(SpinWait.SpinUntil(() => _host.Step() && done(), TimeSpan.FromSeconds(10)));

    [Fact]
    public void A_text_load_hands_its_callback_an_engine_text_asset_once_and_at_once_when_already_loaded()
    {
        using var module = EditorModule();
        var init = module.InitPackage();
        Pump(() => init.IsDone);
        Assert.Equal(OperationStatus.Succeeded, init.Status);

        var calls = new List<AssetOperationHandle>();
        var first = module.LoadAssetAsync<TextAsset>("Welcome.txt", calls.Add);
        // An asset that is not loaded yet does not call back inside LoadAssetAsync; the call
        // arrives in a later frame.
        Assert.Empty(calls);
        Pump(() => calls.Count > 0);

        var asset = Assert.IsType<TextAsset>(Assert.Single(calls).AssetObject);
        Assert.Equal("Welcome.txt", asset.Name);
        Assert.Equal("欢迎", asset.Text);
        Assert.Equal("Welcome.txt", first.AssetAddress);

        var again = new List<AssetOperationHandle>();
        var second = module.LoadAssetAsync<TextAsset>("Welcome.txt", again.Add);
        // No frame has run since the second request, so a callback already recorded here must have
        // come from inside LoadAssetAsync itself.
        Assert.Same(second, Assert.Single(again));
        Assert.Same(asset, second.AssetObject);
        // Extra frames give a wrongly repeated callback the chance to show up before the count is
        // checked again.
        _host.Run(3);
        Assert.Single(calls);
        first.Release();
        second.Release();
    }

    [Fact]
    public void A_failed_load_still_calls_back_once_without_an_asset_object()
    {
        using var module = EditorModule();
        var init = module.InitPackage();
        Pump(() => init.IsDone);

        var calls = new List<AssetOperationHandle>();
        module.LoadAssetAsync<TextAsset>("NoSuch.dll", calls.Add);
        Pump(() => calls.Count > 0);
        _host.Run(2);

        var handle = Assert.Single(calls);
        Assert.Null(handle.AssetObject);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("NoSuch.dll", handle.LastError);
    }

    [Fact]
    public void Tagged_infos_preload_cache_version_and_current_downloader()
    {
        using var module = EditorModule();
        // Asking for the version before initialization yields an empty string and does not throw.
        Assert.Equal(string.Empty, module.GetPackageVersion(""));
        var init = module.InitPackage("");
        Pump(() => init.IsDone);

        Assert.Equal(["a.json", "b.json"], module.GetAssetInfos("PRELOAD").Select(i => i.Address));
        Assert.NotEmpty(module.GetPackageVersion(""));
        module.PushPreLoadAsset("a.json", "object");
        Assert.True(module.TryGetPreLoadAsset("a.json", out var kept));
        Assert.Equal("object", kept);

        var downloader = module.CreateResourceDownloader();
        Assert.Same(downloader, module.Downloader);
        Assert.Equal(0, downloader.TotalDownloadCount);
        // Arguments are evaluated left to right, so the new downloader exists before the property
        // is read: the latest one created is the current one.
        Assert.Same(module.CreateResourceDownloader(), module.Downloader);
    }

    [Fact]
    public void InitPackage_takes_the_content_servers_and_version_from_the_global_settings_at_that_moment()
    {
        // The server handles requests on its own threads while the test thread drives the engine,
        // hence a concurrent collection.
        var paths = new ConcurrentQueue<string>();
        // Synchronous: this thread runs the engine, whose context only resumes awaits inside frames.
        using var server = LoopbackServer.Start(app => app.Run(context =>
        {
            paths.Enqueue(context.Request.Path.Value ?? string.Empty);
            return context.Response.WriteAsync("2024-07-01");
        }));
        var settings = new GlobalSettings();
        settings.Update.HostServerUrl = server.BaseUrl;
        settings.Update.FallbackHostServerUrl = server.BaseUrl;
        settings.Update.ContentVersion = "v9";
        // The settings come through a delegate, which lets the module read them when InitPackage
        // runs, not when it is constructed.
        using var module = new ResourceModule(
            new AssetManager(new AssetManagerOptions { PlayMode = PlayMode.Host, SandboxFolder = _scope.PathOf("sandbox") }),
            () => settings);
        _host.Engine.AddFrameStep(FramePhase.AssetUpdate, module.Update);

        var init = module.InitPackage();
        // Changed while initialization may still be pending; the requested path must nevertheless
        // contain v9.
        settings.Update.ContentVersion = "changed-after-init";
        Pump(() => init.IsDone);
        var request = module.UpdatePackageVersionAsync(false, 10);
        Pump(() => request.IsDone);

        Assert.Equal(OperationStatus.Succeeded, request.Status);
        Assert.Equal("2024-07-01", request.PackageVersion);
        // Single also proves that initialization sent no request of its own: only the version
        // query reached the server.
        Assert.StartsWith("/Android/DefaultPackage/v9/", Assert.Single(paths));
    }
}
