namespace GamePlatform.Engine;

/// <summary>
/// The one "run a frame, then quit or shut down" policy both hosts use. A frame counts when it ran; a quit asked
/// for during a frame lets that frame finish, then the engine shuts down; a shut-down engine runs no frame.
/// </summary>
internal static class FrameLoop
{
    /// <summary>Runs one frame of <paramref name="delta"/> seconds. Returns whether the engine still runs.</summary>
    public static bool Step(EngineCore engine, double delta)
    {
        if (engine.IsShutDown)
        {
            return false;
        }

        engine.RunFrame(delta);
        if (engine.IsQuitRequested)
        {
            engine.Shutdown();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Runs frames until the engine quits or <paramref name="maxFrames"/> have run. Before each frame
    /// <paramref name="nextDelta"/> is asked for its delta with the number the frame will have in this run
    /// (from 1); null stops the loop before that frame. Returns the frames run.
    /// </summary>
    public static long Run(EngineCore engine, long? maxFrames, Func<long, double?> nextDelta)
    {
        long run = 0;
        while (!engine.IsShutDown && (maxFrames is not { } max || run < max))
        {
            if (nextDelta(run + 1) is not { } delta)
            {
                break;
            }

            run++;
            if (!Step(engine, delta))
            {
                break;
            }
        }

        return run;
    }
}
