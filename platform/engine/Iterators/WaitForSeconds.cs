namespace GamePlatform.Engine;

/// <summary>Yielded by a frame-stepped iterator: resume at the first end of frame after this much game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds, bool ignoreTimeScale = false)
    {
        Seconds = seconds;
        IgnoreTimeScale = ignoreTimeScale;
    }

    public double Seconds { get; }

    /// <summary>When true the wait counts real seconds rather than scaled game time.</summary>
    public bool IgnoreTimeScale { get; }
}
