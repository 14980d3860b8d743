namespace GamePlatform.Engine;

/// <summary>
/// The steps of one frame, in the order the engine runs them. Callbacks registered into a phase run after
/// the engine's own work of that phase, in registration order.
/// </summary>
public enum FramePhase
{
    /// <summary>Poll input and deliver button clicks (at most one per button per frame).</summary>
    Input = 0,
    /// <summary>Take this frame's scaled and unscaled delta and count the frame.</summary>
    Time = 1,
    /// <summary>Run what other threads posted to the main thread.</summary>
    MainThreadQueue = 2,
    /// <summary>Resume due delays, yields and awaited operations of the task library.</summary>
    Tasks = 3,
    /// <summary>The asset manager's per-frame update.</summary>
    AssetUpdate = 4,
    /// <summary>The procedure state machine's per-frame update.</summary>
    Procedure = 5,
    /// <summary>Start and per-frame update of scene components.</summary>
    Components = 6,
    /// <summary>Frame-stepped iterators waiting for the end of the frame.</summary>
    EndOfFrame = 7,
    /// <summary>Layout, then drawing (window host only).</summary>
    Draw = 8,
}
