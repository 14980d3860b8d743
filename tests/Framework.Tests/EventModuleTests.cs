/*
 * Exercises the event bus and the name-to-id registry behind it: a name is turned into an id,
 * listeners subscribe under that id, and a send runs those whose parameter type fits the payload.
 * Most tests use a private `EventModule`, while the last goes through the static `GameEvent`
 * helpers to the bus held by `Modules`. xUnit builds a new instance for each test, so each starts
 * with an empty bus and a `FrameworkScope` whose captured log shows what the bus reported.
 */
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class EventModuleTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly EventModule _bus = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Ids_are_stable_per_name_and_distinct_between_names()
    {
        var first = RuntimeId.ToRuntimeId("RefreshVersion");
        Assert.Equal(first, RuntimeId.ToRuntimeId("RefreshVersion"));
        Assert.NotEqual(first, RuntimeId.ToRuntimeId("RefreshUpdateTip"));
        Assert.Equal("RefreshVersion", RuntimeId.ToName(first));
        Assert.Null(RuntimeId.ToName(-5));
    }

    [Fact]
    public void A_reserved_range_is_never_handed_to_a_name_and_a_range_already_in_use_is_refused()
    {
        // The GUID makes the name new, so this draws a fresh id and the ids right after it are
        // still unassigned. If it is 10, the reservations cover 11-13 and 12-15, which join to
        // 11-15, and the next name gets 16, that is `before + 6`.
        var before = RuntimeId.ToRuntimeId("before-" + Guid.NewGuid());
        RuntimeId.Reserve(before + 1, before + 3);
        RuntimeId.Reserve(before + 2, before + 5); // overlapping reservations join
        RuntimeId.Reserve(before + 1, before + 3); // and a repeated one is harmless

        var next = RuntimeId.ToRuntimeId("after-" + Guid.NewGuid());
        Assert.Equal(before + 6, next);
        Assert.True(RuntimeId.IsReserved(before + 1));
        Assert.True(RuntimeId.IsReserved(before + 5));
        Assert.False(RuntimeId.IsReserved(next));

        // The range starts at an id a name already owns, so the whole range is refused; `next + 1`
        // staying unreserved shows that no part of it was taken.
        var refused = Assert.Throws<InvalidOperationException>(() => RuntimeId.Reserve(next, next + 10));
        Assert.Contains(next.ToString(), refused.Message);
        Assert.False(RuntimeId.IsReserved(next + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => RuntimeId.Reserve(10, 9));
    }

    [Fact]
    public void Listeners_run_at_once_on_the_sending_thread_in_subscription_order()
    {
        var calls = new List<(string Who, int Thread)>();
        // All three signatures can take a string send: no parameter, the exact type, and object.
        // The order checked below is therefore that of subscribing, not of how well the type fits.
        _bus.AddEventListener(7, () => calls.Add(("plain", Environment.CurrentManagedThreadId)));
        _bus.AddEventListener<string>(7, text => calls.Add(("text " + text, Environment.CurrentManagedThreadId)));
        _bus.AddEventListener<object?>(7, payload => calls.Add(("object " + payload, Environment.CurrentManagedThreadId)));

        // A separate thread makes its id differ from the test's own, and joining it ends the send
        // before the unsynchronised list is read.
        var worker = new Thread(() => _bus.Send(7, "hi"));
        worker.Start();
        worker.Join();

        Assert.Equal(["plain", "text hi", "object hi"], calls.Select(c => c.Who));
        Assert.All(calls, c => Assert.Equal(worker.ManagedThreadId, c.Thread));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var reached = new List<string>();
        _bus.AddEventListener(RuntimeId.ToRuntimeId("Tick"), () => reached.Add("first"));
        _bus.AddEventListener(RuntimeId.ToRuntimeId("Tick"), () => throw new InvalidOperationException("listener broke"));
        _bus.AddEventListener(RuntimeId.ToRuntimeId("Tick"), () => reached.Add("third"));

        // Sent by name although the listeners subscribed by id, so both routes have to arrive at
        // the same id.
        _bus.Send("Tick");

        Assert.Equal(["first", "third"], reached);
        var error = Assert.Single(_scope.Logs.Records, r => r.Level == LogLevel.Error);
        Assert.Contains("'Tick'", error.Text);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }

    [Fact]
    public void Payloads_reach_the_listeners_whose_type_fits()
    {
        string? text = "unset";
        object? anything = "unset";
        var numbers = new List<int>();
        _bus.AddEventListener<string?>(1, t => text = t);
        _bus.AddEventListener<object?>(1, o => anything = o);
        _bus.AddEventListener<int>(1, numbers.Add);

        // Null fits the string and object listeners but cannot be an int, so the int listener is
        // passed over.
        _bus.Send<object?>(1, null);
        Assert.Null(text);
        Assert.Null(anything);
        Assert.Empty(numbers);

        _bus.Send(1, 5);
        Assert.Equal([5], numbers);
        Assert.Equal(5, anything);

        _bus.Send(1, "word");
        Assert.Equal("word", text);
        Assert.Contains(_scope.Logs.TextsAt(LogLevel.Warning), w => w.Contains("Int32", StringComparison.Ordinal));

        // A send without a payload still runs the int listener, which gets the default value 0.
        _bus.Send(1);
        Assert.Equal([5, 0], numbers);
    }

    [Fact]
    public void Removing_takes_out_one_subscription_and_a_send_under_way_keeps_its_listeners()
    {
        var calls = new List<string>();
        var removed = false;
        Action second = () => calls.Add("second");
        _bus.AddEventListener(3, () =>
        {
            calls.Add("first");
            if (!removed)
            {
                removed = _bus.RemoveEventListener(3, second);
            }
        });
        _bus.AddEventListener(3, second);
        // The same delegate is subscribed twice and counts as two subscriptions, so one removal
        // leaves the other in place.
        _bus.AddEventListener(3, second);

        // The first listener removes one `second` while this send runs, yet both still run; only
        // the next send is one shorter.
        _bus.Send(3);
        Assert.Equal(["first", "second", "second"], calls);

        calls.Clear();
        _bus.Send(3);
        Assert.Equal(["first", "second"], calls);
        Assert.True(_bus.RemoveEventListener(3, second));
        Assert.False(_bus.RemoveEventListener(3, second));
        Assert.Equal(1, _bus.ListenerCount(3));
    }

    [Fact]
    public void GameEvent_helpers_use_the_module_bus()
    {
        string? got = null;
        GameEvent.AddEventListener<string>(131126, p => got = p);

        GameEvent.Send(131126, "1\ttoken\tnumber");

        Assert.Equal("1\ttoken\tnumber", got);
        // Counting on `Modules.Event` shows that the static helper subscribed there and not on a
        // bus of its own.
        Assert.Equal(1, Modules.Event.ListenerCount(131126));
    }
}
