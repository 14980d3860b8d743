using GameMain;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>The SDK's listeners: the event payloads, the page closing, and the hand-over to the main thread.</summary>
public class ListenerTests
{
    public static TheoryData<string, string?, int, string?, string, string> PrefetchCases => new()
    {
        // kind, token, code, number or message, payload, log line
        { "success", "tk1", 0, "138****0000", "1\ttk1\t138****0000", "onGetMobileNumberSuccess " },
        { "success", "tk1", 0, null, "1\ttk1\t", "onGetMobileNumberSuccess " },
        { "success", null, 0, null, "1\t\t", "onGetMobileNumberSuccess " },
        { "error", "tk1", -3, null, "0\t-3\t", "onGetMobileNumberError " },
        { "error", null, 1002, "pre-fetch timed out", "0\t1002\tpre-fetch timed out", "onGetMobileNumberError pre-fetch timed out" },
        { "error", null, 7, "a\tb", "0\t7\ta\tb", "onGetMobileNumberError a\tb" },
    };

    [Theory]
    [MemberData(nameof(PrefetchCases))]
    public void A_pre_fetch_answer_becomes_one_131126_event(string kind, string? token, int code, string? text, string payload, string line)
    {
        using var run = new BridgeHarness();
        var listener = new QuickpassPreCallback();
        if (kind == "success")
        {
            listener.onGetMobileNumberSuccess(token, text);
        }
        else
        {
            listener.onGetMobileNumberError(token, code, text);
        }

        Assert.Equal([line], run.Lines);
        Assert.Empty(run.Events); // sent on the main thread, at the next frame
        run.Step();
        Assert.Equal([payload], run.Payloads(QuickpassEvents.QuickpassPrefetchResult));
        Assert.Empty(run.Payloads(QuickpassEvents.QuickpassTokenResult));
    }

    [Theory]
    [InlineData("tk|1", "ac2", "tk|1|ac2")]
    [InlineData(null, "ac2", "|ac2")]
    [InlineData(null, null, "|")]
    public void A_token_becomes_event_131125_and_then_the_page_closes(string? token, string? accessCode, string payload)
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 6000, true);
        var closesAtEvent = -1;
        Modules.Event.AddEventListener<string>(QuickpassEvents.QuickpassTokenResult, _ => closesAtEvent = LoginSdkJournal.Of("quitActivity").Count);

        new QuickpassCallback().onGetTokenSuccess(token, accessCode);
        Assert.Equal(["onGetTokenSuccess "], run.Lines);
        run.Step();

        Assert.Equal([payload], run.Payloads(QuickpassEvents.QuickpassTokenResult));
        Assert.Equal(0, closesAtEvent);
        Assert.Single(LoginSdkJournal.Of("quitActivity"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("ac2") || l.Contains("tk|1"));
    }

    [Fact]
    public void A_login_error_closes_the_page_without_an_event_and_a_cancel_does_neither()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 6000, true);
        var listener = new QuickpassCallback();

        listener.onCancelGetToken();
        run.Step();
        Assert.Empty(LoginSdkJournal.Of("quitActivity"));

        listener.onGetTokenError("tk1", -1, "用户取消");
        run.Step();
        Assert.Single(LoginSdkJournal.Of("quitActivity"));
        Assert.Equal(["onCancelGetToken", "onGetTokenError 用户取消"], run.Lines);
        Assert.Empty(run.Events);
    }

    [Fact]
    public void Results_from_the_sdk_thread_reach_the_game_on_the_main_thread_in_the_sdk_order()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init(BridgeHarness.BusinessId, 6000, true);
        QuickpassHandler.PreFetchNumber();
        LoginSdk.Script.PrefetchError = (-7, "no carrier");
        QuickpassHandler.PreFetchNumber();

        run.StepUntil(() => run.Events.Count == 2);

        var answers = LoginSdkJournal.Entries.Where(e => e.Member.StartsWith("onGetMobileNumber", StringComparison.Ordinal)).ToList();
        Assert.Equal(["onGetMobileNumberSuccess", "onGetMobileNumberError"], answers.Select(a => a.Member));
        Assert.All(answers, a => Assert.NotEqual(run.MainThread, a.ThreadId));
        Assert.Equal(
            ["1\t" + answers[0][0] + "\t" + answers[0][1], "0\t-7\tno carrier"],
            run.Payloads(QuickpassEvents.QuickpassPrefetchResult));
        Assert.All(run.Events, e => Assert.Equal(run.MainThread, e.Thread));
        var logged = run.Entries.Where(e => e.Text.StartsWith("onGetMobileNumber", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, e => Assert.NotEqual(run.MainThread, e.ThreadId));
    }
}
