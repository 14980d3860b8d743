/*
 * Checks when an IEnumerator run by the engine is advanced and how its end is reported. Iterators
 * write the frame number into a shared log each time they move, so the expected strings spell out
 * the schedule frame by frame. A run can be awaited from a task, wait on an outside operation, be
 * stopped with its owning component, or fail with an exception.
 */
using System.Collections;
using GamePlatform.Engine;
using GamePlatform.Tasks;

namespace Engine.Tests;

public sealed class IteratorTests
{
    private static IEnumerator Smooth(List<string> log, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            log.Add($"advance {i} frame {GameTime.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
        }
        log.Add($"end frame {GameTime.FrameCount}");
    }

    [Fact]
    public void AdvancesWhenStartedAndThenAtEachEndOfFrame()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IteratorRun? run = null;
        t.Engine.AddFrameStep(FramePhase.Procedure, () =>
        {
            if (GameTime.FrameCount == 2)
            {
                // Start advances the iterator to its first yield before it returns, so "advance 0"
                // comes before "started". The end of the same frame 2 then gives "advance 1", and
                // the end of frame 3 finishes the run.
                run = t.Engine.Iterators.Start(Smooth(log, 2), owner: "procedure module");
                log.Add("started");
            }
        });

        t.Host.Run(5);

        Assert.Equal(["advance 0 frame 2", "started", "advance 1 frame 2", "end frame 3"], log);
        Assert.True(run!.IsDone);
        Assert.Equal(0, t.Engine.Iterators.Count);
    }

    [Fact]
    public void TheTaskLibraryAwaitsAnIteratorRun()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        async Task Flow()
        {
            // Started before any frame, the run logs three advances, in frames 0, 1 and 2, and
            // ends in frame 3 as entry 3. The awaiting task continues in frame 4, not at the end
            // of the frame that finished the run.
            await t.Engine.Iterators.Start(Smooth(log, 3));
            log.Add($"awaited frame {GameTime.FrameCount}");
        }

        Flow().Forget();
        t.Host.Run(6);

        Assert.Equal("end frame 3", log[3]);
        Assert.Equal("awaited frame 4", log[4]);
    }

    private static IEnumerator Waits(List<string> log, IAwaitableOperation operation)
    {
        yield return null;
        log.Add($"after null {GameTime.FrameCount}");
        yield return new WaitForSeconds(0.5);
        log.Add($"after seconds {GameTime.FrameCount}");
        yield return operation;
        log.Add($"after operation {GameTime.FrameCount}");
        yield return Nested(log);
        log.Add($"after nested {GameTime.FrameCount}");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    private sealed class ManualOperation : IAwaitableOperation
    {
        private Action? _done;

        public bool IsDone { get; private set; }

        /// <summary>
        /// Keeps the contract a waiter relies on: a continuation registered after completion runs
        /// at once, since Complete will not call it any more.
        /// </summary>
        public void OnDone(Action continuation)
        {
            if (IsDone)
            {
                continuation();
            }
            else
            {
                _done += continuation;
            }
        }

        public void Complete()
        {
            // Set before the continuations run, so one that registers another during the call
            // finds the operation done and is not left waiting.
            IsDone = true;
            _done?.Invoke();
        }
    }

    [Fact]
    public void YieldedValuesWaitForTheNextFrameTimeOperationsAndNestedIterators()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var operation = new ManualOperation();
        t.Engine.Iterators.Start(Waits(log, operation));
        t.Engine.AddFrameStep(FramePhase.AssetUpdate, () =>
        {
            if (GameTime.FrameCount == 12)
            {
                operation.Complete();
            }
        });

        // With 0.1 s frames the null yield ends in frame 1, and half a second later it is frame 6.
        // The operation completes in frame 12 and the iterator moves on within that frame,
        // entering the nested iterator at once. The nested null yield lasts until frame 13, where
        // the outer one continues without losing another frame.
        t.Host.Run(20, 0.1);

        Assert.Equal(["after null 1", "after seconds 6", "after operation 12", "nested", "after nested 13"], log);
    }

    private sealed class Owner : Component
    {
    }

    [Fact]
    public void AnIteratorStopsWithItsOwnerAndAThrowingOneIsLogged()
    {
        using var t = new TestEngine();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var log = new List<string>();
        var owned = owner.StartIterator(Smooth(log, 100));
        var failing = t.Engine.Iterators.Start(Throws());
        var awaitedEnd = false;
        // OnDone has to fire for a stopped run too, or whoever awaits it would wait forever.
        owned.OnDone(() => awaitedEnd = true);

        t.Host.Run(2);
        owner.SceneObject.Destroy();
        t.Host.Run(2);

        Assert.True(owned.IsDone && owned.WasStopped && awaitedEnd);
        // One advance on Start and one at the end of each of the two frames before Destroy make
        // three. The iterator had 100 steps to go through, so it cannot have ended by itself.
        Assert.Equal(3, log.Count);
        Assert.True(failing.IsDone);
        // The exception is kept on the run as well as logged, and the host goes on stepping after
        // it.
        Assert.IsType<InvalidOperationException>(failing.Exception);
        Assert.Contains(t.Log.Of(LogKind.Exception), e => e.Text.Contains("iterator broke"));
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("iterator broke");
    }
}
