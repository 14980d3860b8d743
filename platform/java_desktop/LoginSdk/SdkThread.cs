using GamePlatform.Engine;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>
/// The SDK's own thread: listener calls wait their delay here and run in the order they were due, never on
/// the engine's main thread. A listener that throws is logged (without its arguments) and the thread goes on;
/// calls made while an engine ran are dropped once that engine has shut down.
/// </summary>
internal sealed class SdkThread
{
    private readonly object _gate = new();
    private readonly List<(DateTime Due, long Order, EngineCore? Engine, Action Work)> _queue = new();
    private Thread? _thread;
    private long _order;
    private bool _running;

    public const string Name = "login SDK callbacks";

    /// <summary>Listener calls waiting for their time or running now.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count + (_running ? 1 : 0);
            }
        }
    }

    public void Run(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            _queue.Add((DateTime.UtcNow + delay, _order++, EngineCore.Current, work));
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
            EngineCore? engine;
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
                engine = _queue[0].Engine;
                _queue.RemoveAt(0);
                if (engine is { IsShutDown: true })
                {
                    // The app that made the call has ended; its listeners are gone with it.
                    continue;
                }
                _running = true;
            }
            try
            {
                work();
            }
            catch (Exception ex)
            {
                ConsoleLog.LogError($"login SDK: a listener failed with {ex.GetType().Name}");
            }
            finally
            {
                lock (_gate)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>Drops the calls not made yet and waits for the one running now (unless called from it).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _queue.Clear();
            if (ReferenceEquals(Thread.CurrentThread, _thread))
            {
                return;
            }
            while (_running)
            {
                Monitor.Wait(_gate);
            }
        }
    }
}
