/*
 * Drives ProcedureLoadAssembly from its entry to the change to ProcedureStartGame and checks which
 * modules are loaded, what progress is reported and how GameApp.Entrance is called. Each test
 * builds a LoadAssemblyRun with its own content package and module runtime, calls Configure, then
 * Enter, and runs frames until the start procedure is current. Configure has to come before Enter,
 * because the entry issues the loads from those lists. Results are read from the logs, from the
 * runtime, from private fields of the procedure and from what the fixture modules recorded about
 * their entry call.
 */
using System.Reflection;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;
using GamePlatform.Tasks;
using Tests.Fixtures;

namespace Launcher.Tests;

/// <summary>
/// Fields such as m_LoadTotalCount are fetched by name through reflection, so renaming one in the
/// procedure still compiles and fails only when these tests run.
/// </summary>
public class LoadAssemblyTests
{
    /// <summary>
    /// Compared as a whole message and as the only fatal one, so a change of wording in the
    /// procedure has to be made here too.
    /// </summary>
    private const string Missing = "Main logic assembly missing.";

    // Real module images to feed as metadata: platform modules as they are on disk.
    private static readonly byte[] TasksImage = File.ReadAllBytes(typeof(GameTask).Assembly.Location);
    private static readonly byte[] AssetsImage = File.ReadAllBytes(typeof(AssetManager).Assembly.Location);
    private static readonly byte[] FrameworkImage = File.ReadAllBytes(typeof(Modules).Assembly.Location);
    /// <summary>
    /// Plain JSON text: it loads from the package like any other asset and fails only when the
    /// runtime tries to read it as a module. As logic that raises ModuleLoadException; as metadata
    /// it gives the code BadImage.
    /// </summary>
    private static readonly byte[] NotAModule = "{\"not\": \"a module\"}"u8.ToArray();

    /// <summary>
    /// Pairs the content address, with ".dll", with an image built under the bare name. Configure
    /// takes the address form, while run.Module looks for the bare name. By default the entry
    /// records its calls, which LoadAssemblyRun.Entrance reads back.
    /// </summary>
    private static (string, byte[]) Logic(string name, ModuleFixtures.Entry entry = ModuleFixtures.Entry.Records) =>
        (name + ".dll", ModuleFixtures.Logic(name, entry));

    // The enable flag and the play mode decide which loads are issued; where logic modules are not loaded from
    // content they come from the modules the runtime has loaded already. Host and web packages are left
    // uninitialised here, so their loads end without an asset.
    [Theory]
    [InlineData(PlayMode.EditorSimulation, false, false, false, true)]
    [InlineData(PlayMode.EditorSimulation, true, true, false, true)]
    [InlineData(PlayMode.Offline, false, false, false, true)]
    [InlineData(PlayMode.Offline, true, true, true, true)]
    [InlineData(PlayMode.Host, false, false, false, true)]
    [InlineData(PlayMode.Host, true, true, true, false)]
    [InlineData(PlayMode.Web, true, true, true, false)]
    public void Enable_flag_and_play_mode_choose_the_road(PlayMode mode, bool enable, bool metadataLoaded, bool logicFromContent, bool entered)
    {
        using var run = new LoadAssemblyRun(mode, Logic("GameLogic"), ("Platform.Tasks.dll", TasksImage));
        run.Configure(enable, ["GameLogic.dll"], ["Platform.Tasks.dll"]);
        // Where the row expects no load from content, the module is put into the runtime
        // beforehand, so that the procedure can find it among the loaded ones. The reference is
        // kept to compare with what the entry receives.
        var alreadyLoaded = logicFromContent ? null : run.Runtime.LoadLogicModule(ModuleFixtures.Logic("GameLogic"));

        run.Enter();
        // Editor simulation is the one mode in which logic modules are not loaded from content,
        // whatever the enable flag says.
        Assert.Equal(mode != PlayMode.EditorSimulation, run.Procedure.NeedLoadDll);
        Assert.Equal("正在加载模块...", LaunchHarness.Text(LaunchHarness.ProgressWindow!, "m_textDesc").Text);
        Assert.True(run.RunUntilStarted());

        var debug = run.At(LogLevel.Debug);
        Assert.Equal(metadataLoaded, debug.Contains("LoadMetadataAsset: [ Platform.Tasks.dll ]"));
        Assert.Equal(logicFromContent, debug.Contains("LoadAsset: [ GameLogic.dll ]"));
        if (!entered)
        {
            // In the Host and Web rows both loads are issued and both end without an asset. The
            // procedure still moves on, and the lack of a main module is its only fatal message.
            Assert.Contains("Load text asset [ GameLogic.dll ] failed.", run.At(LogLevel.Warning));
            Assert.Contains("LoadMetadataAssetSuccess:Load text asset [ Platform.Tasks.dll ] failed.", debug);
            Assert.Equal([Missing], run.At(LogLevel.Fatal));
            // No logic module exists in these rows, so there is no entry whose calls could be
            // checked.
            return;
        }

        var main = alreadyLoaded ?? run.Module("GameLogic");
        var (received, calls) = LoadAssemblyRun.Entrance(main);
        Assert.Equal(1, calls);
        // The entry is handed an array with a single element, the list of logic modules.
        // Platform.Tasks, loaded as metadata, must not be in that list.
        Assert.Equal([main], Assert.IsType<List<Assembly>>(Assert.Single(received!)));
        // The "or" belongs to the pattern after "is", so this reads as metadataLoaded and (Offline
        // or EditorSimulation). Host with the flag off expects false because no metadata load was
        // issued.
        Assert.Equal(metadataLoaded && mode is PlayMode.Offline or PlayMode.EditorSimulation, run.Runtime.HasSupplementaryMetadata("Platform.Tasks"));
        Assert.Empty(run.At(LogLevel.Fatal));
    }

