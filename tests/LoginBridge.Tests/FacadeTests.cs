using GameMain;
using GamePlatform.JavaDesktop.Android;
using GamePlatform.JavaDesktop.LoginSdk;
using Sdk = GamePlatform.JavaDesktop.LoginSdk.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>The SDK facade against the stand-in SDK, read from its journal.</summary>
public class FacadeTests
{
    /// <summary>
    /// The Java class name under which the journal files these calls; SdkCalls filters by it.
    /// </summary>
    private const string QuickLogin = "com.netease.nis.quicklogin.QuickLogin";

    [Fact]
    public void Before_init_every_operation_only_logs_that_the_sdk_is_missing()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.PreFetchNumber();
        QuickpassHandler.OnPassLogin();
        QuickpassHandler.CloseLoginAuthView();
        Assert.False(QuickpassHandler.CheckVerifyEnable());
        // Gives a result that might be delivered on a later frame the chance to arrive before the
        // event list is checked for being empty.
        run.Step(3);

        // One line for each of the four calls, the network check included, which also answers
        // false.
        Assert.Equal(Enumerable.Repeat("号码认证单例对象为空", 4), run.Lines);
        Assert.Empty(LoginSdkJournal.Entries);
        Assert.Empty(run.Events);
    }

    [Fact]
    public void Init_pre_fetch_login_close_and_the_network_check_reach_the_sdk_in_order_with_java_types()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 3000, false);
        QuickpassHandler.PreFetchNumber();
        QuickpassHandler.OnPassLogin();
        QuickpassHandler.CloseLoginAuthView();
        var enabled = QuickpassHandler.CheckVerifyEnable();

        var calls = run.SdkCalls(QuickLogin);
        // Init alone accounts for the first four calls; each later facade method adds exactly one.
        Assert.Equal(["getInstance", "init", "setDebugMode", "setPrefetchNumberTimeout", "prefetchMobileNumber", "onePass", "quitActivity", "checkNetWork"], calls.Select(c => c.Member));
        Assert.Empty(calls[0].Arguments);
        Assert.IsAssignableFrom<Context>(calls[1][0]);
        // IsType demands the exact runtime type, so the values must arrive as a plain string, bool
        // and int; the context and listeners may be any implementation.
        Assert.Equal("b0", Assert.IsType<string>(calls[1][1]));
        Assert.False(Assert.IsType<bool>(calls[2][0]));
        Assert.Equal(3000, Assert.IsType<int>(calls[3][0]));
        Assert.IsAssignableFrom<INumberListener>(calls[4][0]);
        Assert.IsAssignableFrom<ITokenListener>(calls[5][0]);
        Assert.Empty(calls[6].Arguments);
        Assert.IsAssignableFrom<Context>(calls[7][0]);
        Assert.True(enabled);

        // Each call hands the SDK a listener of its own.
        QuickpassHandler.PreFetchNumber();
        // The earlier list is a copy that lacks the new call, so the journal is read again and its
        // last pre-fetch compared with the first.
        Assert.NotSame(calls[4][0], run.SdkCalls(QuickLogin).Last(c => c.Member == "prefetchMobileNumber")[0]);
    }

    [Fact]
    public void A_second_init_fetches_the_singleton_again_and_passes_the_new_values()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("first", 6000, true);
        QuickpassHandler.Init("second", 1, false);

        var calls = run.SdkCalls(QuickLogin);
        // Init does not reuse the instance it already holds, so two calls fetch the singleton
        // twice.
        Assert.Equal(2, calls.Count(c => c.Member == "getInstance"));
        Assert.Equal(["first", "second"], calls.Where(c => c.Member == "init").Select(c => c[1]));
        Assert.Equal([true, false], calls.Where(c => c.Member == "setDebugMode").Select(c => c[0]));
        Assert.Equal([6000, 1], calls.Where(c => c.Member == "setPrefetchNumberTimeout").Select(c => c[0]));
        // Besides the journal, the SDK's own state must show the second Init's values, so nothing
        // of the first survives.
        Assert.False(Sdk.Current!.DebugMode);
        Assert.Equal(1, Sdk.Current.PrefetchTimeout);
    }

    /// <summary>
    /// Covers 0 to 6 and -1, so values on both sides of 4 and 5 and a negative one are seen to
    /// count as enabled.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(-1, true)]
    public void The_network_check_fails_only_for_results_4_and_5(int result, bool enabled)
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 6000, true);
        // Set after Init and before the check, which asks the SDK at the time of the call.
        Sdk.Script.NetworkCheckResult = result;

        Assert.Equal(enabled, QuickpassHandler.CheckVerifyEnable());
    }
}
