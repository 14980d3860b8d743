namespace GamePlatform.Framework;

/// <summary>
/// Callbacks after a time, once or repeating, in game time or real time. Stepped by the frame's procedure step;
/// a callback that throws is logged and the timer goes on (a one-shot one is removed). Main thread only.
/// </summary>
public sealed class TimerModule
{
    private readonly List<Entry> _timers = new();
    private int _nextId;

    public int Count => _timers.Count(t => !t.Removed);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, again every as many when repeating.</summary>
    public int AddTimer(Action callback, float seconds, bool repeat = false, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timer needs a number of seconds, not negative.");
        }

        if (repeat && seconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A repeating timer needs a period above 0.");
        }

        var entry = new Entry(++_nextId, callback, seconds, repeat, ignoreTimeScale);
        _timers.Add(entry);
        return entry.Id;
    }

    public bool RemoveTimer(int id)
    {
        foreach (var timer in _timers)
        {
            if (timer.Id == id && !timer.Removed)
            {
                timer.Removed = true;
                return true;
            }
        }

        return false;
    }

    public void RemoveAllTimers()
    {
        foreach (var timer in _timers)
        {
            timer.Removed = true;
        }

        _timers.Clear();
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Timers added by a callback wait for the next frame.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = _timers[i];
            if (timer.Removed)
            {
                continue;
            }

            timer.Left -= timer.IgnoreTimeScale ? realElapseSeconds : elapseSeconds;
            if (timer.Left > 0)
            {
                continue;
            }

            if (timer.Repeat)
            {
                timer.Left += timer.Period;
            }
            else
            {
                timer.Removed = true;
            }

            try
            {
                timer.Callback();
            }
            catch (Exception ex)
            {
                Log.Write(LogLevel.Error, "A timer callback threw: " + ex, ex);
            }
        }

        _timers.RemoveAll(t => t.Removed);
    }

    private sealed class Entry(int id, Action callback, float period, bool repeat, bool ignoreTimeScale)
    {
        public int Id { get; } = id;

        public Action Callback { get; } = callback;

        public float Period { get; } = period;

        public bool Repeat { get; } = repeat;

        public bool IgnoreTimeScale { get; } = ignoreTimeScale;

        public float Left { get; set; } = period;

        public bool Removed { get; set; }
    }
}