    [Fact]
    public void Without_hot_update_the_entry_gets_the_listed_modules_without_a_file_in_the_runtimes_order()
    {
        // The package is empty, so whatever the entry receives must come from the runtime.
        using var run = new LoadAssemblyRun(PlayMode.Offline);
        // A module loaded from a file (this platform's task library) is the main module's kin but never listed.
        run.Configure(false, ["GameLogic.dll", "Platform.Tasks.dll", "LogicA.dll"]);
        // LogicA is loaded first although it is listed last. The expected order [a, main]
        // therefore shows that the runtime's load order counts and not the order of the settings.
        var a = run.Runtime.LoadLogicModule(ModuleFixtures.Logic("LogicA"));
        var main = run.Runtime.LoadLogicModule(ModuleFixtures.Logic("GameLogic"));

        run.Enter();
        // With nothing to load both sides are complete on entry, yet the state changes only in the
        // next frame's update, so the loading procedure is still current here.
        Assert.True(run.Field<bool>("m_LoadAssemblyComplete"));
        Assert.True(run.Field<bool>("m_LoadMetadataAssemblyComplete"));
        Assert.IsType<ProcedureLoadAssembly>(run.Current);

        run.Harness.Step();
        Assert.IsType<ProcedureStartGame>(run.Current);
        var (received, calls) = LoadAssemblyRun.Entrance(main);
        Assert.Equal(1, calls);
        Assert.Equal([a, main], Assert.IsType<List<Assembly>>(Assert.Single(received!)));
        Assert.DoesNotContain(run.At(LogLevel.Debug), line => line.StartsWith("LoadAsset", StringComparison.Ordinal));
    }

    [Fact]
    public void Four_logic_modules_report_a_quarter_each()
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic"), Logic("LogicA"), Logic("LogicB"), Logic("LogicC"));
        run.Configure(true, ["GameLogic.dll", "LogicA.dll", "LogicB.dll", "LogicC.dll"]);

        run.Enter();
        Assert.True(run.RunUntilStarted());

