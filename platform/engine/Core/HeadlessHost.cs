namespace GamePlatform.Engine;

/// <summary>
/// An engine without a window: a virtual clock that moves by the delta given to <see cref="Step"/>, one frame
/// per call. Tests create one per test and dispose it (which shuts the engine down).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Action<TimeSpan>? _advanceClock;

    public HeadlessHost(EngineOptions? options = null)
        : this(options, null)
    {
    }

    /// <param name="advanceClock">
    /// Moves an outside clock (a test's fake time provider, which request deadlines run on) by each frame's
    /// delta just before the frame runs, so that waits measured on it pass with the frames and not in real time.
    /// </param>
    public HeadlessHost(EngineOptions? options, Action<TimeSpan>? advanceClock)
    {
        _advanceClock = advanceClock;
        Engine = new EngineCore(options ?? new EngineOptions(), headless: true);
    }

    public EngineCore Engine { get; }

    /// <summary>True until quitting has been asked for and shutdown has run.</summary>
    public bool IsRunning => !Engine.IsShutDown;

    /// <summary>
    /// Runs one frame of <paramref name="delta"/> seconds. When quitting was asked during the frame, shutdown
    /// runs after it. Returns whether the engine still runs.
    /// </summary>
    public bool Step(double delta = 1.0 / 60.0)
    {
        if (!Engine.IsShutDown)
        {
            AdvanceClock(delta);
        }

        return FrameLoop.Step(Engine, delta);
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames; stops early when the engine quits (the frame that asked
    /// counts). Returns frames run: none on a host that has shut down.
    /// </summary>
    public int Run(int frames, double delta = 1.0 / 60.0)
        => (int)FrameLoop.Run(Engine, Math.Max(0, frames), _ =>
        {
            AdvanceClock(delta);
            return delta;
        });

    /// <summary>
    /// Runs frames of <paramref name="delta"/> seconds, no faster than real time (network answers and game-time
    /// waits then take as long as they would in a window), until quit or <paramref name="maxFrames"/>.
    /// Returns frames run.
    /// </summary>
    public long RunInRealTime(long? maxFrames, double delta = 1.0 / 60.0)
    {
        var pace = System.Diagnostics.Stopwatch.StartNew();
        return FrameLoop.Run(Engine, maxFrames, frame =>
        {
            var ahead = ((frame - 1) * delta) - pace.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                Engine.WaitForQuit(TimeSpan.FromSeconds(ahead));
            }

            AdvanceClock(delta);
            return delta;
        });
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double delta = 1.0 / 60.0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (!Step(delta))
            {
                return condition();
            }
        }
        return condition();
    }

    public void Dispose() => Engine.Shutdown();

    private void AdvanceClock(double delta)
    {
        if (_advanceClock is not null && double.IsFinite(delta) && delta > 0)
        {
            _advanceClock(TimeSpan.FromSeconds(delta));
        }
    }
}
