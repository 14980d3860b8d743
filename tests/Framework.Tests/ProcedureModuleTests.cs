/*
 * Tests the life cycle that `ProcedureModule` gives its procedures: init for all, enter for the
 * entrance, updates and changes, then leave and destroy at shutdown. The step classes write each
 * callback into the static `Hooks.Lines`, and the tests compare that list, so what is checked is
 * the exact order of calls. Tests steer a step by setting its static action, which runs inside the
 * matching callback and can change the state or throw. Both the list and the actions outlive a
 * test instance, so the constructor resets them before each test.
 */
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class ProcedureModuleTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public ProcedureModuleTests()
    {
        Hooks.Reset();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Passes the types as full names, since the configuration holds strings that the module has to
    /// resolve itself. The first type given becomes the entrance.
    /// </summary>
    private static ProcedureModule Start(params Type[] types)
    {
        var module = new ProcedureModule();
        module.Initialize(new ProcedureConfig
        {
            ProcedureTypeNames = types.Select(t => t.FullName!).ToArray(),
            EntranceTypeName = types[0].FullName!,
        });
        return module;
    }

    [Fact]
    public void Start_up_inits_every_procedure_in_order_then_enters_the_entrance_only()
    {
        var module = Start(typeof(StepA), typeof(StepB), typeof(StepC));

        // The entrance is entered only after the last init, so a procedure may rely on the others
        // being initialised when it starts.
        Assert.Equal(["A.Init", "B.Init", "C.Init", "A.Enter"], Hooks.Lines);
        Assert.IsType<StepA>(module.CurrentProcedure);
        Assert.Same(module, module.ProcedureMachine!.Owner);
    }

    [Fact]
    public void Entrance_gets_its_first_update_at_the_next_frame_of_the_engine()
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = _scope.PathOf("data"), LogFileName = null });
        var module = Start(typeof(StepA), typeof(StepB));
        // The test hooks the module into the frame itself. A step of 0.25 is exact in both double
        // and float, so the cast leaves the recorded text at "0.25".
        host.Engine.AddFrameStep(FramePhase.Procedure, () => module.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime));
        Assert.DoesNotContain("A.Update", Hooks.Lines);

        host.Step(0.25);

        Assert.Equal(["A.Init", "B.Init", "A.Enter", "A.Update 0.25/0.25"], Hooks.Lines);
    }

    [Fact]
    public void A_procedure_entered_during_an_update_gets_its_first_update_next_frame()
    {
        var module = Start(typeof(StepA), typeof(StepB));
        // The change is made from inside A's own update, the case in which a machine could wrongly
        // go on to update B in the same pass.
        StepA.OnUpdateAction = fsm => StepA.Change<StepB>(fsm);

        module.Update(0.1f, 0.1f);
        // Skips the start-up lines A.Init, B.Init and A.Enter.
        Assert.Equal(["A.Update 0.1/0.1", "A.Leave", "B.Enter"], Hooks.Lines.Skip(3));

        module.Update(0.1f, 0.1f);
        Assert.Equal("B.Update 0.1/0.1", Hooks.Lines[^1]);
        // Two module updates gave B a single one, so its entry frame did not count.
        Assert.Single(Hooks.Lines, l => l.StartsWith("B.Update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_to_the_current_type_leaves_and_enters_the_same_object()
    {
        var module = Start(typeof(StepA), typeof(StepB));
        var before = module.CurrentProcedure;
        // Changing to the current type is not ignored: the same object leaves and enters again,
        // and its state time starts over at 0.
        StepA.OnUpdateAction = fsm => StepA.Change<StepA>(fsm);

        module.Update(0.1f, 0.1f);

        Assert.Equal(["A.Update 0.1/0.1", "A.Leave", "A.Enter"], Hooks.Lines.Skip(3));
        Assert.Same(before, module.CurrentProcedure);
        Assert.Equal(0f, module.CurrentProcedureTime);
    }

    [Fact]
    public void A_change_from_inside_OnEnter_leaves_the_newest_procedure_current()
    {
        var module = Start(typeof(StepA), typeof(StepB), typeof(StepC));
        StepA.OnUpdateAction = fsm => StepA.Change<StepB>(fsm);
        // B changes on to C while its own entry is still running, so the second change is nested
        // inside the first.
        StepB.OnEnterAction = fsm => StepB.Change<StepC>(fsm);

        module.Update(0.1f, 0.1f);

        // The inner change completes before the outer call returns, and the outer one must not put
        // B back as current when it unwinds.
        Assert.Equal(["A.Update 0.1/0.1", "A.Leave", "B.Enter", "B.Leave", "C.Enter"], Hooks.Lines.Skip(4));
        Assert.IsType<StepC>(module.CurrentProcedure);
        module.Update(0.1f, 0.1f);
        Assert.Equal("C.Update 0.1/0.1", Hooks.Lines[^1]);
    }

    [Fact]
    public void Each_entry_is_reported_before_its_OnEnter_nested_changes_in_order()
    {
        // The event belongs to the concrete class, not to the interface the module exposes, hence
        // the cast. The handler writes into the same list as the hooks, which makes their relative
        // order visible.
        var module = Start(typeof(StepA), typeof(StepB), typeof(StepC));
        ((StateMachine<IProcedureRunner>)module.ProcedureMachine!).StateEntered += state => Hooks.Lines.Add("entered " + state.GetType().Name);
        StepA.OnUpdateAction = fsm => StepA.Change<StepB>(fsm);
        StepB.OnEnterAction = fsm => StepB.Change<StepC>(fsm);

        module.Update(0.1f, 0.1f);

        // Skips three inits, A.Enter and A.Update. A handler that ran after `OnEnter` would report
        // StepC before StepB, because the nested change would finish first.
        Assert.Equal(["A.Leave", "entered StepB", "B.Enter", "B.Leave", "entered StepC", "C.Enter"], Hooks.Lines.Skip(5));
    }

    [Fact]
    public void A_change_made_later_by_a_left_procedure_changes_whatever_is_current()
    {
        var module = Start(typeof(StepA), typeof(StepB), typeof(StepC));
        Action? later = null;
        // The closure keeps the machine for use after A has been left, as a late callback would.
        StepA.OnUpdateAction = fsm =>
        {
            later = () => StepA.Change<StepC>(fsm);
            StepA.Change<StepB>(fsm);
        };
        module.Update(0.1f, 0.1f);

        // Called outside an update and on behalf of a step no longer current: B is the one that
        // leaves, since the change acts on the machine's present state.
        later!();

        Assert.Equal(["B.Leave", "C.Enter"], Hooks.Lines.TakeLast(2));
        Assert.IsType<StepC>(module.CurrentProcedure);
    }

    [Fact]
    public void A_change_to_an_unregistered_type_is_refused_and_nothing_changes()
    {
        var module = Start(typeof(StepA), typeof(StepB));
        FrameworkException? refused = null;
        // The exception is caught inside the callback, so the update goes on normally. The missing
        // A.Leave shows that the target is checked before the current step is left.
        StepA.OnUpdateAction = fsm => refused = Assert.Throws<FrameworkException>(() => StepA.Change<StepC>(fsm));

        module.Update(0.1f, 0.1f);

        Assert.Contains(typeof(StepC).FullName!, refused!.Message);
        Assert.IsType<StepA>(module.CurrentProcedure);
        Assert.DoesNotContain("A.Leave", Hooks.Lines);
    }

    [Fact]
    public void A_change_through_a_state_machine_that_is_not_the_framework_s_is_refused()
    {
        var module = Start(typeof(StepA), typeof(StepB));
        FrameworkException? refused = null;
        // The foreign machine names the right owner and claims to have the state, so the refusal
        // has to rest on the machine itself.
        StepA.OnUpdateAction = _ => refused = Assert.Throws<FrameworkException>(() => StepA.Change<StepB>(new ForeignMachine(module)));

        module.Update(0.1f, 0.1f);

        Assert.Contains("ForeignMachine", refused!.Message);
        Assert.IsType<StepA>(module.CurrentProcedure);
        Assert.DoesNotContain("A.Leave", Hooks.Lines);
    }

    [Fact]
    public void Shutdown_leaves_the_current_procedure_then_destroys_all_in_order()
    {
        var module = Start(typeof(StepA), typeof(StepB), typeof(StepC));
        StepA.OnUpdateAction = fsm => StepA.Change<StepB>(fsm);
        module.Update(0.1f, 0.1f);
        // Drops the lines so far and the change action, so the list holds shutdown calls only and
        // its count of 4 can be checked again below.
        Hooks.Reset();

        module.Shutdown();

        Assert.Equal(["B.Leave shutdown", "A.Destroy", "B.Destroy", "C.Destroy"], Hooks.Lines);
        Assert.Null(module.CurrentProcedure);
        Assert.True(module.ProcedureMachine!.IsDestroyed);
        // An update after shutdown is allowed and does nothing; no fifth line appears.
        module.Update(0.1f, 0.1f);
        Assert.Equal(4, Hooks.Lines.Count);
    }

    [Fact]
    public void Shutdown_goes_on_when_a_hook_throws_and_logs_it()
    {
        var module = Start(typeof(StepA), typeof(StepB));
        Hooks.Reset();
        // Set after the reset, which would otherwise clear it. The step records its leave before
        // this throws, so the line still appears in the list.
        StepA.OnLeaveAction = () => throw new InvalidOperationException("leave failed");

        module.Shutdown();

        Assert.Equal(["A.Leave shutdown", "A.Destroy", "B.Destroy"], Hooks.Lines);
        Assert.Contains(_scope.Logs.TextsAt(LogLevel.Error), t => t.Contains("leave failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the type names, the entrance and a fragment of the expected message, with one
    /// thing wrong: an unknown type, a type that is no procedure, an abstract one, an entrance
    /// outside the list, a duplicate, an empty list, a blank entrance.
    /// </summary>
    public static TheoryData<string[], string, string> BadConfigurations => new()
    {
        { ["Framework.Tests.NoSuchProcedure"], "Framework.Tests.NoSuchProcedure", "not found" },
        { [typeof(StepA).FullName!, typeof(string).FullName!], typeof(string).FullName!, "not a procedure" },
        { [typeof(AbstractStep).FullName!], typeof(AbstractStep).FullName!, "concrete class" },
        { [typeof(StepB).FullName!], typeof(StepA).FullName!, "not among" },
        { [typeof(StepA).FullName!, typeof(StepA).FullName!], typeof(StepA).FullName!, "two states" },
        { [], typeof(StepA).FullName!, "no procedure types" },
        { [typeof(StepA).FullName!], " ", "no entrance" },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void A_bad_configuration_is_refused_with_a_clear_error(string[] names, string entrance, string expected)
    {
        var module = new ProcedureModule();

        var error = Assert.Throws<FrameworkException>(() => module.Initialize(new ProcedureConfig
        {
            ProcedureTypeNames = names,
            EntranceTypeName = entrance,
        }));

        Assert.Contains(expected, error.Message);
        // A refused configuration leaves no procedure current, not even where some of the names
        // were valid.
        Assert.Null(module.CurrentProcedure);
    }

    /// <summary>
    /// Implements the interface without being the framework's machine. It answers yes to running
    /// and to having any state, so that no other check can refuse the change first.
    /// </summary>
    private sealed class ForeignMachine(IProcedureRunner owner) : IStateMachine<IProcedureRunner>
    {
        public string Name => "foreign";

        public IProcedureRunner Owner => owner;

        public int StateCount => 0;

        public bool IsRunning => true;

        public bool IsDestroyed => false;

        public MachineState<IProcedureRunner>? CurrentState => null;

        public float CurrentStateTime => 0;

        public bool HasState<TState>()
            where TState : MachineState<IProcedureRunner> => true;

        public bool HasState(Type stateType) => true;

        public TState? GetState<TState>()
            where TState : MachineState<IProcedureRunner> => null;

        public MachineState<IProcedureRunner>? GetState(Type stateType) => null;

        public MachineState<IProcedureRunner>[] GetAllStates() => [];
    }
}

/// <summary>
/// Holds the call record that the steps share. It is static because the module creates the step
/// objects from their type names, so a test has no instance to hand a list to.
/// </summary>
internal static class Hooks
{
    public static List<string> Lines { get; } = new();

    /// <summary>
    /// Clears the step actions along with the lines; one left set would change the state or throw
    /// in a later test. A new static action on a step has to be added here too.
    /// </summary>
    public static void Reset()
    {
        Lines.Clear();
        StepA.OnUpdateAction = null;
        StepA.OnLeaveAction = null;
        StepB.OnEnterAction = null;
    }
}

/// <summary>
/// Base of the steps that turns each callback into one line made of tag and callback name. The
/// tests compare these texts literally, so changing the wording breaks them.
/// </summary>
public abstract class RecordingStep : ProcedureBase
{
    protected abstract string Tag { get; }

    protected override void OnInit(IStateMachine<IProcedureRunner> fsm) => Hooks.Lines.Add(Tag + ".Init");

    protected override void OnEnter(IStateMachine<IProcedureRunner> fsm) => Hooks.Lines.Add(Tag + ".Enter");

    /// <summary>
    /// Formatted with the invariant culture, as a system with decimal commas would otherwise record
    /// "0,1".
    /// </summary>
    protected override void OnUpdate(IStateMachine<IProcedureRunner> fsm, float elapseSeconds, float realElapseSeconds) =>
        Hooks.Lines.Add(FormattableString.Invariant($"{Tag}.Update {elapseSeconds}/{realElapseSeconds}"));

    protected override void OnLeave(IStateMachine<IProcedureRunner> fsm, bool isShutdown) => Hooks.Lines.Add(Tag + ".Leave" + (isShutdown ? " shutdown" : string.Empty));

    protected override void OnDestroy(IStateMachine<IProcedureRunner> fsm) => Hooks.Lines.Add(Tag + ".Destroy");

    /// <summary>
    /// Lets a test change the state from outside a procedure. `ChangeState` is protected, so the
    /// call goes through a small nested procedure that is not registered with the machine.
    /// </summary>
    public static void Change<T>(IStateMachine<IProcedureRunner> fsm)
        where T : ProcedureBase => Changer.Instance.Go<T>(fsm);

    // Any procedure object may change the state; this one exists only to call the protected operation.
    private sealed class Changer : ProcedureBase
    {
        public static readonly Changer Instance = new();

        public void Go<T>(IStateMachine<IProcedureRunner> fsm)
            where T : ProcedureBase => ChangeState<T>(fsm);
    }
}

/// <summary>
/// Exists to be refused: it is a procedure, but being abstract it cannot be created.
/// </summary>
public abstract class AbstractStep : ProcedureBase
{
}

/// <summary>
/// The entrance in most tests, with actions to run during its update and its leave.
/// </summary>
public sealed class StepA : RecordingStep
{
    public static Action<IStateMachine<IProcedureRunner>>? OnUpdateAction { get; set; }

    public static Action? OnLeaveAction { get; set; }

    protected override string Tag => "A";

    protected override void OnUpdate(IStateMachine<IProcedureRunner> fsm, float elapseSeconds, float realElapseSeconds)
    {
        // Records before acting; the other way round, A.Leave would come ahead of the A.Update
        // that caused it.
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        OnUpdateAction?.Invoke(fsm);
    }

    protected override void OnLeave(IStateMachine<IProcedureRunner> fsm, bool isShutdown)
    {
        // Recording first keeps the leave line even when the action throws.
        base.OnLeave(fsm, isShutdown);
        OnLeaveAction?.Invoke();
    }
}

public sealed class StepB : RecordingStep
{
    public static Action<IStateMachine<IProcedureRunner>>? OnEnterAction { get; set; }

    protected override string Tag => "B";

    protected override void OnEnter(IStateMachine<IProcedureRunner> fsm)
    {
        // The entry is recorded before the action, so a nested change shows as B.Enter followed by
        // B.Leave.
        base.OnEnter(fsm);
        OnEnterAction?.Invoke(fsm);
    }
}

/// <summary>
/// Has no action of its own, so a chain of changes comes to rest here. Left out of the
/// configuration, it serves as the unregistered target.
/// </summary>
public sealed class StepC : RecordingStep
{
    protected override string Tag => "C";
}
