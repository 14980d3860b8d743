namespace GamePlatform.Tasks;

/// <summary>
/// Drives asynchronous game code from the frame loop. One per running engine; the engine calls
/// <see cref="RunQueued"/> (frame step 3) and <see cref="Step"/> (frame step 4) once per frame on the main thread.
/// Every continuation the task library resumes runs inside one of those two calls, on the main thread.
/// </summary>
public sealed class FrameScheduler : IDisposable
{
    // Float sums of per-frame deltas drift (30 x 1/60 is not exactly 0.5); a delay due within this margin is due.
    internal const double TimeEpsilon = 1e-9;

    private static FrameScheduler? _installed;
    [ThreadStatic] private static FrameScheduler? _installedOnThread;

    private readonly object _gate = new();
    private readonly CancellationTokenSource _stopped = new();
    private readonly CancellationToken _stoppedToken;
    private List<Action> _posted = new();
    private List<Action> _postedSpare = new();
    private List<PendingWait> _incoming = new();
    private List<PendingWait> _active = new();
    private List<PendingWait> _activeSpare = new();

    private int _mainThreadId = -1;
    private FrameSynchronizationContext? _context;
    private SynchronizationContext? _previousContext;
    private FrameScheduler? _previousInstalled;
    private FrameScheduler? _previousOnThread;
    private bool _installedFlag;

    private long _frameIndex;
    private bool _frameClosed = true;
    private bool _inStep;
    private bool _inRunQueued;
    private long _frame;
    private double _gameTime;
    private double _realTime;

    public FrameScheduler()
    {
        _stoppedToken = _stopped.Token;
    }

    /// <summary>
    /// The scheduler installed on the calling thread, or else the one installed last (for worker threads).
    /// </summary>
    public static FrameScheduler? Current => _installedOnThread ?? Volatile.Read(ref _installed);

    /// <summary>True on the thread that called <see cref="Install"/>.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Number of <see cref="Step"/> calls so far.</summary>
    public long Frame => Volatile.Read(ref _frame);

    /// <summary>Game time in seconds: the sum of the scaled deltas.</summary>
    public double GameTime => _gameTime;

    /// <summary>Real time in seconds: the sum of the unscaled deltas.</summary>
    public double RealTime => _realTime;

