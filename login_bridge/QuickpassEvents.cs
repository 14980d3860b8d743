using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The login bridge's fixed event ids on the framework's event bus. Two come in from the game's logic, two go
/// out with the SDK's results; their range is kept out of the ids that named events receive.
/// </summary>
public static class QuickpassEvents
{
    /// <summary>Out: the login token and access code, "token|accessCode".</summary>
    public const int QuickpassTokenResult = 131125;

    /// <summary>Out: the pre-fetch result, "1", tab, token, tab, masked number; or "0", tab, code, tab, message.</summary>
    public const int QuickpassPrefetchResult = 131126;

    /// <summary>In: initialise the SDK and pre-fetch the number; up to four tab-separated fields.</summary>
    public const int QuickpassLoginRequest = 131127;

    /// <summary>In: open the one-click login page with the default look.</summary>
    public const int QuickpassOnPassLoginRequest = 131128;

    private static int _reserved;

    /// <summary>Keeps the bridge's ids away from named events (once per run; further calls do nothing).</summary>
    internal static void ReserveIds()
    {
        if (Interlocked.Exchange(ref _reserved, 1) == 0)
        {
            RuntimeId.Reserve(QuickpassTokenResult, QuickpassOnPassLoginRequest);
        }
    }

    internal static void SendTokenResult(string payload, Action? then = null) => OnMainThread(QuickpassTokenResult, payload, then);

    internal static void SendPrefetchResult(string payload) => OnMainThread(QuickpassPrefetchResult, payload, null);

    /// <summary>
    /// The SDK answers on a thread of its own; the game's logic and the event bus live on the engine's main
    /// thread. The result is sent there, in the order the SDK answered (the engine's queue keeps it), and then
    /// <paramref name="then"/> runs. Without a running engine there is no main thread to wait for: it runs at once.
    /// </summary>
    internal static void RunOnMainThread(Action action)
    {
        if (EngineCore.Current is { } engine)
        {
            engine.Post(action);
        }
        else
        {
            action();
        }
    }

    private static void OnMainThread(int id, string payload, Action? then) => RunOnMainThread(() =>
    {
        GameEvent.Send(id, payload);
        then?.Invoke();
    });
}
