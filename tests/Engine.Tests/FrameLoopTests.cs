/*
 * Pins down what one engine frame does and in which order, using a test host whose frames are
 * advanced by hand. The tests build a TestEngine, register callbacks, tasks, iterators or
 * components that note when they run, then call Step or Run and compare the notes. GameTime is
 * static and reads the running engine, so a noted value belongs to the frame in which the callback
 * ran. Time scaling, error logging, shutdown and the removal of a frame step are checked the same
 * way.
 */
using System.Collections;
using GamePlatform.Engine;
using GamePlatform.Tasks;

namespace Engine.Tests;

public sealed class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Filled in right after AddComponent returns. The hooks that use it run inside a frame, so
        /// it must be set before the first Step.
        /// </summary>
        public List<string>? Order;

        protected override void OnStart() => Order!.Add("component start");

        protected override void OnUpdate() => Order!.Add("component update");
    }

    [Fact]
    public void OneFrameRunsItsStepsInOrder()
    {
        using var t = new TestEngine();
        var order = new List<string>();
        var engine = t.Engine;
        var button = new SceneObject("button").AddComponent<ButtonWidget>();
        // The text is built when the listener runs, so dt=0 in the expected list shows that clicks
        // are handled before the clock takes the 0.25 second step.
        button.OnClick.AddListener(() => order.Add($"click dt={GameTime.DeltaTime}"));
        engine.AddFrameStep(FramePhase.Input, () => order.Add("input step"));
        engine.AddFrameStep(FramePhase.Time, () => order.Add($"time frame={GameTime.FrameCount}"));
        engine.AddFrameStep(FramePhase.AssetUpdate, () => order.Add("asset update"));
        engine.AddFrameStep(FramePhase.Procedure, () => order.Add("procedure"));
        engine.AddFrameStep(FramePhase.EndOfFrame, () => order.Add("end of frame step"));
        engine.AddFrameStep(FramePhase.Draw, () => order.Add("draw"));
        new SceneObject("thing").AddComponent<Recorder>().Order = order;
        // Start runs the routine up to its first yield, so it is already waiting when the frame
        // begins. It resumes ahead of the EndOfFrame step, although that step was registered
        // earlier.
        engine.Iterators.Start(EndOfFrameRoutine(order));
        AwaitYield(order).Forget();
        ThreadPool.QueueUserWorkItem(_ => engine.Post(() => order.Add("posted")));
        // The work is posted from a pool thread, so the frame must not begin until it is in the
        // queue; otherwise "posted" could miss this frame and the expected order would not hold.
        SpinWait.SpinUntil(() => engine.Scheduler.QueuedCount == 1, 5000);
        button.Click();

        t.Host.Step(0.25);

        Assert.Equal(
            [
                "click dt=0", "input step", "time frame=1", "posted", "yield resumed", "asset update", "procedure",
                "component start", "component update", "iterator after end of frame", "end of frame step", "draw",
            ],
            order);
        Assert.Equal(0.25, GameTime.DeltaTime);
    }

    private static IEnumerator EndOfFrameRoutine(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("iterator after end of frame");
    }

    private static async Task AwaitYield(List<string> order)
    {
        await GameTask.Yield();
        order.Add("yield resumed");
    }

    [Fact]
    public void YieldResumesOnTheNextFrameAndNotEarlier()
    {
        using var t = new TestEngine();
        var resumedAt = new List<long>();
        async Task Run()
        {
            await GameTask.Yield();
            resumedAt.Add(GameTime.FrameCount);
            await GameTask.Yield();
            resumedAt.Add(GameTime.FrameCount);
        }

        // Frame 1 runs first so that the task starts between frames 1 and 2. Its first yield
        // resumes in frame 2, and the second, issued while frame 2 is running, has to wait for
        // frame 3. The last of the three frames run below adds nothing.
        t.Host.Step();
        Run().Forget();
        Assert.Empty(resumedAt);
        t.Host.Run(3);
        Assert.Equal([2L, 3L], resumedAt);
    }

    /// <summary>
    /// Each frame adds 0.1 s times the scale to game time, so a one second delay needs 1.0 / (0.1 *
    /// scale) frames: 10 at scale 1, 5 at scale 2 and 20 at scale 0.5. The delay that ignores the
    /// scale takes 10 frames in every row.
    /// </summary>
    [Theory]
    [InlineData(1.0, 10)]
    [InlineData(2.0, 5)]
    [InlineData(0.5, 20)]
    public void GameTimeDelayFollowsTheTimeScale(double scale, int expectedFrame)
    {
        using var t = new TestEngine();
        GameTime.TimeScale = scale;
        long doneAt = -1;
        long realDoneAt = -1;
        async Task Wait()
        {
            await GameTask.Delay(1.0);
            doneAt = GameTime.FrameCount;
        }
        async Task WaitReal()
        {
            await GameTask.Delay(1.0, ignoreTimeScale: true);
            realDoneAt = GameTime.FrameCount;
        }

        Wait().Forget();
        WaitReal().Forget();
        t.Host.Run(40, 0.1);
        Assert.Equal(expectedFrame, doneAt);
        Assert.Equal(10, realDoneAt);
    }

    [Fact]
    public void TimeScaleZeroHoldsGameTimeDelays()
    {
        using var t = new TestEngine();
        GameTime.TimeScale = 0;
        var done = false;
        async Task Wait()
        {
            await GameTask.Delay(0.5);
            done = true;
        }

        Wait().Forget();
        t.Host.Run(200, 0.1);
        Assert.False(done);
        Assert.Equal(0, GameTime.Time);
        // 200 frames of 0.1 s make 20 real seconds while game time stays at 0. The comparison is
        // to six decimals because the sum of many 0.1 steps is not exact.
        Assert.Equal(20, GameTime.RealTimeSinceStartup, 6);
        GameTime.TimeScale = 1;
        // Six frames give 0.6 s of game time, enough for the 0.5 s delay, which was only held by
        // the zero scale and not cancelled.
        t.Host.Run(6, 0.1);
        Assert.True(done);
    }

    [Fact]
    public void ForgottenTaskExceptionIsLoggedOnceAtOnce()
    {
        using var t = new TestEngine();
        async Task Fail()
        {
            await GameTask.Yield();
            throw new InvalidOperationException("boom in a forgotten task");
        }

        Fail().Forget();
        t.Host.Step();
        // The task throws when its yield resumes in the single frame above. WaitFor tolerates a
        // line that arrives from another thread.
        Assert.True(t.Log.WaitFor(e => e.Text.Contains("boom in a forgotten task")));
        t.Host.Run(5);
        // Forcing finalizers gives the runtime its chance to report the faulted task as unobserved
        // a second time, so the Single check below covers late reports as well as immediate ones.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var lines = t.Log.Entries.Where(e => e.Text.Contains("boom in a forgotten task")).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogKind.Exception, line.Kind);
        Assert.Contains("unobserved task exception", line.Text);
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedWithTheirStackAndTheLoopGoesOn()
    {
        using var t = new TestEngine();
        var engine = t.Engine;
        var ran = new List<string>();
        engine.AddFrameStep(FramePhase.Procedure, () => throw new InvalidOperationException("bad procedure"));
        engine.AddFrameStep(FramePhase.Procedure, () => ran.Add("second procedure step"));
        var button = new SceneObject("b").AddComponent<ButtonWidget>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => ran.Add("second listener"));
        new SceneObject("c").AddComponent<ThrowingComponent>();
        // Each kind of callback throws once per run: the listener and the posted work run in the
        // first frame only, while the procedure step and the component's update run in both. That
        // is why "second listener" appears once, "second procedure step" twice and "bad update" is
        // counted twice.
        engine.Post(() => throw new InvalidOperationException("bad posted work"));

        button.Click();
        t.Host.Step();
        t.Host.Step();

        Assert.Equal(["second listener", "second procedure step", "second procedure step"], ran);
        var errors = t.Log.Of(LogKind.Exception).Select(e => e.Text).ToList();
        // The " at " part looks for a stack trace line, so a log entry holding just the message
        // would not pass.
        Assert.Contains(errors, e => e.Contains("bad listener") && e.Contains(" at "));
        Assert.Contains(errors, e => e.Contains("bad procedure"));
        Assert.Contains(errors, e => e.Contains("bad posted work"));
        Assert.Equal(2, errors.Count(e => e.Contains("bad update")));
        Assert.Equal(2, GameTime.FrameCount);
    }

    private sealed class ThrowingComponent : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("bad update");
    }

    [Fact]
    public void QuitEndsTheLoopAfterTheCurrentFrameAndRunsShutdown()
    {
        using var t = new TestEngine();
        // Kept in a local because EngineCore.Current is null after shutdown, yet the clock is
        // still read at the end.
        var engine = t.Engine;
        var events = new List<string>();
        engine.Quitting += () => events.Add("quitting");
        new SceneObject("x").AddComponent<DestroyRecorder>().Events = events;
        engine.AddFrameStep(FramePhase.Procedure, () =>
        {
            // Quit is called in the Procedure phase of frame 3, and Draw of that frame still runs,
            // hence "draw 3" before "quitting". Run then returns 3 instead of the 100 frames asked
            // for.
            if (GameTime.FrameCount == 3)
            {
                AppServices.Quit();
            }
        });
        engine.AddFrameStep(FramePhase.Draw, () => events.Add("draw " + GameTime.FrameCount));

        var frames = t.Host.Run(100);

        Assert.Equal(3, frames);
        Assert.Equal(["draw 1", "draw 2", "draw 3", "quitting", "destroyed"], events);
        Assert.Null(EngineCore.Current);
        Assert.False(t.Host.Step());
        // No frame runs on a host that has shut down, so none is counted.
        Assert.Equal(0, t.Host.Run(5));
        Assert.Equal(3, engine.Clock.FrameCount);
    }

    /// <summary>
    /// In the last row the real step of 0.5 s exceeds the limit of a third, but half of it, 0.25 s,
    /// does not. It passes uncut, which shows that the limit is applied after scaling.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.25, 0.25)]
    [InlineData(2.0, 0.1, 0.2)]
    // The scaled step is what is capped: 0.25 s at time scale 2 is half a second, cut to a third.
    [InlineData(2.0, 0.25, 1.0 / 3.0)]
    [InlineData(0.5, 0.5, 0.25)]
    public void TheScaledStepIsCappedAndTheRealStepIsNot(double scale, double realDelta, double expectedDelta)
    {
        using var t = new TestEngine();
        t.Engine.Clock.MaximumDeltaTime = 1.0 / 3.0;
        t.Engine.Clock.TimeScale = scale;
        t.Host.Step(realDelta);
        Assert.Equal(expectedDelta, t.Engine.Clock.DeltaTime, 12);
        Assert.Equal(realDelta, t.Engine.Clock.UnscaledDeltaTime, 12);
    }

    private sealed class DestroyRecorder : Component
    {
        public List<string>? Events;

        protected override void OnDestroyed() => Events!.Add("destroyed");
    }

    [Fact]
    public void RemovedFrameStepStopsRunning()
    {
        using var t = new TestEngine();
        var count = 0;
        // The returned handle owns the registration. Two frames count to 2, and after Dispose two
        // more frames leave the count there.
        var step = t.Engine.AddFrameStep(FramePhase.AssetUpdate, () => count++);
        t.Host.Run(2);
        step.Dispose();
        t.Host.Run(2);
        Assert.Equal(2, count);
    }
}
