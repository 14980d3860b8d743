/*
 * Advances a TimerModule by hand with pairs of game and real seconds, and checks which timers
 * fire, in what order, and what remains afterwards.
 */
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class TimerModuleTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Timers_fire_by_game_or_real_time_once_or_repeating_and_a_throwing_one_is_logged()
    {
        var timers = new TimerModule();
        var fired = new List<string>();
        timers.AddTimer(() => fired.Add("once"), 0.5f);
        var repeating = timers.AddTimer(() => fired.Add("every"), 0.25f, repeat: true);
        timers.AddTimer(() => fired.Add("real"), 0.5f, ignoreTimeScale: true);
        timers.AddTimer(() => throw new InvalidOperationException("timer broke"), 0.25f, repeat: true);

        // After this call game time is 0.25 and real time 0: only the two repeating timers fire.
        // The next call brings both to 0.5, which adds "once" and "real".
        timers.Update(0.25f, 0f);
        timers.Update(0.25f, 0.5f);

        // Within a frame, timers fire in the order they were added.
        Assert.Equal(["every", "once", "every", "real"], fired);
        Assert.Equal(2, _scope.Logs.TextsAt(LogLevel.Error).Count(t => t.Contains("timer broke", StringComparison.Ordinal)));

        Assert.True(timers.RemoveTimer(repeating));
        timers.Update(1f, 1f);
        Assert.Equal(4, fired.Count);
        // Only the throwing timer is left: an exception does not unregister it.
        Assert.Equal(1, timers.Count);
    }
}
