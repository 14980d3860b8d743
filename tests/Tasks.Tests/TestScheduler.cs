using System.Collections.Concurrent;
using GamePlatform.Tasks;

// The unobserved-exception handler and the last installed scheduler are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tasks.Tests;

/// <summary>Installs a fresh scheduler on the test thread and collects what the task library reports.</summary>
internal sealed class TestScheduler : IDisposable
{
    public const double Delta = 1.0 / 60;

    private readonly Action<Exception> _previousHandler;

    public TestScheduler()
    {
        Scheduler = new FrameScheduler();
        Scheduler.Install();
        _previousHandler = GameTask.UnobservedExceptionHandler;
        GameTask.UnobservedExceptionHandler = Reported.Enqueue;
    }

    public FrameScheduler Scheduler { get; }

    public ConcurrentQueue<Exception> Reported { get; } = new();

    /// <summary>One frame the way the engine runs it: queue first, then the task step.</summary>
    public void Frame(double timeScale = 1, double delta = Delta)
    {
        Scheduler.RunQueued();
        Scheduler.Step(delta * timeScale, delta);
    }

    public void Dispose()
    {
        GameTask.UnobservedExceptionHandler = _previousHandler;
        Scheduler.Uninstall();
    }
}
