/*
 * Checks how work gets back to the main thread and where escaping exceptions end up. The thread
 * tests let a worker post or send work, then call RunQueued, Step or Stop themselves to see which
 * of them affects it. The error tests run whole frames where needed and read Reported, which
 * TestScheduler fills through the process-wide handler. The last test uses FrameScheduler
 * directly, to see what Install and Uninstall leave behind.
 */
using GamePlatform.Tasks;

namespace Tasks.Tests;

public sealed class ThreadAndErrorTests
{
    [Fact]
    public void PostFromAnotherThreadRunsAtRunQueuedOnTheMainThread()
    {
        using var t = new TestScheduler();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        DelayTests.OnAnotherThread(() => t.Scheduler.Post(() => ranOn.Add(Environment.CurrentManagedThreadId)));

        Assert.Empty(ranOn);
        // The task step alone must leave posted work untouched; only RunQueued may run it.
        t.Scheduler.Step(TestScheduler.Delta, TestScheduler.Delta);
        Assert.Empty(ranOn);
        t.Scheduler.RunQueued();
        Assert.Equal(new[] { mainThread }, ranOn);
    }

    [Fact]
    public void WorkPostedWhileTheQueueRunsWaitsForTheNextFrame()
    {
        using var t = new TestScheduler();
        var log = new List<string>();
        // RunQueued may run only what was queued when it began. Otherwise an action that posts
        // itself again would keep one frame from ever ending.
        t.Scheduler.Post(() =>
        {
            log.Add("first");
            t.Scheduler.Post(() => log.Add("second"));
        });

        t.Scheduler.RunQueued();
        Assert.Equal(new[] { "first" }, log);
        t.Scheduler.RunQueued();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void AwaitOnTheMainThreadComesBackThroughTheQueue()
    {
        using var t = new TestScheduler();
        var mainThread = Environment.CurrentManagedThreadId;
        int? workerThread = null;
        int? resumedOn = null;
        // The worker is held until the flow awaits it: a worker that ends first lets the await go on inline,
        // which is right, but is not what this test is about.
        using var release = new ManualResetEventSlim();
        async Task Flow()
        {
            await Task.Run(() =>
            {
                release.Wait(TimeSpan.FromSeconds(30));
                workerThread = Environment.CurrentManagedThreadId;
            });
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = Flow();
        release.Set();
        // The worker's end queues the rest of Flow. Polling the count does not run the queue, so
        // resumedOn stays null until RunQueued.
        Assert.True(SpinWait.SpinUntil(() => t.Scheduler.QueuedCount > 0, TimeSpan.FromSeconds(10)));
        Assert.Null(resumedOn);
        t.Scheduler.RunQueued();

        Assert.Equal(mainThread, resumedOn);
        Assert.NotEqual(mainThread, workerThread);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void SendFromAWorkerEndsOnceTheSchedulerHasStopped()
    {
        using var t = new TestScheduler();
        // Read on the test thread, because the current context belongs to a thread and the worker
        // would not see this one.
        var context = SynchronizationContext.Current!;
        var ran = false;
        var waiting = Task.Run(() => context.Send(_ => ran = true, null));
        Assert.True(SpinWait.SpinUntil(() => t.Scheduler.QueuedCount > 0, TimeSpan.FromSeconds(10)));

        // A worker already waiting is let go, and a later one does not wait at all.
        t.Scheduler.Stop();
        // Wait wraps the worker's exception in an AggregateException. If it timed out it would
        // return false without throwing, so this also fails when the worker stays blocked.
        var first = Assert.Throws<AggregateException>(() => waiting.Wait(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(first.InnerException);
        var later = Task.Run(() => context.Send(_ => ran = true, null));
        Assert.IsType<InvalidOperationException>(Assert.Throws<AggregateException>(() => later.Wait(TimeSpan.FromSeconds(10))).InnerException);
        t.Scheduler.RunQueued();
        Assert.False(ran);
    }

    [Fact]
    public void ForgetReportsAnEscapingExceptionOnceAndAtOnce()
    {
        using var t = new TestScheduler();
        async Task Failing()
        {
            await GameTask.Delay(0.05);
            throw new InvalidOperationException("step failed");
        }

        Failing().Forget();
        // Two frames of 1/60 s make about 0.033 s, short of the 0.05 s delay. The third reaches
        // it, and the failure must be reported within that same frame.
        for (var i = 0; i < 2; i++)
        {
            t.Frame();
        }

        Assert.Empty(t.Reported);
        t.Frame();
        var reported = Assert.Single(t.Reported);
        Assert.Equal("step failed", reported.Message);

        // Collecting the task must not report it a second time.
        GC.Collect();
        // A failed task whose exception nobody observed raises the runtime's event from its
        // finalizer, so the finalizers must have run before the count is checked again. The extra
        // frame gives a queued report its chance to show.
        GC.WaitForPendingFinalizers();
        t.Frame();
        Assert.Single(t.Reported);
    }

    [Fact]
    public void ForgetReportsAnAlreadyFailedTaskAndIgnoresCancellation()
    {
        using var t = new TestScheduler();
        Task.FromException(new InvalidDataException("already failed")).Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();

        Assert.IsType<InvalidDataException>(Assert.Single(t.Reported));
    }

    [Fact]
    public void AContinuationThatThrowsDoesNotStopTheOthers()
    {
        using var t = new TestScheduler();
        var operation = new FakeOperation();
        var ran = new List<int>();
        operation.GetAwaiter().OnCompleted(() => ran.Add(1));
        operation.GetAwaiter().OnCompleted(() => throw new InvalidOperationException("bad continuation"));
        operation.GetAwaiter().OnCompleted(() => ran.Add(3));
        var delay = GameTask.Delay(0);

        // Complete runs its callbacks in a plain loop, so a continuation that threw right there
        // would escape from this call and keep the third from being reached. The failure has to
        // surface in the frame below, as one report.
        operation.Complete();
        t.Frame();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.True(delay.IsCompletedSuccessfully);
        Assert.Equal("bad continuation", Assert.Single(t.Reported).Message);
    }

    [Fact]
    public void AnAsyncVoidHandlerThatThrowsIsReportedAndTheFrameGoesOn()
    {
        using var t = new TestScheduler();
        var after = false;
        async void Handler()
        {
            await GameTask.Yield();
            throw new InvalidOperationException("handler failed");
        }

        Handler();
        var other = GameTask.Yield();
        t.Scheduler.Post(() => after = true);
        // Frame 1 resumes the handler in its task step, where it throws. The runtime posts an
        // exception leaving an async void method to the context the method started on, and the
        // queue part of frame 1 is already over, so a second frame is needed.
        t.Frame();
        t.Frame();

        Assert.True(other.IsCompletedSuccessfully);
        Assert.True(after);
        Assert.Equal("handler failed", Assert.Single(t.Reported).Message);
    }

    [Fact]
    public void UninstallRestoresTheContextAndTheCurrentScheduler()
    {
        var before = SynchronizationContext.Current;
        var outer = new FrameScheduler();
        var inner = new FrameScheduler();
        outer.Install();
        inner.Install();
        Assert.Same(inner, FrameScheduler.Current);
        Assert.True(inner.IsMainThread);

        // Schedulers are taken off in the reverse order of installing, each giving back what was
        // current before it. The final null also relies on earlier tests having uninstalled
        // theirs.
        inner.Uninstall();
        Assert.Same(outer, FrameScheduler.Current);
        outer.Uninstall();
        Assert.Same(before, SynchronizationContext.Current);
        Assert.Null(FrameScheduler.Current);
    }
}
