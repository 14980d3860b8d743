using System.Collections.Concurrent;

namespace GamePlatform.Framework;

/// <summary>
/// Turns event names into integer ids, handed out from a running counter on the first use of each name. The ids
/// hold for one run only. An owner of fixed ids keeps them out of the counter with <see cref="Reserve"/>. Safe
/// from any thread.
/// </summary>
public static class RuntimeId
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static readonly List<(int First, int Last)> Reserved = new();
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

            id = _last + 1;
            while (ReservedRangeHolding(id) is { } range)
            {
                id = range.Last + 1;
            }

            if (id <= 0)
            {
                throw new InvalidOperationException("Event ids are exhausted for this run.");
            }

            _last = id;
            Names[id] = name;
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>
    /// Keeps the ids <paramref name="first"/> to <paramref name="last"/> (both included) out of the named-id
    /// counter for the rest of the run, for an owner that sends events under fixed ids. Reserving a range again,
    /// or one that overlaps another reservation, is harmless; a range that holds an id already handed to a name
    /// is refused, since that name and the owner would share events.
    /// </summary>
    public static void Reserve(int first, int last)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(first);
        ArgumentOutOfRangeException.ThrowIfLessThan(last, first);
        lock (Gate)
        {
            if (first <= _last && Names.Keys.FirstOrDefault(id => id >= first && id <= last) is var taken and > 0)
            {
                throw new InvalidOperationException(
                    "Event ids " + first + " to " + last + " cannot be reserved: " + taken + " is already the id of the event '" + Names[taken] + "'.");
            }

            Reserved.Add((first, last));
        }
    }

    /// <summary>Whether <paramref name="id"/> lies in a reserved range.</summary>
    public static bool IsReserved(int id)
    {
        lock (Gate)
        {
            return ReservedRangeHolding(id) is not null;
        }
    }

    /// <summary>The name an id was handed out for, or null for an id that came from no name.</summary>
    public static string? ToName(int id) => Names.TryGetValue(id, out var name) ? name : null;

    private static (int First, int Last)? ReservedRangeHolding(int id)
    {
        foreach (var range in Reserved)
        {
            if (id >= range.First && id <= range.Last)
            {
                return range;
            }
        }

        return null;
    }
}
