namespace GamePlatform.Framework;

/// <summary>
/// Keeps records in memory, for tests that check exact levels and texts: the framework's lines, and the
/// engine's console lines too when asked to. Safe from any thread.
/// </summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogRecord> _records = new();
    private readonly bool _includeEngineLines;

    public CapturingLogSink(bool includeEngineLines = false)
    {
        _includeEngineLines = includeEngineLines;
    }

    public void Write(in LogRecord record)
    {
        if (record.Source == LogSource.Engine && !_includeEngineLines)
        {
            return;
        }

        lock (_gate)
        {
            _records.Add(record);
        }
    }

    /// <summary>A copy of the records so far, in logging order.</summary>
    public IReadOnlyList<LogRecord> Records
    {
        get
        {
            lock (_gate)
            {
                return _records.ToArray();
            }
        }
    }

    /// <summary>The texts logged at <paramref name="level"/>, in order.</summary>
    public IReadOnlyList<string> TextsAt(LogLevel level)
    {
        lock (_gate)
        {
            return _records.Where(r => r.Level == level).Select(r => r.Text).ToArray();
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
        }
    }
}
