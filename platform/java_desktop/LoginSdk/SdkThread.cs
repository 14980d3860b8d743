using GamePlatform.Engine;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>
/// The SDK's own thread: listener calls wait their delay here and run in the order they were due, never on
/// the engine's main thread. A listener that throws is logged (without its arguments) and the thread goes on.
/// </summary>
internal sealed class SdkThread
{
    private readonly object _gate = new();
    private readonly List<(DateTime Due, long Order, Action Work)> _queue = new();
    private Thread? _thread;
    private long _order;

    public const string Name = "login SDK callbacks";

    public void Run(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            _queue.Add((DateTime.UtcNow + delay, _order++, work));
            _queue.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = Name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.Count > 0)
                    {
                        var wait = _queue[0].Due - DateTime.UtcNow;
                        if (wait <= TimeSpan.Zero)
                        {
                            break;
                        }
                        Monitor.Wait(_gate, wait);
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                work = _queue[0].Work;
                _queue.RemoveAt(0);
            }
            try
            {
                work();
            }
            catch (Exception ex)
            {
                ConsoleLog.LogError($"login SDK: a listener failed with {ex.GetType().Name}");
            }
        }
    }
}
