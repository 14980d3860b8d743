using System.Collections;
using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>The procedure module as its procedures see it: the owner of their state machine.</summary>
public interface IProcedureRunner
{
    /// <summary>The current procedure, or null before the start and after shutdown.</summary>
    ProcedureBase? CurrentProcedure { get; }

    /// <summary>Scaled seconds spent in the current procedure.</summary>
    float CurrentProcedureTime { get; }

    bool HasProcedure<T>()
        where T : ProcedureBase;

    T? GetProcedure<T>()
        where T : ProcedureBase;

    /// <summary>
    /// Runs a frame-stepped iterator owned by the procedure module (it advances once now, then at the end of
    /// frames); the run can be awaited and stops when the module shuts down.
    /// </summary>
    IteratorRun StartIterator(IEnumerator routine);
}
