/*
 * Subscribes to the static ConsoleLog on construction and restores its console setting on
 * disposal, so it must be disposed or it would go on collecting. Lines may arrive from any thread;
 * _gate guards the list and also wakes waiters.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

/// <summary>Collects console-log lines while alive; keeps the test output quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private readonly bool _wasWriting;

    public LogCapture()
    {
        _wasWriting = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        ConsoleLog.MessageLogged += OnLogged;
    }

    public List<LogEntry> Entries
    {
        // Returns a copy made under the lock, so callers can enumerate it while logging continues.
        get { lock (_gate) { return _entries.ToList(); } }
    }

    public List<LogEntry> Of(LogKind kind) => Entries.Where(e => e.Kind == kind).ToList();

    /// <summary>Waits (bounded) for a line matching <paramref name="match"/>, for lines logged from other threads.</summary>
    public bool WaitFor(Func<LogEntry, bool> match, int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (_gate)
        {
            // Every new line wakes the waiter, matching or not, so the condition and the time left
            // are checked again.
            while (!_entries.Any(match))
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }
                // Wait releases the lock while blocked; without that, OnLogged could not add the
                // awaited line.
                Monitor.Wait(_gate, (int)left);
            }
            return true;
        }
    }

    private void OnLogged(LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= OnLogged;
        ConsoleLog.WriteToConsole = _wasWriting;
    }
}