    /// <summary>Delays, yields, conditions and awaited operations not yet resumed.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _incoming.Count + _active.Count;
            }
        }
    }

    /// <summary>Actions posted and not yet run by <see cref="RunQueued"/>.</summary>
    public int QueuedCount
    {
        get
        {
            lock (_gate)
            {
                return _posted.Count;
            }
        }
    }

    /// <summary>
    /// Makes this the scheduler of the calling thread: <c>await</c> on this thread resumes through it, and
    /// <see cref="Current"/> returns it.
    /// </summary>
    public void Install()
    {
        if (_installedFlag)
        {
            throw new InvalidOperationException("This frame scheduler is already installed.");
        }

        _installedFlag = true;
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        _context ??= new FrameSynchronizationContext(this);
        _previousContext = SynchronizationContext.Current;
        _previousOnThread = _installedOnThread;
        _previousInstalled = Interlocked.Exchange(ref _installed, this);
        _installedOnThread = this;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    /// <summary>Restores what <see cref="Install"/> replaced. Call it on the thread that installed.</summary>
    public void Uninstall()
    {
        if (!_installedFlag)
        {
            return;
        }

        if (!IsMainThread)
        {
            throw new InvalidOperationException("A frame scheduler is uninstalled on the thread that installed it.");
        }

        _installedFlag = false;
        if (ReferenceEquals(SynchronizationContext.Current, _context))
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        if (ReferenceEquals(_installedOnThread, this))
        {
            _installedOnThread = _previousOnThread;
        }

        Interlocked.CompareExchange(ref _installed, _previousInstalled, this);
        _previousContext = null;
        _previousOnThread = null;
        _previousInstalled = null;
    }

    /// <summary>True once <see cref="Stop"/> has been called: no frame runs any more.</summary>
    public bool IsStopped => _stopped.IsCancellationRequested;

    /// <summary>Cancelled by <see cref="Stop"/>; a thread waiting for the main thread waits on this too.</summary>
    internal CancellationToken StoppedToken => _stoppedToken;

    /// <summary>
    /// Says that no frame will run again (the engine has shut down): what is still queued is dropped, later
    /// posts are ignored, and a thread waiting in the context's Send is let go.
    /// </summary>
    public void Stop()
    {
        lock (_gate)
        {
            if (_stopped.IsCancellationRequested)
            {
                return;
            }

            _posted.Clear();
        }

        _stopped.Cancel();
    }

    /// <summary>Stops the scheduler and frees its stop signal; the stopped token stays readable.</summary>
    public void Dispose()
    {
        Stop();
        _stopped.Dispose();
    }

    /// <summary>
    /// Queues <paramref name="action"/> for the next <see cref="RunQueued"/>. Safe from any thread. Ignored once
    /// the scheduler has stopped, since nothing would run it.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (!_stopped.IsCancellationRequested)
            {
                _posted.Add(action);
            }
        }
    }

    /// <summary>
    /// Marks the start of a frame. Optional: the first <see cref="RunQueued"/> or <see cref="Step"/> after the
    /// previous <see cref="Step"/> starts the frame too. An engine that calls this first thing in a frame makes a
    /// yield issued from its input step resume in the next frame rather than in this one.
    /// </summary>
    public void BeginFrame()
    {
        if (_frameClosed)
        {
            _frameClosed = false;
            Volatile.Write(ref _frameIndex, _frameIndex + 1);
        }
    }

    /// <summary>
    /// Runs what was posted before this call, in posting order. Work posted while it runs waits for the next
    /// call. An action that throws is reported and the others still run.
    /// </summary>
    public void RunQueued()
    {
        if (_inRunQueued)
        {
            throw new InvalidOperationException("RunQueued is already running.");
        }

        BeginFrame();
        List<Action> batch;
        lock (_gate)
        {
            batch = _posted;
            _posted = _postedSpare;
        }

        _inRunQueued = true;
        try
        {
            foreach (var action in batch)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    GameTask.Report(ex);
                }
            }
        }
        finally
        {
            batch.Clear();
            lock (_gate)
            {
                _postedSpare = batch;
            }

            _inRunQueued = false;
        }
    }

    /// <summary>
    /// Advances the game clock by <paramref name="scaledDelta"/> and the real clock by
    /// <paramref name="unscaledDelta"/>, then resumes, in the order they were issued, the delays that are due,
    /// the yields issued in an earlier frame, the conditions that hold and the awaited operations that ended.
    /// Anything issued while this runs is looked at in the next call at the earliest.
    /// </summary>
    public void Step(double scaledDelta, double unscaledDelta)
    {
        if (!double.IsFinite(scaledDelta) || scaledDelta < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(scaledDelta), scaledDelta, "A frame delta is a finite number of seconds, not negative.");
        }

        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame delta is a finite number of seconds, not negative.");
        }

        if (_inStep)
        {
            throw new InvalidOperationException("Step is already running.");
        }

        _inStep = true;
        try
        {
            BeginFrame();
            Volatile.Write(ref _frame, _frame + 1);
            _gameTime += scaledDelta;
            _realTime += unscaledDelta;

            // Only this method touches _active; waits issued while it runs land in _incoming.
            lock (_gate)
            {
                _active.AddRange(_incoming);
                _incoming.Clear();
            }

            var batch = _active;
            var kept = _activeSpare;
            var frameIndex = _frameIndex;
            foreach (var wait in batch)
            {
                bool finished;
                try
                {
                    finished = wait.Advance(scaledDelta, unscaledDelta, frameIndex);
                }
                catch (Exception ex)
                {
                    finished = true;
                    GameTask.Report(ex);
                }

                if (!finished)
                {
                    kept.Add(wait);
                }
            }

            batch.Clear();
            lock (_gate)
            {
                _active = kept;
                _activeSpare = batch;
            }
        }
        finally
        {
            _inStep = false;
            _frameClosed = true;
        }
    }

    internal long FrameIndex => Volatile.Read(ref _frameIndex);

    internal void Enqueue(PendingWait wait)
    {
        lock (_gate)
        {
            _incoming.Add(wait);
        }
    }
}
