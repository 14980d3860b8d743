using System.Collections.Concurrent;

namespace GamePlatform.Framework;

/// <summary>
/// Turns event names into integer ids, handed out from a running counter on the first use of each name. The ids
/// hold for one run only; the range of the fixed login ids is never handed out. Safe from any thread.
/// </summary>
public static class RuntimeId
{
    /// <summary>First and last of the fixed ids that named events never receive.</summary>
    public const int ReservedFirst = 131125;
    public const int ReservedLast = 131128;

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static readonly object Gate = new();
    private static int _last;

    /// <summary>The id of <paramref name="name"/>; the same name always gives the same id within a run.</summary>
    public static int ToRuntimeId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id))
        {
            return id;
        }

        lock (Gate)
        {
            if (Ids.TryGetValue(name, out id))
            {
                return id;
            }

            id = ++_last;
            if (id >= ReservedFirst && id <= ReservedLast)
            {
                _last = ReservedLast + 1;
                id = _last;
            }

            if (id <= 0)
            {
                throw new InvalidOperationException("Event ids are exhausted for this run.");
            }

            Names[id] = name;
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name an id was handed out for, or null for an id that came from no name.</summary>
    public static string? ToName(int id) => Names.TryGetValue(id, out var name) ? name : null;
}
