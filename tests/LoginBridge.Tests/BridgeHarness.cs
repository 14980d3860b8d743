using System.Reflection;
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>
/// The login bridge on its own: a headless engine (its main thread is the test's), a new event bus, the
/// login settings of a deployment, and the result events recorded with the thread they arrived on.
/// </summary>
internal sealed class BridgeHarness : BridgeRun
{
    public const string BusinessId = "0123456789abcdef0123456789abcdef";
    public const string TestBusinessId = "fedcba9876543210fedcba9876543210";
    public const string ProtocolHost = "https://agreement.test";
    public const string TestAddress = "https://public.test/page";

    private readonly List<(int Id, string? Payload, int Thread)> _events = new();

    public BridgeHarness(float density = DesktopJavaSide.DefaultDensity)
        : base(density, TimeSpan.FromMilliseconds(5))
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = DataPath, LogFileName = null });
        MainThread = Environment.CurrentManagedThreadId;
        Modules.Event = new EventModule();
        Modules.GlobalSettings = new GlobalSettings
        {
            Login = new LoginSetting
            {
                BusinessId = BusinessId,
                ProtocolHost = ProtocolHost,
                TestBusinessId = TestBusinessId,
                TestAddress = TestAddress,
            },
        };
        QuickpassEntry.ResetState();
        foreach (var id in new[] { QuickpassEvents.QuickpassTokenResult, QuickpassEvents.QuickpassPrefetchResult })
        {
            Modules.Event.AddEventListener<string>(id, payload => Record(id, payload));
        }
    }

    public HeadlessHost Host { get; }

    public int MainThread { get; }

    /// <summary>Result events so far (131125 and 131126), in the order they arrived.</summary>
    public List<(int Id, string? Payload, int Thread)> Events
    {
        get { lock (Gate) { return _events.ToList(); } }
    }

    public List<string?> Payloads(int id) => Events.Where(e => e.Id == id).Select(e => e.Payload).ToList();

    /// <summary>The stand-in SDK's journal entries of one Java class, in order.</summary>
    public List<JournalEntry> SdkCalls(string className) => LoginSdkJournal.Entries.Where(e => e.ClassName == className).ToList();

    /// <summary>Runs the bridge's start-up hook, as the engine does after the first scene.</summary>
    public static void RunStartupHook() =>
        typeof(QuickpassEntry).GetMethod("Init", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>Calls one of the facade's native result entry points, as native code would.</summary>
    public static void CallNativeEntry(string name, string? result) =>
        typeof(QuickpassHandler).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [result]);

    public void Step(int frames = 1) => Host.Run(frames);

    public override void Dispose()
    {
        // Every pre-fetch the test started is answered and delivered here, so no answer from the SDK's thread
        // lands in the next test.
        // (A test that clears the journal must not leave a pre-fetch unanswered.)
        try
        {
            var asked = LoginSdkJournal.Of("prefetchMobileNumber").Count;
            StepUntil(() =>
            {
                var answered = LoginSdkJournal.Entries.Count(e => e.Member is "onGetMobileNumberSuccess" or "onGetMobileNumberError");
                return answered >= asked && Payloads(QuickpassEvents.QuickpassPrefetchResult).Count >= answered;
            });
        }
        finally
        {
            Host.Dispose();
            base.Dispose();
        }
    }

    protected override void StepFrame() => Host.Step();

    private void Record(int id, string? payload)
    {
        lock (Gate)
        {
            _events.Add((id, payload, Environment.CurrentManagedThreadId));
        }

        Pulse();
    }
}
