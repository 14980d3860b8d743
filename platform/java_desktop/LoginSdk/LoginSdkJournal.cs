namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>One call into the login SDK, or one call it made on a listener: class, member and arguments in order.</summary>
public sealed record JournalEntry(string ClassName, string Member, IReadOnlyList<object?> Arguments, int ThreadId)
{
    public object? this[int index] => Arguments[index];

    public override string ToString() => $"{ClassName}.{Member}({Arguments.Count} arguments)";
}

/// <summary>
/// Every call into the login SDK and every listener call it makes, in order. Tests read tokens and numbers
/// here; the SDK never writes them to a log. Safe from any thread.
/// </summary>
public static class LoginSdkJournal
{
    private static readonly object _gate = new();
    private static readonly List<JournalEntry> _entries = new();

    public static IReadOnlyList<JournalEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>The entries of one member ("prefetchMobileNumber", "onGetTokenSuccess", ...).</summary>
    public static IReadOnlyList<JournalEntry> Of(string member) => Entries.Where(e => e.Member == member).ToArray();

    public static void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, for an entry that matches (listener calls come from the SDK's own thread).</summary>
    public static JournalEntry? WaitFor(Func<JournalEntry, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (true)
            {
                var found = _entries.FirstOrDefault(match);
                if (found is not null)
                {
                    return found;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return null;
                }
                Monitor.Wait(_gate, left);
            }
        }
    }

    internal static void Add(string className, string member, params object?[] arguments)
    {
        lock (_gate)
        {
            _entries.Add(new JournalEntry(className, member, arguments, Environment.CurrentManagedThreadId));
            Monitor.PulseAll(_gate);
        }
    }
}
