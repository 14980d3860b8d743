/*
 * Gives each test a reset login SDK, an empty journal and a captured log, along with proxies that
 * stand in for the Java listeners. The SDK, its journal and the console log are static, so a
 * harness owns them from construction to disposal and two must not overlap. Tests create the
 * harness first, call the SDK through the bridge, then wait on the journal or on a listener's
 * queue. Those queues are concurrent because the SDK answers on a thread of its own.
 */
using System.Collections.Concurrent;
using GamePlatform.Engine;
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop;
using GamePlatform.JavaDesktop.LoginSdk;

namespace JavaBridge.Tests;

/// <summary>
/// A fresh login SDK and Java side per test, reached through the bridge as the login bridge reaches it, and
/// listeners that record what they are called with and on which thread.
/// </summary>
internal sealed class LoginSdkHarness : IDisposable
{
    /// <summary>
    /// Upper limit for a wait, not a fixed pause: the polling helpers return as soon as their
    /// condition holds.
    /// </summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly bool _consoleWas;

    public LoginSdkHarness(float density = 2.0f)
    {
        // Saved before it is overwritten, so that Dispose can put back whatever the process had.
        _consoleWas = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        ConsoleLog.MessageLogged += OnLogged;
        DesktopJavaSide.Install(density);
        LoginSdk.Reset();
        LoginSdkJournal.Clear();
        // Set after Reset. Answers come 20 ms after a call, which leaves time to observe the
        // pending state and lets a 5 ms pre-fetch timeout expire first.
        LoginSdk.Script.CallbackDelay = TimeSpan.FromMilliseconds(20);
    }

    public ConcurrentQueue<string> LogLines { get; } = new();

    public static JavaObject Activity => new JavaClass("launcher.engine.EngineHost").GetStatic<JavaObject>("activity");

    public static JavaObject Context => Activity.Call<JavaObject>("getApplicationContext");

    /// <summary>getInstance, init, setDebugMode and setPrefetchNumberTimeout, as the facade initialises the SDK.</summary>
    public static JavaObject Init(string businessId = "0123456789abcdef0123456789abcdef", int timeout = 6000)
    {
        // The pre-fetch test compares the journal with exactly this order of calls, so adding or
        // moving one here breaks it.
        var sdk = new JavaClass("com.netease.nis.quicklogin.QuickLogin").CallStatic<JavaObject>("getInstance");
        sdk.Call("init", Context, businessId);
        sdk.Call("setDebugMode", false);
        sdk.Call("setPrefetchNumberTimeout", timeout);
        return sdk;
    }

    /// <summary>
    /// Matches on the member name alone. To wait for a second answer of the same kind, clear the
    /// journal first or use a narrower predicate.
    /// </summary>
    public static JournalEntry Await(string member)
        => LoginSdkJournal.WaitFor(e => e.Member == member, Wait) ?? throw new TimeoutException("no " + member + " in the journal");

    /// <summary>Steps frames until <paramref name="done"/> holds (posted work runs at a frame's start).</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Wait;
        // The condition is tested before the first step, so no frame runs if it already holds. The
        // deadline is wall-clock time, not the simulated sixtieths of a second, and the yield
        // gives the SDK's thread a chance to run.
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the condition did not come true");
            }
            host.Step(1.0 / 60.0);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        LoginSdk.Reset();
        ConsoleLog.MessageLogged -= OnLogged;
        ConsoleLog.WriteToConsole = _consoleWas;
    }

    private void OnLogged(LogEntry entry) => LogLines.Enqueue(entry.Text);
}

/// <summary>
/// Its methods are reached through the proxy for the named Java interface, which is why they keep
/// Java casing and parameter order.
/// </summary>
internal sealed class TokenListener : JavaProxy
{
    public TokenListener()
        : base("com.netease.nis.quicklogin.listener.QuickLoginTokenListener")
    {
    }

    public ConcurrentQueue<(string Call, int Thread)> Calls { get; } = new();

    public void onGetTokenSuccess(string? YDToken, string? accessCode) => Calls.Enqueue(($"success {YDToken} {accessCode}", Environment.CurrentManagedThreadId));

    /// <summary>
    /// The token is left out of the record, so an error reads like "error 1030 no SIM card".
    /// </summary>
    public void onGetTokenError(string? YDToken, int code, string? msg) => Calls.Enqueue(($"error {code} {msg}", Environment.CurrentManagedThreadId));

    public void onCancelGetToken() => Calls.Enqueue(("cancel", Environment.CurrentManagedThreadId));
}

internal sealed class NumberListener : JavaProxy
{
    public NumberListener()
        : base("com.netease.nis.quicklogin.listener.QuickLoginPreMobileListener")
    {
    }

    public ConcurrentQueue<(string Call, int Thread, bool OnEngineThread)> Calls { get; } = new();

    /// <summary>
    /// The engine flag is taken during the call, on the calling thread; with no engine running it
    /// is false.
    /// </summary>
    public void onGetMobileNumberSuccess(string? YDToken, string? mobileNumber)
        => Calls.Enqueue(($"success {YDToken} {mobileNumber}", Environment.CurrentManagedThreadId, EngineCore.Current?.Scheduler.IsMainThread ?? false));

    public void onGetMobileNumberError(string? YDToken, int code, string? msg)
        => Calls.Enqueue(($"error {code} {msg}", Environment.CurrentManagedThreadId, EngineCore.Current?.Scheduler.IsMainThread ?? false));
}

internal sealed class ClickListener : JavaProxy
{
    public ClickListener()
        : base("com.netease.nis.quicklogin.listener.ClickEventListener")
    {
    }

    public ConcurrentQueue<(int ViewType, int Code)> Calls { get; } = new();

    public void onClick(int viewType, int code) => Calls.Enqueue((viewType, code));
}

internal sealed class CustomViewListener : JavaProxy
{
    public CustomViewListener()
        : base("com.netease.nis.quicklogin.utils.LoginUiHelper$CustomViewListener")
    {
    }

    public ConcurrentQueue<string> Tags { get; } = new();

    /// <summary>
    /// A view without a tag is recorded as an empty string, so the click still counts.
    /// </summary>
    public void onClick(JavaObject context, JavaObject activity, JavaObject view)
        => Tags.Enqueue(view.Call<JavaObject>("getTag")?.Call<string>("toString") ?? string.Empty);
}
