namespace GamePlatform.Engine;

/// <summary>
/// The clock of one engine: advanced once per frame at the time step, read through <see cref="GameTime"/>.
/// </summary>
public sealed class FrameClock
{
    private double _timeScale = 1.0;

    /// <summary>Scaled seconds of the current frame (unscaled delta times the time scale).</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames counted so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Multiplier of game time; 0 holds it. A change takes effect at the next frame's time step.
    /// </summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (double.IsNaN(value) || value < 0 || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of at least 0");
            }
            _timeScale = value;
        }
    }

    /// <summary>
    /// Longest scaled step taken from one real frame: the real delta times the time scale is cut to this (a
    /// stall of the window does not jump game time far); infinite for the headless host, whose deltas are
    /// exact. The unscaled delta is never cut.
    /// </summary>
    public double MaximumDeltaTime { get; set; } = double.PositiveInfinity;

    internal void Advance(double unscaledDelta)
    {
        if (double.IsNaN(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta * _timeScale, MaximumDeltaTime);
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
