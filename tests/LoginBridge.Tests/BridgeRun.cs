using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>
/// What every login-bridge test starts from and ends with: the bridge not initialised, a fresh stand-in SDK
/// with an empty journal and a short answer delay, the desktop Java side at a display density, a data folder
/// of its own, and every console-log line recorded with its thread (the console itself kept quiet).
/// </summary>
internal abstract class BridgeRun : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _lines = new();
    private readonly bool _consoleWasOn;

    protected BridgeRun(float density, TimeSpan answerDelay)
    {
        _consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        Modules.Shutdown();
        Reset();
        DesktopJavaSide.Install(density);
        LoginSdk.Script.CallbackDelay = answerDelay;
        Root = Path.Combine(Path.GetTempPath(), "login-tests-" + Guid.NewGuid().ToString("N"));
        ConsoleLog.MessageLogged += OnLogged;
    }

    public string Root { get; }

    public string DataPath => Path.Combine(Root, "data");

    /// <summary>Console-log lines so far, in order.</summary>
    public List<string> Lines => Entries.Select(l => l.Text).ToList();

    public List<LogEntry> Entries
    {
        get { lock (_gate) { return _lines.ToList(); } }
    }

    protected object Gate => _gate;

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. What it waits for comes from the SDK's thread, so
    /// between frames it waits (bounded) for the next log line or result rather than for time to pass.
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

            StepFrame();
        }
    }

    public virtual void Dispose()
    {
        ConsoleLog.MessageLogged -= OnLogged;
        Modules.Shutdown();
        Reset();
        ConsoleLog.WriteToConsole = _consoleWasOn;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected abstract void StepFrame();

    /// <summary>Wakes <see cref="StepUntil"/> when something it may wait for has happened.</summary>
    protected void Pulse()
    {
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
        }
    }

    private static void Reset()
    {
        QuickpassHandler.ResetState();
        QuickpassEntry.ResetState();
        LoginSdk.Reset();
        LoginSdkJournal.Clear();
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
