/*
 * Exercises loading through a package without any server, mostly in offline mode and partly in
 * editor simulation. Tests create a manager from the fixture, initialise a package and then pump
 * the manager, because operations and callbacks that are not already finished advance on its
 * updates. Handles to one address share a loaded asset, so several tests compare object identity
 * or IsDone to see whether a second read took place. Others damage or move the built-in files and
 * restore them, to show that a failure does not stick.
 */
using GamePlatform.Tasks;

namespace GamePlatform.Assets.Tests;

/// <summary>Loads, callbacks, tags and the preload cache in the play modes that need no server.</summary>
public sealed class LoadTests : IDisposable
{
    /// <summary>
    /// Only v1 is needed here, so the fixture skips building v2. xUnit makes a new instance for
    /// each test case, so files changed by one case do not reach another.
    /// </summary>
    private readonly ContentFixture _content = new(buildV2: false);

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(PlayMode.Offline)]
    [InlineData(PlayMode.EditorSimulation)]
    public void Tagged_assets_come_in_a_stable_order_and_load_as_text_and_bytes(PlayMode mode)
    {
        using var manager = _content.CreateManager(mode);
        var package = Pump.Init(manager);

        // The expected arrays fix the order as well as the content, since Equal compares sequences
        // position by position. A tag that no asset carries gives an empty result, not an error.
        Assert.Equal(new[] { "A.json", "B.json", "C.json" }, package.GetAssetInfos("PRELOAD").Select(a => a.Address));
        Assert.Equal(new[] { "Hello" }, package.GetAssetInfos("GREETING").Select(a => a.Address));
        Assert.Empty(package.GetAssetInfos("NOTHING"));

        var hello = Pump.Run(manager, package.LoadAssetAsync("Hello"));
        // The text mixes Chinese and Latin characters, so a wrong decoding of the bytes would
        // show.
        Assert.Equal("你好 hello", hello.AssetObject!.Text);
        Assert.Equal("Hello", hello.AssetObject.Name);
        var blob = Pump.Run(manager, package.LoadAssetAsync("data/Blob.bin"));
        Assert.Equal(ContentFixture.Bytes(200_000, seed: 1), blob.AssetObject!.Bytes);
        Assert.Equal("binary", blob.AssetObject.Kind);
    }

    [Fact]
    public void Editor_simulation_reads_the_source_as_it_is_now()
    {
        using var manager = _content.CreateManager(PlayMode.EditorSimulation);
        var package = Pump.Init(manager);
        // Written after initialisation but before the load, so the new text can only appear if the
        // file is read at load time and not captured when the package started.
        _content.WriteSource("Config/A.json", "{\"a\":\"edited\"}");

        Assert.Equal("{\"a\":\"edited\"}", Pump.Run(manager, package.LoadAssetAsync("A.json")).AssetObject!.Text);
        Assert.Equal("Simulate", package.ActiveManifestVersion);
    }

    [Fact]
    public void A_cancelled_load_ends_its_own_handle_and_a_shared_load_goes_on_for_the_others()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);
        // Cancelled before the read can end, so the cancellation is queued first.
        var cancelled = package.LoadAssetAsync("data/Blob.bin", new CancellationToken(canceled: true));
        // Asks for the same address without a token. It must still succeed with the full 200,000
        // bytes, which shows that cancelling ends one handle and not the read behind it.
        var other = package.LoadAssetAsync("data/Blob.bin");
        Pump.Run(manager, cancelled);
        Pump.Run(manager, other);

        Assert.Equal(OperationStatus.Failed, cancelled.Status);
        Assert.Equal("The load of 'data/Blob.bin' was cancelled.", cancelled.Error);
        Assert.Equal(OperationStatus.Succeeded, other.Status);
        Assert.Equal(ContentFixture.Bytes(200_000, seed: 1), other.AssetObject!.Bytes);
    }

    [Fact]
    public void An_operation_whose_caller_cancels_ends_as_failed()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = manager.GetOrCreatePackage(string.Empty);
        // The token is cancelled before the call, and the operation still comes back as an object
        // that ends in Failed with an error text; no exception reaches the caller.
        var init = Pump.Run(manager, package.InitializeAsync(null, null, ContentFixture.ContentVersion, new CancellationToken(canceled: true)));

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Equal("cancelled by its caller", init.Error);
        Assert.False(package.IsInitialized);
    }

    [Fact]
    public void Completion_callbacks_run_once_on_the_update_or_at_once_when_the_asset_is_loaded()
    {
        var log = new List<string>();
        using var manager = _content.CreateManager(PlayMode.Offline, log: log);
        var package = Pump.Init(manager);
        var calls = new List<string>();

        var first = package.LoadAssetAsync("A.json");
        // Registered first on purpose: the callback after it must still run, and the exception
        // must end up in the log.
        first.AddCompleted(h => throw new InvalidOperationException("a bad callback"));
        first.AddCompleted(h => calls.Add("first " + h.Status));
        // Nothing may run inside AddCompleted while the load is pending; callbacks wait for the
        // pump below.
        Assert.Empty(calls);
        Pump.Run(manager, first);
        Assert.Equal(new[] { "first Succeeded" }, calls);
        Assert.Contains(log, l => l.StartsWith("Error: A completion callback", StringComparison.Ordinal) && l.Contains("a bad callback"));

        // Loaded already: the callback runs inside the call; a throwing one does not stop the caller.
        var second = package.LoadAssetAsync("A.json");
        // The first handle still holds the asset, so this one is finished as soon as it is
        // returned and no update is needed.
        Assert.True(second.IsDone);
        second.AddCompleted(_ => throw new InvalidOperationException("again"));
        second.AddCompleted(h => calls.Add("second " + (h.AssetObject == first.AssetObject)));
        Assert.Equal(new[] { "first Succeeded", "second True" }, calls);

        // One more update must not repeat the callbacks that ran inside AddCompleted, so the count
        // stays at 2.
        manager.Update();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_load_that_fails_reports_once_on_the_next_update_and_is_tried_again_next_time()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);
        var calls = 0;

        // An unknown address is known to fail at once, yet the callback still waits for the next
        // Update, so callers do not see a failing load report back inside their own call.
        var missing = package.LoadAssetAsync("no/such/asset");
        missing.AddCompleted(_ => calls++);
        Assert.Equal(0, calls);
        manager.Update();
        Assert.Equal(1, calls);
        Assert.Equal(OperationStatus.Failed, missing.Status);
        Assert.Null(missing.AssetObject);
        Assert.Contains("no asset with the address 'no/such/asset'", missing.Error, StringComparison.Ordinal);

        // Overwrites B.json's built-in file so that the load fails, then puts the good bytes back.
        // The second load succeeds only if the failed result was not kept for that address.
        var name = _content.FileNameOf("v1", "B.json");
        var path = Path.Combine(_content.Builtin, ContentFixture.Package, name);
        var good = File.ReadAllBytes(path);
        File.WriteAllText(path, "damaged");
        Assert.Equal(OperationStatus.Failed, Pump.Run(manager, package.LoadAssetAsync("B.json")).Status);
        File.WriteAllBytes(path, good);
        Assert.Equal(OperationStatus.Succeeded, Pump.Run(manager, package.LoadAssetAsync("B.json")).Status);
    }

    [Fact]
    public void Released_assets_are_read_again_and_the_preload_cache_keeps_what_it_is_given()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);
        var first = Pump.Run(manager, package.LoadAssetAsync("C.json"));
        var shared = package.LoadAssetAsync("C.json");
        Assert.True(shared.IsDone);
        Assert.Same(first.AssetObject, shared.AssetObject);

        // The second Release on the same handle must not count. Two handles hold the asset, and
        // this leaves one; if both calls counted, none would remain and the third load would have
        // to read again.
        first.Release();
        first.Release();
        var third = package.LoadAssetAsync("C.json");
        Assert.True(third.IsDone, "still held by another handle");
        shared.Release();
        third.Release();

        // Releasing shared and third brought the holders to zero, so this load starts unfinished
        // and yields a new object.
        var fourth = package.LoadAssetAsync("C.json");
        Assert.False(fourth.IsDone);
        Assert.NotSame(first.AssetObject, Pump.Run(manager, fourth).AssetObject);

        package.AddPreloaded("C.json", first.AssetObject);
        package.AddPreloaded("failed.json", null);
        // The preload cache returns the very object it was given, although the handles that loaded
        // it are released. A null entry is also found, so the return value tells "preloaded but
        // failed" from "not preloaded".
        Assert.True(package.TryGetPreloaded("C.json", out var kept) && ReferenceEquals(kept, first.AssetObject));
        Assert.True(package.TryGetPreloaded("failed.json", out var none) && none == null);
    }

    [Fact]
    public void Initialisation_fails_clearly_without_a_builtin_package_and_may_be_started_again()
    {
        var builtin = Path.Combine(_content.Builtin, ContentFixture.Package);
        // Moves the package to a sibling folder instead of deleting it, so the same content can be
        // put back for the second attempt.
        var moved = builtin + ".away";
        Directory.Move(builtin, moved);
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = manager.GetOrCreatePackage("");

        var failed = Pump.Run(manager, package.InitializeAsync(null, null, null));
        Assert.Equal(OperationStatus.Failed, failed.Status);
        Assert.Contains("No built-in package 'DefaultPackage'", failed.Error, StringComparison.Ordinal);
        Assert.False(package.IsInitialized);

        Directory.Move(moved, builtin);
        // Uses the same package object again, so the failed start must not leave a finished
        // operation behind that would be handed out a second time.
        var again = Pump.Run(manager, package.InitializeAsync(null, null, null));
        Assert.Equal(OperationStatus.Succeeded, again.Status);
        Assert.Equal("v1", package.ActiveManifestVersion);
    }

    [Fact]
    public void Offline_mode_names_its_own_version_and_refuses_others()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);

        Assert.Equal("v1", Pump.Run(manager, package.RequestPackageVersionAsync()).PackageVersion);
        // Updating to the version already in use succeeds, while v2 is refused because this mode
        // has only the built-in content to offer.
        Assert.Equal(OperationStatus.Succeeded, Pump.Run(manager, package.UpdateManifestAsync("v1")).Status);
        Assert.Equal(OperationStatus.Failed, Pump.Run(manager, package.UpdateManifestAsync("v2")).Status);
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    [Fact]
    public void An_awaited_operation_resumes_on_the_main_thread_in_the_frame_after_it_ends()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var scheduler = new FrameScheduler();
        scheduler.Install();
        try
        {
            var package = manager.GetOrCreatePackage(null);
            var steps = new List<string>();
            // Stands for game code that awaits operations. It records the thread after the first
            // await and the loaded text after the second, so the list shows both results and their
            // order.
            async Task FlowAsync()
            {
                await package.InitializeAsync(null, null, null);
                steps.Add($"initialised {package.ActiveManifestVersion} on main {scheduler.IsMainThread}");
                var handle = package.LoadAssetAsync("A.json");
                await handle;
                steps.Add(handle.AssetObject!.Text);
            }

            // Runs on this thread up to the first unfinished await; the rest goes on only while
            // the loop below pumps.
            var flow = FlowAsync();
            // Each round plays one frame: queued continuations first, then a step of a sixtieth of
            // a second. Without RunQueued the flow would not resume and the loop could not end.
            Pump.Until(manager, () =>
            {
                scheduler.RunQueued();
                scheduler.Step(1.0 / 60, 1.0 / 60);
                return flow.IsCompleted;
            });

            Assert.True(flow.IsCompletedSuccessfully);
            Assert.Equal(new[] { "initialised v1 on main True", "{\"a\":1}" }, steps);
        }
        finally
        {
            // Runs even when an assertion fails, so the scheduler does not stay installed for
            // other tests.
            scheduler.Uninstall();
        }
    }

    [Fact]
    public void Operations_end_once_and_callbacks_added_after_the_end_run_at_once()
    {
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = manager.GetOrCreatePackage(null);
        var init = package.InitializeAsync(null, null, null);
        Assert.Equal(OperationStatus.Processing, init.Status);
        // A second call while the first is processing returns the running operation instead of
        // starting another.
        Assert.Same(init, package.InitializeAsync(null, null, null));
        var ends = 0;
        init.AddCompleted(_ => ends++);
        Pump.Run(manager, init);
        // An extra update after the end must leave the count at 1; the callback added next runs
        // inside AddCompleted and makes it 2.
        manager.Update();
        Assert.Equal(1, ends);
        init.AddCompleted(_ => ends++);
        Assert.Equal(2, ends);
        Assert.Equal(1f, init.Progress);
    }
}
