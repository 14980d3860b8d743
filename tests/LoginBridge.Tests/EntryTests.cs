using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>The game's login events 131127 and 131128, through the event bus to the stand-in SDK.</summary>
public class EntryTests
{
    private const string Default = BridgeHarness.BusinessId;
    /// <summary>
    /// The link used when no request has given one: the deployment's protocol host plus a fixed
    /// page.
    /// </summary>
    private const string DefaultLink = BridgeHarness.ProtocolHost + "/ggdetail.html";

    /// <summary>
    /// Timeouts that are zero, negative, not a number or one above the int maximum (2147483648)
    /// become 6000, while spaces and a plus sign are accepted. A missing debug field means true,
    /// but one that is present counts as true only if it reads "true" in any case, so three bare
    /// tabs give false. Fields after the fourth are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, Default, 6000, true)]
    [InlineData("", Default, 6000, true)]
    [InlineData("\t\t\t", Default, 6000, false)]
    [InlineData("only-id", "only-id", 6000, true)]
    [InlineData("id\tlink\t 2500 \ttrue", "id", 2500, true)]
    [InlineData("\t\t0\tTRUE", Default, 6000, true)]
    [InlineData("\t\t-5\t True ", Default, 6000, true)]
    [InlineData("\t\tsoon\tfalse", Default, 6000, false)]
    [InlineData("\t\t2147483648\t1", Default, 6000, false)]
    [InlineData("\t\t+1\tyes", Default, 1, false)]
    [InlineData("\t\t300", Default, 300, true)]
    [InlineData("\t\t300\ttrue\tfalse\t9", Default, 300, true)]
    public void A_login_request_initialises_the_sdk_with_its_fields_or_the_defaults_and_pre_fetches(string? payload, string businessId, int timeout, bool debug)
    {
        using var run = new BridgeHarness();
        BridgeHarness.RunStartupHook();
        GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, payload);

        var calls = run.SdkCalls(LoginSdk.JavaName).Select(c => c.Member).ToList();
        // The whole list is compared, so the order counts too: the SDK is configured before the
        // pre-fetch starts.
        Assert.Equal(["getInstance", "init", "setDebugMode", "setPrefetchNumberTimeout", "prefetchMobileNumber"], calls);
        Assert.Equal(businessId, LoginSdkJournal.Of("init").Single()[1]);
        Assert.Equal(debug, LoginSdkJournal.Of("setDebugMode").Single()[0]);
        Assert.Equal(timeout, LoginSdkJournal.Of("setPrefetchNumberTimeout").Single()[0]);
        // The bridge logs this ordinary line at error level; requiring a single one also shows
        // that nothing else was reported as an error.
        var error = Assert.Single(run.Entries, e => e.Kind == LogKind.Error);
        Assert.Equal(" ===========  Init OnQuickpassLoginRequest ================   " + timeout + " " + (debug ? "True" : "False"), error.Text);
        // The business identifier must not appear in any log line, whether it came from the
        // payload or from the settings.
        Assert.DoesNotContain(run.Lines, l => l.Contains(businessId));

        // The pre-fetch answers with the number, or with a time-out for a timeout shorter than the SDK's answer.
        run.StepUntil(() => run.Events.Count == 1);
        // The harness lets the SDK answer after 5 ms. The row with a timeout of 1 ms therefore
        // gets the 1002 result, and the rows from 300 ms up get a token and a masked number.
        Assert.Matches(timeout > 100 ? "^1\t[0-9a-f]+\t\\d{3}\\*{4}\\d{4}$" : "^0\t1002\t", run.Payloads(QuickpassEvents.QuickpassPrefetchResult).Single());
    }

    [Fact]
    public void Later_requests_keep_the_last_identifier_and_link_and_the_page_shows_that_link()
    {
        using var run = new BridgeHarness();
        BridgeHarness.RunStartupHook();
        GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest);
        Assert.Equal(DefaultLink, LinkOfLastPage());

        GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, "id-1\thttps://agreement.test/other.html");
        // Empty identifier and link fields keep id-1 and its link, whereas the timeout is taken
        // from this request alone: 100, not the 6000 before it.
        GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, "\t\t100");
        GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest);

        Assert.Equal(["id-1", "id-1"], LoginSdkJournal.Of("init").Select(c => c[1]));
        Assert.Equal([6000, 100], LoginSdkJournal.Of("setPrefetchNumberTimeout").Select(c => c[0]));
        Assert.Equal("https://agreement.test/other.html", LinkOfLastPage());
        // The page was asked for twice, but the first time came before any login request, when
        // there was no SDK instance to receive onePass.
        Assert.Single(LoginSdkJournal.Of("onePass"));
    }

    [Fact]
    public void Opening_the_page_before_any_request_builds_it_logs_twice_and_sends_nothing()
    {
        using var run = new BridgeHarness();
        BridgeHarness.RunStartupHook();
        // Running the hook again must not add a second set of listeners; otherwise the one event
        // below would build the page twice.
        BridgeHarness.RunStartupHook();
        GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest);
        run.Step(3);

        // A single event gives the line twice: setting the page's configuration and opening it
        // each find no SDK instance.
        Assert.Equal(["号码认证单例对象为空", "号码认证单例对象为空"], run.Lines);
        Assert.Single(LoginSdkJournal.Of("build"));
        Assert.Empty(LoginSdkJournal.Of("onePass"));
        Assert.Empty(LoginSdkJournal.Of("setUnifyUiConfig"));
        Assert.Empty(run.Events);
    }

    [Fact]
    public void Without_a_current_activity_neither_request_reaches_the_sdk()
    {
        using var run = new BridgeHarness();
        BridgeHarness.RunStartupHook();
        // Clears the activity after the hook has run, so the listeners are in place and it is the
        // requests themselves that find no activity.
        new JavaClass("launcher.engine.EngineHost").SetStatic<JavaObject?>("activity", null);

        GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, string.Empty);
        GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest);

        Assert.Empty(LoginSdkJournal.Of("getInstance"));
        Assert.Empty(LoginSdkJournal.Of("prefetchMobileNumber"));
        Assert.Empty(LoginSdkJournal.Of("build"));
        Assert.Empty(LoginSdkJournal.Of("onePass"));
    }

    /// <summary>
    /// Takes the first argument of the latest setProtocolLink call. It needs at least one such call
    /// in the journal and throws otherwise.
    /// </summary>
    private static string? LinkOfLastPage() => (string?)LoginSdkJournal.Of("setProtocolLink")[^1][0];
}
