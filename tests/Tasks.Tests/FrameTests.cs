/*
 * Checks in which frame waiting work resumes: yields, conditions, operations and iterators run as
 * tasks. Each test installs its own TestScheduler, starts the wait on the test thread and then
 * calls Frame by hand, which runs the queue and then the task step. The frame counter is 0 before
 * the first call and 1 in its step, so resume points can be compared exactly. A FakeOperation
 * still running ends only when the test calls Complete.
 */
using System.Collections;
using GamePlatform.Tasks;

namespace Tasks.Tests;

public sealed class FrameTests
{
    [Fact]
    public void YieldResumesAtTheNextStepAndNeverInTheSameOne()
    {
        using var t = new TestScheduler();
        var resumed = new List<long>();
        async Task Flow()
        {
            // Each turn yields again from inside the step that resumed it. A yield that could end
            // in its own step would log frame 1 three times instead of 1, 2, 3.
            for (var i = 0; i < 3; i++)
            {
                await GameTask.Yield();
                resumed.Add(t.Scheduler.Frame);
            }
        }

        _ = Flow();
        Assert.Empty(resumed);
        t.Frame();
        Assert.Equal(new long[] { 1 }, resumed);
        t.Frame();
        t.Frame();
        Assert.Equal(new long[] { 1, 2, 3 }, resumed);
    }

    [Fact]
    public void YieldIssuedFromTheQueueStepWaitsForTheNextFrame()
    {
        using var t = new TestScheduler();
        Task? yielded = null;
        // The action runs in the queue part of frame 1, just before that frame's task step. Its
        // yield must skip that step and end in frame 2, while a yield made before the frame starts
        // ends in frame 1.
        t.Scheduler.Post(() => yielded = GameTask.Yield());

        t.Frame();
        Assert.NotNull(yielded);
        Assert.False(yielded!.IsCompleted);
        t.Frame();
        Assert.True(yielded.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntilResumesAtTheFirstStepAfterTheConditionHolds()
    {
        using var t = new TestScheduler();
        var ready = false;
        var checksOffMainThread = 0;
        var task = GameTask.WaitUntil(() =>
        {
            // Counted here and asserted at the end, because an assertion thrown inside the
            // condition would only fail the task.
            if (!t.Scheduler.IsMainThread)
            {
                checksOffMainThread++;
            }

            return ready;
        });

        t.Frame();
        t.Frame();
        Assert.False(task.IsCompleted);
        ready = true;
        t.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(3, t.Scheduler.Frame);
        Assert.Equal(0, checksOffMainThread);
    }

    [Fact]
    public void WaitUntilFailsWithTheExceptionOfItsConditionAndCanBeCancelled()
    {
        using var t = new TestScheduler();
        using var cts = new CancellationTokenSource();
        var failing = GameTask.WaitUntil(() => throw new InvalidDataException("bad condition"));
        var cancelled = GameTask.WaitUntil(() => false, cts.Token);
        cts.Cancel();
        // One frame settles both: the first wait fails when its condition throws, the second has a
        // condition that stays false and can end only through its token.
        t.Frame();

        Assert.IsType<InvalidDataException>(failing.Exception!.InnerException);
        Assert.True(cancelled.IsCanceled);
        Assert.Empty(t.Reported);
    }

    [Fact]
    public void AwaitingAnOperationResumesAtTheStepAfterItEnds()
    {
        using var t = new TestScheduler();
        var operation = new FakeOperation();
        long resumedAt = -1;
        async Task Flow()
        {
            await operation;
            resumedAt = t.Scheduler.Frame;
        }

        var task = Flow();
        var asTask = operation.AsTask();
        using var stop = new CancellationTokenSource();
        var stopped = operation.AsTask(stop.Token);
        t.Frame();
        t.Frame();
        Assert.Equal(-1, resumedAt);
        // Cancelling one wait leaves the operation and the other waits alone.
        stop.Cancel();
        Assert.True(stopped.IsCanceled);

        // Ends outside the task step (the asset manager's update comes after it in a frame).
        operation.Complete();
        // Complete calls the continuations inline, so these checks show that the waiting code is
        // held back for the task step of frame 3.
        Assert.Equal(-1, resumedAt);
        Assert.False(asTask.IsCompleted);
        t.Frame();
        Assert.Equal(3, resumedAt);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(asTask.IsCompletedSuccessfully);
    }

    [Fact]
    public void AwaitingAnOperationThatHasEndedGoesOnAtOnce()
    {
        using var t = new TestScheduler();
        var operation = new FakeOperation(done: true);
        var after = false;
        async Task Flow()
        {
            await operation;
            after = true;
        }

        var task = Flow();
        // No frame has run: Flow reaches its end inside the call, and an ended operation leaves
        // nothing pending in the scheduler.
        Assert.True(after);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(Task.CompletedTask, operation.AsTask());
        Assert.Equal(0, t.Scheduler.PendingCount);
    }

    [Fact]
    public void IteratorRunsOneStepPerFrameAndWaitsForWhatItYields()
    {
        using var t = new TestScheduler();
        var operation = new FakeOperation();
        var log = new List<string>();
        IEnumerator Nested()
        {
            log.Add("nested " + t.Scheduler.Frame);
            yield return null;
            log.Add("nested end " + t.Scheduler.Frame);
        }

        IEnumerator Routine()
        {
            log.Add("start " + t.Scheduler.Frame);
            yield return null;
            yield return operation;
            log.Add("operation " + t.Scheduler.Frame);
            yield return Nested();
            log.Add("end " + t.Scheduler.Frame);
        }

        // Frame 1 logs the start, frame 2 reaches the operation, and frames 3 and 4 pass while it
        // still runs. After Complete, frame 5 goes on and starts Nested in the same step. The null
        // in Nested costs one frame, and in frame 6 the outer routine goes on in the very step in
        // which Nested ends.
        var task = Routine().ToTask();
        for (var i = 0; i < 4; i++)
        {
            t.Frame();
        }

        operation.Complete();
        t.Frame();
        t.Frame();

        Assert.Equal(new[] { "start 1", "operation 5", "nested 5", "nested end 6", "end 6" }, log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void IteratorThatThrowsFailsItsTask()
    {
        using var t = new TestScheduler();
        IEnumerator Routine()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        var task = Routine().ToTask();
        t.Frame();
        t.Frame();
        Assert.Equal("broken routine", task.Exception!.InnerException!.Message);
    }
}
