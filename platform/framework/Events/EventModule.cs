namespace GamePlatform.Framework;

/// <summary>
/// The event bus: listeners by integer id, called at once on the sending thread, in subscription order. A
/// listener that throws is logged and the others still run. Adding, removing and sending are safe from any
/// thread; a send works on the listeners as they stood when it began.
/// </summary>
public sealed class EventModule
{
    private static readonly Listener[] None = [];

    private readonly object _gate = new();
    private readonly Dictionary<int, Listener[]> _listeners = new();

    public void AddEventListener(int id, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Add(id, new PlainListener(handler));
    }

    /// <summary>
    /// Adds a listener with a payload. It receives payloads of type <typeparamref name="T"/> (and none, as the
    /// default); a payload of another type is skipped for it with a warning.
    /// </summary>
    public void AddEventListener<T>(int id, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Add(id, new TypedListener<T>(handler));
    }

    public void AddEventListener(string name, Action handler) => AddEventListener(RuntimeId.ToRuntimeId(name), handler);

    public void AddEventListener<T>(string name, Action<T> handler) => AddEventListener(RuntimeId.ToRuntimeId(name), handler);

    /// <summary>Removes the last subscription of <paramref name="handler"/> to <paramref name="id"/>; true if there was one.</summary>
    public bool RemoveEventListener(int id, Action handler) => Remove(id, handler);

    public bool RemoveEventListener<T>(int id, Action<T> handler) => Remove(id, handler);

    public bool RemoveEventListener(string name, Action handler) => Remove(RuntimeId.ToRuntimeId(name), handler);

    public bool RemoveEventListener<T>(string name, Action<T> handler) => Remove(RuntimeId.ToRuntimeId(name), handler);

    /// <summary>Number of listeners of <paramref name="id"/>.</summary>
    public int ListenerCount(int id) => Snapshot(id).Length;

    /// <summary>Removes every listener of every event.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _listeners.Clear();
        }
    }

    /// <summary>Calls the listeners of <paramref name="id"/> without a payload.</summary>
    public void Send(int id)
    {
        foreach (var listener in Snapshot(id))
        {
            try
            {
                listener.InvokeWithoutPayload();
            }
            catch (Exception ex)
            {
                ReportListenerFailure(id, ex);
            }
        }
    }

    /// <summary>Calls the listeners of <paramref name="id"/> with <paramref name="payload"/>.</summary>
    public void Send<T>(int id, T payload)
    {
        foreach (var listener in Snapshot(id))
        {
            try
            {
                if (listener.Handler is Action<T> typed)
                {
                    typed(payload);
                }
                else
                {
                    listener.InvokeBoxed(id, payload);
                }
            }
            catch (Exception ex)
            {
                ReportListenerFailure(id, ex);
            }
        }
    }

    public void Send(string name) => Send(RuntimeId.ToRuntimeId(name));

    public void Send<T>(string name, T payload) => Send(RuntimeId.ToRuntimeId(name), payload);

    internal static string Describe(int id)
    {
        var name = RuntimeId.ToName(id);
        return name is null ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "'" + name + "' (" + id + ")";
    }

    private static void ReportListenerFailure(int id, Exception ex) =>
        Log.Write(LogLevel.Error, "A listener of event " + Describe(id) + " threw: " + ex, ex);

    private void Add(int id, Listener listener)
    {
        lock (_gate)
        {
            var current = _listeners.GetValueOrDefault(id, None);
            _listeners[id] = [.. current, listener];
        }
    }

    private bool Remove(int id, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate)
        {
            if (!_listeners.TryGetValue(id, out var current))
            {
                return false;
            }

            for (var i = current.Length - 1; i >= 0; i--)
            {
                if (!current[i].Handler.Equals(handler))
                {
                    continue;
                }

                if (current.Length == 1)
                {
                    _listeners.Remove(id);
                }
                else
                {
                    var copy = new List<Listener>(current);
                    copy.RemoveAt(i);
                    _listeners[id] = [.. copy];
                }

                return true;
            }

            return false;
        }
    }

    private Listener[] Snapshot(int id)
    {
        lock (_gate)
        {
            return _listeners.GetValueOrDefault(id, None);
        }
    }

    private abstract class Listener
    {
        public abstract Delegate Handler { get; }

        public abstract void InvokeWithoutPayload();

        public abstract void InvokeBoxed(int id, object? payload);
    }

    private sealed class PlainListener(Action handler) : Listener
    {
        public override Delegate Handler => handler;

        public override void InvokeWithoutPayload() => handler();

        public override void InvokeBoxed(int id, object? payload) => handler();
    }

    private sealed class TypedListener<T>(Action<T> handler) : Listener
    {
        public override Delegate Handler => handler;

        public override void InvokeWithoutPayload() => handler(default!);

        public override void InvokeBoxed(int id, object? payload)
        {
            switch (payload)
            {
                case T typed:
                    handler(typed);
                    break;
                case null when default(T) is null:
                    handler(default!);
                    break;
                default:
                    Log.Warning("A listener of event " + Describe(id) + " takes " + typeof(T).Name +
                        " and was skipped for a payload of " + (payload?.GetType().Name ?? "none") + ".");
                    break;
            }
        }
    }
}
