/*
 * Exercises the login SDK through the Java bridge without a real window: pre-fetch, network check,
 * page configuration, page login and layout. A typical test builds the harness, adds a headless
 * host where a page or frames are needed, scripts an answer and calls the SDK by its Java method
 * names. It then compares two records of the same event, the SDK's journal and the listener's own
 * queue. The two are filled separately, so tests wait for the journal entry first and then for the
 * listener. Page clicks are followed by a frame step before their effect is checked.
 */
using System.Text.RegularExpressions;
using GamePlatform.Engine;
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.LoginSdk;

namespace JavaBridge.Tests;

/// <summary>The login SDK stand-in through the bridge: journal, listeners on its own thread, scripted answers, the page headless.</summary>
public class LoginSdkTests
{
    private const string Sdk = "com.netease.nis.quicklogin.QuickLogin";
    private static readonly EngineOptions Headless = new() { LogFileName = null, DataPath = Path.Combine(Path.GetTempPath(), "java-bridge-tests") };

    [Fact]
    public void Pre_fetch_answers_on_the_SDK_thread_with_a_masked_number_and_token_that_only_the_journal_shows()
    {
        // Declared before the host so that it is disposed after it: the engine shuts down first,
        // then the SDK is reset.
        using var harness = new LoginSdkHarness();
        using var host = new HeadlessHost(Headless);
        var sdk = LoginSdkHarness.Init("fedcba9876543210fedcba9876543210", 6000);
        var listener = new NumberListener();
        sdk.Call("prefetchMobileNumber", listener);

        var answer = LoginSdkHarness.Await("onGetMobileNumberSuccess");
        var token = (string)answer[0]!;
        var number = (string)answer[1]!;
        // Three leading digits, four asterisks and four closing digits, in the form 138****1234.
        Assert.Matches(new Regex(@"^1[3-9]\d\*{4}\d{4}$"), number);
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), token);
        LoginSdkHarness.StepUntil(host, () => !listener.Calls.IsEmpty);
        var (call, thread, onEngineThread) = Assert.Single(listener.Calls);
        Assert.Equal($"success {token} {number}", call);
        // The listener must run neither on the engine's thread nor on the test's, but on the very
        // thread the journal noted for the answer.
        Assert.False(onEngineThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(answer.ThreadId, thread);

        // The whole journal is compared, so any extra or reordered SDK call fails here.
        Assert.Equal(
            ["getInstance", "init", "setDebugMode", "setPrefetchNumberTimeout", "prefetchMobileNumber", "onGetMobileNumberSuccess"],
            LoginSdkJournal.Entries.Select(e => e.Member));
        var init = LoginSdkJournal.Of("init").Single();
        Assert.Equal(Sdk, init.ClassName);
        // Argument 0 is the application context; the business id follows it.
        Assert.Equal("fedcba9876543210fedcba9876543210", init[1]);
        Assert.Equal([false], LoginSdkJournal.Of("setDebugMode").Single().Arguments);
        Assert.Equal([6000], LoginSdkJournal.Of("setPrefetchNumberTimeout").Single().Arguments);

        // A second pre-fetch issues a new token for the same number.
        sdk.Call("prefetchMobileNumber", listener);
        // The first answer is still in the journal, so the predicate excludes its token and only
        // the new answer can match.
        var again = LoginSdkJournal.WaitFor(e => e.Member == "onGetMobileNumberSuccess" && !Equals(e[0], token), LoginSdkHarness.Wait)!;
        Assert.Equal(number, again[1]);
        // Searching for one 16-digit half of the business id also catches a log line that prints
        // only part of it.
        Assert.DoesNotContain(harness.LogLines, l => l.Contains(token) || l.Contains(number) || l.Contains("fedcba9876543210"));
    }

    [Theory]
    [InlineData("scripted", 1030, "no SIM card")]
    [InlineData("not initialised", LoginSdkErrors.NotInitialised, "init was not called with a business id")]
    [InlineData("timeout", LoginSdkErrors.PrefetchTimeout, "pre-fetch timed out")]
    public void Pre_fetch_errors_reach_the_error_listener(string how, int code, string message)
    {
        using var harness = new LoginSdkHarness();
        JavaObject sdk;
        if (how == "not initialised")
        {
            sdk = new JavaClass(Sdk).CallStatic<JavaObject>("getInstance");
        }
        else
        {
            // A 5 ms limit is shorter than the harness's 20 ms answer delay, so the timeout comes
            // first; 6000 ms leaves ample room.
            sdk = LoginSdkHarness.Init(timeout: how == "timeout" ? 5 : 6000);
        }
        if (how == "scripted")
        {
            LoginSdk.Script.PrefetchError = (1030, "no SIM card");
        }
        var listener = new NumberListener();
        sdk.Call("prefetchMobileNumber", listener);
        var error = LoginSdkHarness.Await("onGetMobileNumberError");
        // Argument 0, the token, is not compared; code and message are arguments 1 and 2.
        Assert.Equal((code, message), ((int)error[1]!, (string)error[2]!));
        // No engine is created in this test, so the answer has to reach the listener without any
        // frame being stepped.
        Assert.True(SpinWait.SpinUntil(() => !listener.Calls.IsEmpty, LoginSdkHarness.Wait));
        Assert.Equal($"error {code} {message}", listener.Calls.Single().Call);
        Assert.Empty(LoginSdkJournal.Of("onGetMobileNumberSuccess"));
    }

    [Fact]
    public void Reset_drops_the_listener_calls_not_made_yet_so_none_reaches_a_later_run()
    {
        using var harness = new LoginSdkHarness();
        var sdk = LoginSdkHarness.Init();
        // An hour's delay guarantees that the callback is still pending when Reset runs, so the
        // count falls from 1 to 0 because it was dropped, not because it was delivered.
        LoginSdk.Script.CallbackDelay = TimeSpan.FromHours(1);
        sdk.Call("prefetchMobileNumber", new NumberListener());
        Assert.Equal(1, LoginSdk.PendingCallbacks);
        LoginSdk.Reset();
        Assert.Equal(0, LoginSdk.PendingCallbacks);
        Assert.Null(LoginSdk.Current);

        // A call made while an engine ran is dropped once that engine has shut down.
        LoginSdk.Script.CallbackDelay = TimeSpan.FromMilliseconds(20);
        // The host is disposed straight after the call, normally well inside the 20 ms delay, so
        // the answer falls due when its engine is gone.
        using (new HeadlessHost(Headless))
        {
            LoginSdkHarness.Init().Call("prefetchMobileNumber", new NumberListener());
        }
        // The wait has to come before the journal check; while the callback is still pending, the
        // journal would be empty anyway.
        Assert.True(SpinWait.SpinUntil(() => LoginSdk.PendingCallbacks == 0, LoginSdkHarness.Wait));
        Assert.Empty(LoginSdkJournal.Of("onGetMobileNumberSuccess"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Network_check_returns_the_scripted_result(int result)
    {
        using var harness = new LoginSdkHarness();
        var sdk = LoginSdkHarness.Init();
        // The value is handed back unchanged, including the negative one, and the check is
        // journaled once.
        LoginSdk.Script.NetworkCheckResult = result;
        Assert.Equal(result, sdk.Call<int>("checkNetWork", LoginSdkHarness.Context));
        Assert.Single(LoginSdkJournal.Of("checkNetWork"));
    }

    [Fact]
    public void Page_configuration_keeps_the_built_values_and_rejects_wrong_setter_types()
    {
        using var harness = new LoginSdkHarness();
        var sdk = LoginSdkHarness.Init();
        TestPageConfig.Apply(sdk, agreed: false);
        var config = LoginSdk.Current!.Config!;
        // Each getter takes a fallback for a missing value. The title's is null and the flag's is
        // true, unlike the expected results, so a setting that was lost cannot pass.
        Assert.Equal(TestPageConfig.Color("#0000ff"), config.Int("setNavigationBackgroundColor", 0));
        Assert.Equal("一键登录/注册", config.Text("setNavigationTitle", null));
        Assert.False(config.Flag("setPrivacyState", true));
        var custom = Assert.Single(config.CustomViews);
        Assert.Equal(("title", 0), (custom.ViewId, custom.Position));
        Assert.NotNull(config.ClickListener);

        // The journal keeps every builder call with its arguments in order.
        var setters = LoginSdkJournal.Entries.Where(e => e.ClassName == "com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder").Select(e => e.Member).ToList();
        // Constructing the builder is journaled too, under the Java constructor name.
        Assert.Equal("<init>", setters[0]);
        Assert.Equal(["setClickEventListener", "addCustomView", "build"], setters.TakeLast(3));
        Assert.Equal(["setUnifyUiConfig"], LoginSdkJournal.Entries.TakeLast(1).Select(e => e.Member));

        var builder = new JavaObject("com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder");
        // Arguments are not converted to fit: a double, a long and a three-argument setDialogMode
        // are each refused with an exception. The floats further down are accepted, and the call
        // returns a builder so that calls can be chained.
        Assert.Throws<JavaBridgeException>(() => builder.Call<JavaObject>("setPrivacyTextStartSize", 12.0));
        Assert.Throws<JavaBridgeException>(() => builder.Call<JavaObject>("setNavTitleSize", 18L));
        Assert.Throws<JavaBridgeException>(() => builder.Call<JavaObject>("setDialogMode", true, 320, 480));
        Assert.Equal("com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder", builder.Call<JavaObject>("setPrivacyLineSpacing", 1f, 1.2f).ClassName);
    }

    [Fact]
    public void Page_login_asks_for_the_agreement_first_then_answers_with_a_token_and_closes_on_quit_from_any_thread()
    {
        using var harness = new LoginSdkHarness();
        using var host = new HeadlessHost(Headless);
        var sdk = LoginSdkHarness.Init();
        var clicks = new ClickListener();
        var customClicks = new CustomViewListener();
        TestPageConfig.Apply(sdk, agreed: false, clicks: clicks, customClicks: customClicks);
        var tokens = new TokenListener();
        sdk.Call("onePass", tokens);
        // Read right after the call, with no frame stepped: onePass creates the page before it
        // returns.
        var page = LoginSdk.Current!.Page!;
        Assert.True(page.IsOpen);
        Assert.False(page.IsAgreed);

        page.LoginButton.Click();
        host.Step();
        Assert.True(page.IsAgreementDialogShown);
        page.DisagreeButton!.Click();
        host.Step();
        Assert.False(page.IsAgreementDialogShown);
        // Declining closes the dialog and leaves the login unanswered, so no token may have been
        // journaled.
        Assert.Empty(LoginSdkJournal.Of("onGetTokenSuccess"));

        page.AgreementBox!.Click();
        host.Step();
        Assert.True(page.IsAgreed);
        page.CustomViews.Single().Node.GetComponent<ButtonWidget>()!.Click();
        host.Step();
        page.LoginButton.Click();
        host.Step();
        // The answer is delayed by 20 ms, so the page can be seen waiting in the frame after the
        // click.
        Assert.True(page.IsWaitingForToken);

        var success = LoginSdkHarness.Await("onGetTokenSuccess");
        Assert.True(SpinWait.SpinUntil(() => !tokens.Calls.IsEmpty, LoginSdkHarness.Wait));
        var (call, thread) = tokens.Calls.Single();
        Assert.Equal($"success {success[0]} {success[1]}", call);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(SpinWait.SpinUntil(() => clicks.Calls.Count == 3 && !customClicks.Tags.IsEmpty, LoginSdkHarness.Wait));
        // Code 0 marks the login click made with the box unchecked; the box then reports 1 for
        // checked, and the second login click reports 1 as well. The dialog's button and the
        // custom view's click do not appear in this list.
        Assert.Equal([(PageClick.LoginButton, 0), (PageClick.AgreementBox, 1), (PageClick.LoginButton, 1)], clicks.Calls);
        Assert.Equal(["title"], customClicks.Tags);

        // The login bridge closes the page from the listener's thread; the page goes at the next frame.
        var quit = new Thread(() => sdk.Call("quitActivity"));
        quit.Start();
        // The join completes with no frame stepped, so quitActivity must return without waiting
        // for the engine; a call that waited for a frame would deadlock here.
        quit.Join();
        LoginSdkHarness.StepUntil(host, () => !page.IsOpen);
        Assert.Null(LoginSdk.Current.Page);
        Assert.Null(host.Engine.Scene.Find(LoginPage.RootName));
        // Token and access code may appear in the journal but not in the log.
        Assert.DoesNotContain(harness.LogLines, l => l.Contains((string)success[0]!) || l.Contains((string)success[1]!));
    }

    [Fact]
    public void Agreeing_in_the_dialog_continues_the_login_when_the_dialog_is_automatic_and_back_cancels()
    {
        using var harness = new LoginSdkHarness();
        using var host = new HeadlessHost(Headless);
        var sdk = LoginSdkHarness.Init();
        // With dialogAuto set, agreeing is enough to continue: the token below arrives without a
        // second click on the login button.
        TestPageConfig.Apply(sdk, agreed: false, dialogAuto: true);
        var tokens = new TokenListener();
        sdk.Call("onePass", tokens);
        var page = LoginSdk.Current!.Page!;
        page.LoginButton.Click();
        host.Step();
        page.AgreeButton!.Click();
        host.Step();
        Assert.True(page.IsAgreed);
        LoginSdkHarness.Await("onGetTokenSuccess");

        // The test sends no quitActivity in between. The new call makes a page of its own, and the
        // earlier one must be closed by then.
        sdk.Call("onePass", tokens);
        var second = LoginSdk.Current.Page!;
        Assert.False(page.IsOpen);
        second.BackControl!.Click();
        host.Step();
        Assert.False(second.IsOpen);
        LoginSdkHarness.Await("onCancelGetToken");
        // The same listener served both calls, so its queue holds the token first and the
        // cancellation last.
        Assert.True(SpinWait.SpinUntil(() => tokens.Calls.Count == 2, LoginSdkHarness.Wait));
        Assert.Equal("cancel", tokens.Calls.Last().Call);
    }

    [Fact]
    public void One_pass_without_init_or_without_a_window_answers_with_a_token_error()
    {
        using var harness = new LoginSdkHarness();
        // The instance is fetched directly because the harness's Init would supply the business id
        // whose absence is tested here.
        var sdk = new JavaClass(Sdk).CallStatic<JavaObject>("getInstance");
        var tokens = new TokenListener();
        sdk.Call("onePass", tokens);
        Assert.Equal(LoginSdkErrors.NotInitialised, LoginSdkHarness.Await("onGetTokenError")[1]);

        // Without this, the next wait could be satisfied by the first error and never see the
        // second.
        LoginSdkJournal.Clear();
        // Initialised this time, but no host exists, so there is no window to open the page in.
        LoginSdkHarness.Init().Call("onePass", tokens);
        Assert.Equal(LoginSdkErrors.NoWindow, LoginSdkHarness.Await("onGetTokenError")[1]);
        // The brackets pass one argument that is null, not a null argument array. The failure
        // surfaces as a bridge exception carrying the Java exception's name, not as a listener
        // call.
        var error = Assert.Throws<JavaBridgeException>(() => sdk.Call("onePass", [null]));
        Assert.Equal("java.lang.NullPointerException", error.JavaExceptionName);
    }

    // The page is a 360 × 640 dp phone screen scaled into the 1280 × 720 window (2 window pixels per 1.8 dp);
    // a custom view laid out in device pixels lands at the same place at every density.
    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.75f, false)]
    [InlineData(2.0f, true)]
    public void Custom_view_sits_at_its_dp_layout_in_the_page_or_the_dialog_at_any_density(float density, bool dialogMode)
    {
        using var harness = new LoginSdkHarness(density);
        using var host = new HeadlessHost(Headless);
        var sdk = LoginSdkHarness.Init();
        TestPageConfig.Apply(sdk, agreed: true, dialogMode: dialogMode);
        sdk.Call("onePass", new TokenListener());
        var page = LoginSdk.Current!.Page!;
        // The page was built outside a frame, so its rectangles must be computed before they are
        // read.
        host.Engine.UpdateLayout();

        // Height decides the scale: 720 / 640 = 1.125. The full page is then 405 by 720 pixels,
        // and the 320 by 480 dialog is 360 by 540.
        var scale = 720f / 640f;
        var panel = host.Engine.Scene.Find(LoginPage.RootName + "/Panel")!.ScreenRect;
        var (width, height) = dialogMode ? (320f, 480f) : (360f, 640f);
        Assert.Equal(width * scale, panel.Width, 0.5f);
        Assert.Equal(height * scale, panel.Height, 0.5f);
        // 640 is half the window's width of 1280, so page and dialog are both centred
        // horizontally.
        Assert.Equal(640f, panel.X + (panel.Width / 2), 0.5f);
        Assert.Equal(dialogMode, page.IsDialogMode);
        // The status bar belongs to the full page; in dialog mode its node must not exist.
        Assert.Equal(dialogMode, host.Engine.Scene.Find(LoginPage.RootName + "/Panel/StatusBar") is null);

        var body = host.Engine.Scene.Find(LoginPage.RootName + "/Panel/Body")!.ScreenRect;
        var view = page.CustomViews.Single().Node.ScreenRect;
        // None of the expected values depends on density: 300 dp becomes 337.5 pixels and 45 dp
        // becomes 50.625, whether the device density is 2.0 or 2.75.
        Assert.Equal(300 * scale, view.Width, 1.5f);
        Assert.Equal(45 * scale, view.Height, 1.5f);
        // The offset of 310 dp, or 348.75 pixels, counts from the top of the body and not of the
        // panel, so whatever lies above the body does not affect it.
        Assert.Equal(body.Y + (310 * scale), view.Y, 1.5f);
        Assert.Equal(panel.X + (panel.Width / 2), view.X + (view.Width / 2), 1f);
    }
}
