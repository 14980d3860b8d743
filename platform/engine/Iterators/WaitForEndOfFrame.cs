namespace GamePlatform.Engine;

/// <summary>
/// Yielded by a frame-stepped iterator: resume at the end of this frame (or of the next one when the
/// iterator is already being advanced at the end of a frame).
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
