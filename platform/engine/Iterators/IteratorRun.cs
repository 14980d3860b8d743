using System.Collections;
using GamePlatform.Tasks;

namespace GamePlatform.Engine;

/// <summary>
/// One run of a frame-stepped iterator. Awaitable through the task library (<c>await run</c>); it ends when the
/// iterator finishes, throws (logged), is stopped, or its owner is destroyed.
/// </summary>
public sealed class IteratorRun : IAwaitableOperation
{
    private readonly Stack<IEnumerator> _stack = new();
    private List<Action>? _continuations;

    internal IteratorRun(IEnumerator routine, object? owner)
    {
        _stack.Push(routine);
        Owner = owner;
    }

    /// <summary>The object the iterator runs on (a component, a scene object or any object), or null.</summary>
    public object? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the run ended through <see cref="Stop"/> or the owner's destruction.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the iterator, if any (it has been logged).</summary>
    public Exception? Exception { get; private set; }

    // What the iterator waits for before its next advance.
    internal object? Waiting { get; set; }

    internal long ReadyFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal bool ResumeOnRealTime { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    public void OnDone(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsDone)
        {
            continuation();
            return;
        }
        (_continuations ??= new List<Action>()).Add(continuation);
    }

    /// <summary>Ends the run; the iterator is not advanced again.</summary>
    public void Stop()
    {
        if (!IsDone)
        {
            WasStopped = true;
            Finish(null);
        }
    }

    internal void Finish(Exception? error)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Exception = error;
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    ConsoleLog.LogException(ex, "disposing a frame-stepped iterator");
                }
            }
        }
        var continuations = _continuations;
        _continuations = null;
        if (continuations is null)
        {
            return;
        }
        foreach (var continuation in continuations)
        {
            try
            {
                continuation();
            }
            catch (Exception ex)
            {
                ConsoleLog.LogException(ex, "continuation of a frame-stepped iterator");
            }
        }
    }
}
