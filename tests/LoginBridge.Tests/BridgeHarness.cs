using System.Reflection;
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>
/// A fresh run of the login bridge: a headless engine (its main thread is the test's), a new event bus, the
/// login settings of a deployment, the bridge back to "not initialised", and every console-log line and
/// result event recorded with the thread it came on.
/// </summary>
internal sealed class BridgeHarness : IDisposable
{
    public const string BusinessId = "0123456789abcdef0123456789abcdef";
    public const string TestBusinessId = "fedcba9876543210fedcba9876543210";
    public const string ProtocolHost = "https://agreement.test";
    public const string TestAddress = "https://public.test/page";

    private readonly object _gate = new();
    private readonly List<LogEntry> _lines = new();
    private readonly List<(int Id, string? Payload, int Thread)> _events = new();
    private readonly bool _consoleWasOn;

    public BridgeHarness(float density = DesktopJavaSide.DefaultDensity)
    {
        _consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        GameModule.Shutdown();
        Root = Path.Combine(Path.GetTempPath(), "login-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { DataPath = Path.Combine(Root, "data"), LogFileName = null });
        MainThread = Environment.CurrentManagedThreadId;
        GameModule.Event = new EventModule();
        GameModule.GlobalSettings = new GlobalSettings
        {
            Login = new LoginSetting
            {
                BusinessId = BusinessId,
                ProtocolHost = ProtocolHost,
                TestBusinessId = TestBusinessId,
                TestAddress = TestAddress,
            },
        };
        QuickpassHandler.ResetState();
        QuickpassEntry.ResetState();
        DesktopJavaSide.Install(density);
        GamePlatform.JavaDesktop.LoginSdk.LoginSdk.Reset();
        GamePlatform.JavaDesktop.LoginSdk.LoginSdk.Script.CallbackDelay = TimeSpan.FromMilliseconds(5);
        LoginSdkJournal.Clear();
        ConsoleLog.MessageLogged += OnLogged;
        foreach (var id in new[] { QuickpassEvents.QuickpassTokenResult, QuickpassEvents.QuickpassPrefetchResult })
        {
            GameModule.Event.AddEventListener<string>(id, payload => Record(id, payload));
        }
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public int MainThread { get; }

    /// <summary>Console-log lines so far, in order.</summary>
    public List<string> Lines
    {
        get { lock (_gate) { return _lines.Select(l => l.Text).ToList(); } }
    }

    public List<LogEntry> Entries
    {
        get { lock (_gate) { return _lines.ToList(); } }
    }

    /// <summary>Result events so far (131125 and 131126), in the order they arrived.</summary>
    public List<(int Id, string? Payload, int Thread)> Events
    {
        get { lock (_gate) { return _events.ToList(); } }
    }

    /// <summary>The stand-in SDK's journal entries of one Java class, in order.</summary>
    public List<JournalEntry> SdkCalls(string className) => LoginSdkJournal.Entries.Where(e => e.ClassName == className).ToList();

    public List<string?> Payloads(int id) => Events.Where(e => e.Id == id).Select(e => e.Payload).ToList();

    /// <summary>Runs the bridge's start-up hook, as the engine does after the first scene.</summary>
    public static void RunStartupHook() =>
        typeof(QuickpassEntry).GetMethod("Init", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>Calls one of the facade's native result entry points, as native code would.</summary>
    public static void CallNativeEntry(string name, string? result) =>
        typeof(QuickpassHandler).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [result]);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; what it waits for comes from another thread, so
    /// each frame waits (bounded) for the next log line or event rather than for time to pass.
    /// </summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            var left = deadline - Environment.TickCount64;
            Assert.True(left > 0, "timed out; log so far:\n" + string.Join("\n", Lines));
            lock (_gate)
            {
                Monitor.Wait(_gate, (int)Math.Min(left, 20));
            }

            Host.Step();
        }
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= OnLogged;
        Host.Dispose();
        GameModule.Shutdown();
        QuickpassHandler.ResetState();
        QuickpassEntry.ResetState();
        ConsoleLog.WriteToConsole = _consoleWasOn;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Record(int id, string? payload)
    {
        lock (_gate)
        {
            _events.Add((id, payload, Environment.CurrentManagedThreadId));
            Monitor.PulseAll(_gate);
        }
    }

    private void OnLogged(LogEntry entry)
    {
        lock (_gate)
        {
            _lines.Add(entry);
            Monitor.PulseAll(_gate);
        }
    }
}
