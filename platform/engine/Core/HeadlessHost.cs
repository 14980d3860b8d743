namespace GamePlatform.Engine;

/// <summary>
/// An engine without a window: a virtual clock that moves by the delta given to <see cref="Step"/>, one frame
/// per call. Tests create one per test and dispose it (which shuts the engine down).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null)
    {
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
        if (Engine.IsShutDown)
        {
            return false;
        }
        Engine.RunFrame(delta);
        if (Engine.IsQuitRequested)
        {
            Engine.Shutdown();
            return false;
        }
        return true;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the engine quits. Returns frames run.</summary>
    public int Run(int frames, double delta = 1.0 / 60.0)
    {
        var run = 0;
        while (run < frames && Step(delta))
        {
            run++;
        }
        return Engine.IsShutDown && run < frames ? run + 1 : run;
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
}
