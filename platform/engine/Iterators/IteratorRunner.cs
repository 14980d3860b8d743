using System.Collections;
using GamePlatform.Tasks;

namespace GamePlatform.Engine;

/// <summary>
/// Runs frame-stepped iterators. An iterator advances once when started, then at the end-of-frame step:
/// <c>yield return null</c> resumes at the next frame's end, <see cref="WaitForEndOfFrame"/> at this frame's
/// end (the next one when already at the end of a frame), <see cref="WaitForSeconds"/> after that much time,
/// an <see cref="IAwaitableOperation"/> once it is done, and a nested <see cref="IEnumerator"/> runs to its
/// end first. An exception ends the run and is logged with its stack.
/// </summary>
public sealed class IteratorRunner
{
    private readonly EngineCore _engine;
    private readonly List<IteratorRun> _runs = new();
    private bool _inEndOfFrame;

    internal IteratorRunner(EngineCore engine)
    {
        _engine = engine;
    }

    /// <summary>Runs still going.</summary>
    public int Count => _runs.Count;

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="owner"/>; when the owner is a scene object or a
    /// component, the run stops once the owner is destroyed.
    /// </summary>
    public IteratorRun Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var run = new IteratorRun(routine, owner);
        Advance(run);
        if (!run.IsDone)
        {
            _runs.Add(run);
        }
        return run;
    }

    /// <summary>Stops every run owned by <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        foreach (var run in _runs.ToArray())
        {
            if (ReferenceEquals(run.Owner, owner))
            {
                run.Stop();
            }
        }
        _runs.RemoveAll(r => r.IsDone);
    }

    internal void StopEverything()
    {
        foreach (var run in _runs.ToArray())
        {
            run.Stop();
        }
        _runs.Clear();
    }

    // Frame step: advance every run whose wait is over. Runs started during this step wait for later frames.
    internal void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            var count = _runs.Count;
            for (var i = 0; i < count && i < _runs.Count; i++)
            {
                var run = _runs[i];
                if (run.IsDone)
                {
                    continue;
                }
                if (OwnerGone(run.Owner))
                {
                    run.Stop();
                    continue;
                }
                if (IsReady(run))
                {
                    Advance(run);
                }
            }
            _runs.RemoveAll(r => r.IsDone);
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    private static bool OwnerGone(object? owner) => owner is EngineObject engineObject && !EngineObject.IsAlive(engineObject);

    private bool IsReady(IteratorRun run)
    {
        var clock = _engine.Clock;
        switch (run.Waiting)
        {
            case IAwaitableOperation operation:
                return operation.IsDone;
            case WaitForSeconds:
                // Sums of frame deltas drift by a few ulps; a wait due within a nanosecond is due.
                return (run.ResumeOnRealTime ? clock.UnscaledTime : clock.Time) >= run.ResumeTime - 1e-9;
            default:
                return clock.FrameCount >= run.ReadyFrame;
        }
    }

    private void Advance(IteratorRun run)
    {
        var clock = _engine.Clock;
        while (!run.IsDone)
        {
            var current = run.Stack.Peek();
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                ConsoleLog.LogException(ex, "frame-stepped iterator" + OwnerText(run.Owner));
                run.Finish(ex);
                return;
            }
            if (!moved)
            {
                run.Stack.Pop();
                (current as IDisposable)?.Dispose();
                if (run.Stack.Count == 0)
                {
                    run.Finish(null);
                    return;
                }
                continue;
            }
            var yielded = current.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    run.Stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    run.Waiting = null;
                    run.ReadyFrame = _inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                    return;
                case WaitForSeconds wait:
                    run.Waiting = wait;
                    run.ResumeOnRealTime = wait.IgnoreTimeScale;
                    run.ResumeTime = (wait.IgnoreTimeScale ? clock.UnscaledTime : clock.Time) + wait.Seconds;
                    return;
                case IAwaitableOperation operation:
                    if (operation.IsDone)
                    {
                        continue;
                    }
                    run.Waiting = operation;
                    return;
                default:
                    run.Waiting = null;
                    run.ReadyFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private static string OwnerText(object? owner) => owner switch
    {
        null => string.Empty,
        EngineObject engineObject => $" on '{engineObject.Name}'",
        _ => $" on {owner.GetType().Name}",
    };
}
