using System.Collections;
using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// Runs the procedures: one object of each configured type, created at start-up, in one state machine whose
/// owner is this module. The engine's procedure step calls <see cref="Update"/> once per frame.
/// </summary>
public sealed class ProcedureModule : IProcedureRunner
{
    private StateMachine<IProcedureRunner>? _fsm;

    /// <summary>The state machine of the procedures, or null before <see cref="Initialize(IEnumerable{ProcedureBase})"/>.</summary>
    public IStateMachine<IProcedureRunner>? ProcedureMachine => _fsm;

    public bool IsInitialized => _fsm is not null;

    public ProcedureBase? CurrentProcedure => _fsm?.CurrentState as ProcedureBase;

    public float CurrentProcedureTime => _fsm?.CurrentStateTime ?? 0f;

    /// <summary>Creates the state machine with these procedure objects; each <c>OnInit</c> runs.</summary>
    public void Initialize(IEnumerable<ProcedureBase> procedures)
    {
        ArgumentNullException.ThrowIfNull(procedures);
        if (_fsm is not null)
        {
            throw new FrameworkException("The procedure module is already initialised.");
        }

        _fsm = new StateMachine<IProcedureRunner>("Procedure", this, procedures);
    }

    /// <summary>
    /// Creates one object of each type named (full type names, looked up across the application's assemblies)
    /// and the state machine with them; each <c>OnInit</c> runs. A name that is no procedure type is refused
    /// with the name in the message.
    /// </summary>
    public void Initialize(IEnumerable<string> procedureTypeNames)
    {
        ArgumentNullException.ThrowIfNull(procedureTypeNames);
        var procedures = new List<ProcedureBase>();
        foreach (var name in procedureTypeNames)
        {
            procedures.Add(Create(ResolveProcedureType(name)));
        }

        Initialize(procedures);
    }

    /// <summary>Initialises from <paramref name="config"/> and enters its entrance procedure.</summary>
    public void Initialize(ProcedureConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.ProcedureTypeNames is not { Length: > 0 } names)
        {
            throw new FrameworkException("The procedure configuration lists no procedure types.");
        }

        if (string.IsNullOrWhiteSpace(config.EntranceTypeName))
        {
            throw new FrameworkException("The procedure configuration names no entrance procedure.");
        }

        var entrance = ResolveProcedureType(config.EntranceTypeName);
        var types = names.Select(ResolveProcedureType).ToList();
        if (!types.Contains(entrance))
        {
            throw new FrameworkException("The entrance procedure " + entrance.FullName + " is not among the listed procedure types.");
        }

        Initialize(types.Select(Create));
        StartProcedure(entrance);
    }

    /// <summary>Enters the first procedure; its <c>OnEnter</c> runs before this returns.</summary>
    public void StartProcedure<T>()
        where T : ProcedureBase => StartProcedure(typeof(T));

    public void StartProcedure(Type procedureType) => RequireMachine().Start(procedureType);

    public bool HasProcedure<T>()
        where T : ProcedureBase => _fsm?.HasState<T>() ?? false;

    public bool HasProcedure(Type procedureType) => _fsm?.HasState(procedureType) ?? false;

    public T? GetProcedure<T>()
        where T : ProcedureBase => _fsm?.GetState<T>();

    public ProcedureBase? GetProcedure(Type procedureType) => _fsm?.GetState(procedureType) as ProcedureBase;

    /// <summary>The frame's procedure step: the current procedure's <c>OnUpdate</c>, once.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds) => _fsm?.Update(elapseSeconds, realElapseSeconds);

    public IteratorRun StartIterator(IEnumerator routine)
    {
        var engine = EngineCore.Current ?? throw new FrameworkException("No engine is running; frame-stepped iterators need one.");
        return engine.Iterators.Start(routine, this);
    }

    /// <summary>Stops every iterator this module runs.</summary>
    public void StopAllIterators() => EngineCore.Current?.Iterators.StopAll(this);

    /// <summary>Leaves the current procedure (shutdown) and destroys all of them; iterators of the module stop.</summary>
    public void Shutdown()
    {
        StopAllIterators();
        _fsm?.Shutdown();
    }

    /// <summary>The procedure type of a full type name.</summary>
    public static Type ResolveProcedureType(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName))
        {
            throw new FrameworkException("A procedure type name is empty.");
        }

        var type = TypeResolver.Find(typeName.Trim())
            ?? throw new FrameworkException("Procedure type '" + typeName + "' was not found in the application's assemblies.");
        if (!typeof(ProcedureBase).IsAssignableFrom(type))
        {
            throw new FrameworkException("Type '" + typeName + "' is not a procedure (it does not derive from " + typeof(ProcedureBase).FullName + ").");
        }

        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new FrameworkException("Procedure type '" + typeName + "' must be a concrete class with a public parameterless constructor.");
        }

        return type;
    }

    private static ProcedureBase Create(Type type) => (ProcedureBase)Activator.CreateInstance(type)!;

    private StateMachine<IProcedureRunner> RequireMachine() =>
        _fsm ?? throw new FrameworkException("The procedure module is not initialised.");
}
