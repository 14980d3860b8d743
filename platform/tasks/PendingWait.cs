using System.Collections;

namespace GamePlatform.Tasks;

/// <summary>Something the scheduler looks at once per Step until it has finished.</summary>
internal abstract class PendingWait
{
    /// <summary>Returns true once the wait has resumed its awaiter and can be dropped.</summary>
    public abstract bool Advance(double scaledDelta, double unscaledDelta, long frameIndex);
}

/// <summary>A wait that completes a task and can be cancelled from any thread.</summary>
internal abstract class TaskWait : PendingWait
{
    private readonly CancellationToken _token;
    private CancellationTokenRegistration _registration;
    private volatile bool _cancelRequested;

    protected TaskWait(CancellationToken token)
    {
        _token = token;
        if (token.CanBeCanceled)
        {
            // The cancel callback may run on any thread; the task itself is cancelled at the next Step.
            _registration = token.Register(static s => ((TaskWait)s!)._cancelRequested = true, this);
        }
    }

    // Inline continuations: an awaiter on the main thread's context resumes right inside Step.
    public TaskCompletionSource Completion { get; } = new();

    public sealed override bool Advance(double scaledDelta, double unscaledDelta, long frameIndex)
    {
        if (_cancelRequested)
        {
            Finish();
            Completion.TrySetCanceled(_token);
            return true;
        }

        bool done;
        try
        {
            done = Poll(scaledDelta, unscaledDelta, frameIndex);
        }
        catch (Exception ex)
        {
            Finish();
            Completion.TrySetException(ex);
            return true;
        }

        if (done)
        {
            Finish();
            Completion.TrySetResult();
        }

        return done;
    }

    protected abstract bool Poll(double scaledDelta, double unscaledDelta, long frameIndex);

    private void Finish() => _registration.Dispose();
}

internal sealed class DelayWait : TaskWait
{
    private readonly double _seconds;
    private readonly bool _ignoreTimeScale;
    private double _elapsed;

    public DelayWait(double seconds, bool ignoreTimeScale, CancellationToken token)
        : base(token)
    {
        _seconds = seconds;
        _ignoreTimeScale = ignoreTimeScale;
    }

    protected override bool Poll(double scaledDelta, double unscaledDelta, long frameIndex)
    {
        // Counted from zero per delay, so the sum stays exact enough however long the game has run.
        _elapsed += _ignoreTimeScale ? unscaledDelta : scaledDelta;
        return _elapsed >= _seconds - FrameScheduler.TimeEpsilon;
    }
}

internal sealed class YieldWait : TaskWait
{
    private readonly long _issuedInFrame;

    public YieldWait(long issuedInFrame)
        : base(default)
    {
        _issuedInFrame = issuedInFrame;
    }

    protected override bool Poll(double scaledDelta, double unscaledDelta, long frameIndex) => frameIndex > _issuedInFrame;
}

internal sealed class ConditionWait : TaskWait
{
    private readonly Func<bool> _condition;

    public ConditionWait(Func<bool> condition, CancellationToken token)
        : base(token)
    {
        _condition = condition;
    }

    protected override bool Poll(double scaledDelta, double unscaledDelta, long frameIndex) => _condition();
}

/// <summary>Steps a frame-stepped iterator once per Step, following what it yields.</summary>
internal sealed class IteratorWait : TaskWait
{
    private readonly Stack<IEnumerator> _routines = new();
    private object? _waitingOn;

    public IteratorWait(IEnumerator routine, CancellationToken token)
        : base(token)
    {
        _routines.Push(routine);
    }

    protected override bool Poll(double scaledDelta, double unscaledDelta, long frameIndex)
    {
        switch (_waitingOn)
        {
            case IAwaitableOperation operation when !operation.IsDone:
                return false;
            case Task task when !task.IsCompleted:
                return false;
        }

        _waitingOn = null;
        while (_routines.Count > 0)
        {
            var routine = _routines.Peek();
            if (!routine.MoveNext())
            {
                _routines.Pop();
                (routine as IDisposable)?.Dispose();
                continue;
            }

            switch (routine.Current)
            {
                case IEnumerator nested:
                    // A nested iterator starts in the same step, as if its body were inlined.
                    _routines.Push(nested);
                    continue;
                case IAwaitableOperation operation:
                    if (operation.IsDone)
                    {
                        continue;
                    }

                    _waitingOn = operation;
                    return false;
                case Task task:
                    if (task.IsCompleted)
                    {
                        continue;
                    }

                    _waitingOn = task;
                    return false;
                default:
                    // null or anything else: wait for the next frame.
                    return false;
            }
        }

        return true;
    }
}

/// <summary>The continuation of <c>await operation</c>, resumed at the first Step after the operation ended.</summary>
internal sealed class OperationWait : PendingWait
{
    private readonly Action _continuation;
    private readonly ExecutionContext? _executionContext;
    private volatile bool _done;

    public OperationWait(Action continuation, ExecutionContext? executionContext)
    {
        _continuation = continuation;
        _executionContext = executionContext;
    }

    public void MarkDone() => _done = true;

    public override bool Advance(double scaledDelta, double unscaledDelta, long frameIndex)
    {
        if (!_done)
        {
            return false;
        }

        if (_executionContext is null)
        {
            _continuation();
        }
        else
        {
            ExecutionContext.Run(_executionContext, static s => ((Action)s!)(), _continuation);
        }

        return true;
    }
}