        // Each finished load reports finished over total: 1/4, 2/4, 3/4, 4/4. These fractions are
        // exact as floats, so they can be compared without a tolerance.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], run.Progress);
        var (received, _) = LoadAssemblyRun.Entrance(run.Module("GameLogic"));
        // In callback order, which is the order the runtime loaded them in.
        Assert.Equal(run.Runtime.LogicModules, Assert.IsType<List<Assembly>>(received![0]));
        Assert.Equal(4, run.Runtime.LogicModules.Count);
    }

    [Fact]
    public void Both_kinds_count_towards_one_bar()
    {
        using var run = new LoadAssemblyRun(
            PlayMode.Offline,
            Logic("GameLogic"), Logic("LogicA"), Logic("LogicB"), Logic("LogicC"), Logic("LogicD"),
            ("Platform.Tasks.dll", TasksImage), ("Platform.Assets.dll", AssetsImage), ("Platform.Framework.dll", FrameworkImage));
        run.Configure(true, ["GameLogic.dll", "LogicA.dll", "LogicB.dll", "LogicC.dll", "LogicD.dll"], ["Platform.Tasks.dll", "Platform.Assets.dll", "Platform.Framework.dll"]);

        run.Enter();
        // Five logic and three metadata modules share one total, 5 + 3 = 8, so each finished load
        // of either kind moves the bar by 0.125.
        Assert.Equal(8, run.Field<int>("m_LoadTotalCount"));
        Assert.True(run.RunUntilStarted());

        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], run.Progress);
        // The two kinds share the bar but not the runtime's lists: metadata images are kept apart
        // from the logic modules.
        Assert.Equal(5, run.Runtime.LogicModules.Count);
        Assert.Equal(3, run.Runtime.MetadataModules.Count);
        var warnings = run.At(LogLevel.Warning);
        // Successful metadata loads are reported at warning level too, so a warning here is no
        // sign of failure; the code after "ret:" tells.
        Assert.Contains("LoadMetadataForAOTAssembly:Platform.Assets.dll. mode:Superset ret:OK", warnings);
    }

    [Fact]
    public void Loads_that_end_inside_the_load_call_report_zero_and_complete_both_sides_on_entry()
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic"), Logic("LogicA"), ("Platform.Tasks.dll", TasksImage));
        run.Configure(true, ["GameLogic.dll", "LogicA.dll"], ["Platform.Tasks.dll"]);
        // Holding these assets loaded makes the callbacks run while the entry is still issuing
        // loads, instead of in a later frame.
        run.Preload("GameLogic.dll", "LogicA.dll", "Platform.Tasks.dll");

        run.Enter();

        // There is still one report per load, but each is 0, unlike the rising fractions when
        // loads end in later frames. The total read after entry is 1, not the 3 loads issued.
        Assert.Equal([0f, 0f, 0f], run.Progress);
        Assert.True(run.Field<bool>("m_LoadAssemblyComplete"));
        Assert.True(run.Field<bool>("m_LoadMetadataAssemblyComplete"));
        Assert.Equal(1, run.Field<int>("m_LoadTotalCount"));
        Assert.IsType<ProcedureLoadAssembly>(run.Current);

        // Even with all the work done on entry, it takes one frame's update to change the state
        // and call the entry method.
        run.Harness.Step();
        Assert.IsType<ProcedureStartGame>(run.Current);
        Assert.Equal(1, LoadAssemblyRun.Entrance(run.Module("GameLogic")).Calls);
    }

    /// <summary>
    /// The first row lists no logic module at all. The second loads GameLogic.dll but names the
    /// main module in lower case, and the names are matched with regard to case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "GameLogic.dll")]
    [InlineData(new[] { "GameLogic.dll" }, "gamelogic.dll")]
    public void Without_a_main_module_the_state_still_changes_and_nothing_is_called(string[] logic, string main)
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic"), ("Platform.Tasks.dll", TasksImage));
        run.Configure(true, logic, ["Platform.Tasks.dll"], main);

        run.Enter();
        Assert.True(run.RunUntilStarted());

        Assert.Equal([Missing], run.At(LogLevel.Fatal));
        // The loaded module is collected even when it is not recognised as the main one: 0 in the
        // first row, 1 in the second.
        Assert.Equal(logic.Length, run.Field<List<Assembly>>("m_HotfixAssemblys").Count);
        Assert.All(run.Runtime.LogicModules, m => Assert.Equal(0, LoadAssemblyRun.Entrance(m).Calls));
        // Metadata is loaded independently of the main module, so it is present although no entry
        // was called.
        Assert.True(run.Runtime.HasSupplementaryMetadata("Platform.Tasks"));
    }

    // The second case has the bad module's load end inside the load call, so its callback raises while the
    // entry is still issuing: the loads after it are issued all the same and the procedure does not wait for ever.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_logic_module_whose_bytes_are_no_module_is_left_out(bool endsInsideTheLoadCall)
    {
        // The bad module is listed first, so that the loads of GameLogic and LogicA are issued
        // after it.
        using var run = new LoadAssemblyRun(PlayMode.Offline, ("Bad.dll", NotAModule), Logic("GameLogic"), Logic("LogicA"));
        run.Configure(true, ["Bad.dll", "GameLogic.dll", "LogicA.dll"]);
        if (endsInsideTheLoadCall)
        {
            run.Preload("Bad.dll");
        }

        run.Enter();
        // Still waiting after entry: the two good modules were not preloaded and finish in later
        // frames.
        Assert.True(run.Field<bool>("m_LoadAssemblyWait"));
        Assert.Contains("LoadAsset: [ LogicA.dll ]", run.At(LogLevel.Debug));
        Assert.True(run.RunUntilStarted());

        var fatal = Assert.Single(run.At(LogLevel.Fatal));
        Assert.Contains("ModuleLoadException", fatal);
        // The failed module is counted as a failure, and the procedure goes on to the start state
        // with the remaining two.
        Assert.Equal(1, run.Field<int>("m_FailureAssetCount"));
        var (received, calls) = LoadAssemblyRun.Entrance(run.Module("GameLogic"));
        Assert.Equal(1, calls);
        // Sorted by name because loads may finish in either order; only the membership of the list
        // is fixed.
        Assert.Equal(["GameLogic", "LogicA"], ((List<Assembly>)received![0]).Select(m => m.GetName().Name).Order());
    }

    [Fact]
    public void A_metadata_failure_code_only_shows_in_its_warning()
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic"), ("Bad.dll", NotAModule), ("Platform.Tasks.dll", TasksImage));
        run.Configure(true, ["GameLogic.dll"], ["Bad.dll", "Platform.Tasks.dll"]);

        run.Enter();
        Assert.True(run.RunUntilStarted());

        var warnings = run.At(LogLevel.Warning);
        Assert.Contains("LoadMetadataForAOTAssembly:Bad.dll. mode:Superset ret:BadImage", warnings);
        Assert.Contains("LoadMetadataForAOTAssembly:Platform.Tasks.dll. mode:Superset ret:OK", warnings);
        // The counter stays at 0 because the load of the asset itself succeeded. The refusal by
        // the runtime shows only as BadImage in the warning, and the main module is entered as
        // usual.
        Assert.Equal(0, run.Field<int>("m_FailureMetadataAssetCount"));
        Assert.Empty(run.At(LogLevel.Fatal));
        Assert.Equal(1, LoadAssemblyRun.Entrance(run.Module("GameLogic")).Calls);
    }

    [Theory]
    [InlineData(ModuleFixtures.Entry.NoGameApp, "Main logic type 'GameApp' missing.")]
    [InlineData(ModuleFixtures.Entry.NoEntrance, "Main logic entry method 'Entrance' missing.")]
    public void A_missing_entry_is_logged_and_the_loading_windows_still_close(ModuleFixtures.Entry entry, string expected)
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic", entry));
        run.Configure(true, ["GameLogic.dll"]);

        run.Enter();
        Assert.True(run.RunUntilStarted());

        Assert.Equal([expected], run.At(LogLevel.Fatal));
        // Closing is waited for over further frames, as the window need not be gone in the frame
        // of the state change.
        Assert.True(run.RunUntil(() => LaunchHarness.ProgressWindow is null));
    }

    [Fact]
    public void An_exception_of_the_entry_reaches_the_state_machines_caller_after_the_state_change()
    {
        using var run = new LoadAssemblyRun(PlayMode.Offline, Logic("GameLogic", ModuleFixtures.Entry.Throws));
        run.Configure(true, ["GameLogic.dll"]);

        run.Enter();
        // The start state is reached although the entry throws, so the state change comes before
        // the call.
        Assert.True(run.RunUntilStarted());

        // LoadAssemblyRun catches what escapes the update and keeps it in Thrown. One element
        // means that the entry is not tried again in a later frame.
        var thrown = Assert.Single(run.Thrown);
        // IsType demands the exact type, so the module's own exception must arrive without a
        // TargetInvocationException around it.
        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Equal("entrance failed", thrown.Message);
        Assert.True(run.RunUntil(() => LaunchHarness.ProgressWindow is null));
    }
}
