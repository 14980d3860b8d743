/*
 * Pins how GameTask waits behave when a TestScheduler is stepped by hand: when they resume, on
 * which thread, in what order, and how they end on cancellation or bad input. No real time passes,
 * as each frame adds a fixed delta, so results are exact frame numbers. A scheduler must be in
 * place before a wait is issued, and each test disposes its own because the static GameTask calls
 * depend on it.
 */
using GamePlatform.Tasks;

namespace Tasks.Tests;

public sealed class DelayTests
{
    // A half-second delay at 60 frames of real time per second: frames until it resumes, -1 for never.
    [Theory]
    [InlineData(1.0, false, 30)]
    [InlineData(2.0, false, 15)]
    [InlineData(0.0, false, -1)]
    [InlineData(0.5, false, 60)]
    [InlineData(0.0, true, 30)]
    [InlineData(2.0, true, 30)]
    public void HalfSecondDelayResumesAfterTheScaledOrRealFrames(double timeScale, bool ignoreTimeScale, int expectedFrame)
    {
        using var t = new TestScheduler();
        long resumedAt = -1;
        async Task Flow()
        {
            await GameTask.Delay(0.5, ignoreTimeScale);
            resumedAt = t.Scheduler.Frame;
        }

        var task = Flow();
        // Stops at the first resume or after 200 frames, well past the slowest expected case of
        // 60. At scale 2 each frame adds 2/60 s of game time, so 0.5 s is reached at frame 15.
        for (var i = 0; i < 200 && resumedAt < 0; i++)
        {
            t.Frame(timeScale);
        }

        // With scale 0 and no ignoring of it, resumedAt keeps its initial -1, which is the
        // expected value for that row.
        Assert.Equal(expectedFrame, resumedAt);
        Assert.Equal(expectedFrame >= 0, task.IsCompletedSuccessfully);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheDelayUntilTimeMovesAgain()
    {
        using var t = new TestScheduler();
        var task = GameTask.Delay(0.5);
        for (var i = 0; i < 100; i++)
        {
            t.Frame(timeScale: 0);
        }

        Assert.False(task.IsCompleted);
        Assert.Equal(0, t.Scheduler.GameTime);
        // Real time runs on while game time stands still; nine decimals absorb the rounding of a
        // hundred additions.
        Assert.Equal(100 * TestScheduler.Delta, t.Scheduler.RealTime, 9);

        // The frozen frames must not count: 29 frames fall just short of 0.5 s and the 30th
        // completes the delay.
        for (var i = 0; i < 29; i++)
        {
            t.Frame();
        }

        Assert.False(task.IsCompleted);
        t.Frame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void DelayZeroResumesAtTheNextStepNotInline()
    {
        using var t = new TestScheduler();
        var resumed = new List<long>();
        async Task Flow()
        {
            await GameTask.Delay(0);
            resumed.Add(t.Scheduler.Frame);
            // Issued inside a Step: the next Step at the earliest, even with no time passing.
            await GameTask.Delay(0);
            resumed.Add(t.Scheduler.Frame);
        }

        _ = Flow();
        // Flow has already run up to its first await, so an empty list proves that even a zero
        // delay does not continue inline.
        Assert.Empty(resumed);
        t.Frame(timeScale: 0);
        Assert.Equal(new long[] { 1 }, resumed);
        t.Frame(timeScale: 0);
        Assert.Equal(new long[] { 1, 2 }, resumed);
    }

    [Fact]
    public void ContinuationsRunOnTheMainThreadInsideStep()
    {
        using var t = new TestScheduler();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var insideStep = false;
        async Task Flow()
        {
            await GameTask.Delay(0.1);
            resumedOn = Environment.CurrentManagedThreadId;
            insideStep = t.Scheduler.IsMainThread;
        }

        _ = Flow();
        // Six deltas make up 0.1 s. Step is called directly, so a continuation that was merely
        // queued would leave resumedOn null.
        for (var i = 0; i < 6; i++)
        {
            t.Scheduler.Step(TestScheduler.Delta, TestScheduler.Delta);
        }

        // Resumed in Step itself, not posted to the queue for a later RunQueued.
        Assert.Equal(mainThread, resumedOn);
        Assert.True(insideStep);
        Assert.Equal(0, t.Scheduler.QueuedCount);
    }

    [Fact]
    public void CancellingFromAnotherThreadEndsTheDelayAtTheNextStep()
    {
        using var t = new TestScheduler();
        using var cts = new CancellationTokenSource();
        var task = GameTask.Delay(10, token: cts.Token);
        OnAnotherThread(cts.Cancel);

        // The other thread has been joined, so the cancel has already happened, yet the task
        // changes state only in the next frame.
        Assert.False(task.IsCompleted);
        t.Frame();
        Assert.True(task.IsCanceled);
        Assert.Equal(0, t.Scheduler.PendingCount);

        // A token cancelled beforehand gives a cancelled task at once, with no frame in between.
        Assert.True(GameTask.Delay(1, token: cts.Token).IsCanceled);
    }

    [Fact]
    public void DueWaitsResumeInTheOrderTheyWereIssued()
    {
        using var t = new TestScheduler();
        var order = new List<string>();
        var flag = true;
        async Task Record(Task wait, string name)
        {
            await wait;
            order.Add(name);
        }

        // One frame is about 0.0167 s, so the 0.01 s delay is due in it along with the zero delay.
        // Issue order decides, not due time, or "delay b" would come before "delay a".
        _ = Record(GameTask.Delay(0.01), "delay a");
        _ = Record(GameTask.Yield(), "yield");
        _ = Record(GameTask.WaitUntil(() => flag), "until");
        _ = Record(GameTask.Delay(0), "delay b");
        _ = Record(GameTask.Delay(1), "late");
        t.Frame();

        Assert.Equal(new[] { "delay a", "yield", "until", "delay b" }, order);
    }

    [Theory]
    [InlineData(-1.0, 0.0)]
    [InlineData(0.0, -0.5)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(0.0, double.PositiveInfinity)]
    public void StepRefusesDeltasThatAreNotTime(double scaled, double unscaled)
    {
        using var t = new TestScheduler();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Scheduler.Step(scaled, unscaled));
        // A refused step must leave the frame count untouched, so the deltas have to be checked
        // before any state changes.
        Assert.Equal(0, t.Scheduler.Frame);
    }

    [Fact]
    public void NegativeDelayAndMissingSchedulerAreClearErrors()
    {
        using (new TestScheduler())
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => { _ = GameTask.Delay(-0.1); });
        }

        // The scheduler above is disposed by now, so this call finds none; the error is thrown by
        // the call itself and not stored in a task.
        var error = Assert.Throws<InvalidOperationException>(() => { _ = GameTask.Delay(1); });
        Assert.Contains("No frame scheduler is installed", error.Message);
    }

    /// <summary>
    /// Joins before returning, so the action's effects are visible to the caller's next line.
    /// </summary>
    internal static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
