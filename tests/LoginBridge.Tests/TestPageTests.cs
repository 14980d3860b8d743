using GameMain;
using GamePlatform.Framework;
using GamePlatform.JavaDesktop.LoginSdk;

namespace LoginBridge.Tests;

public class TestPageTests
{
    [Fact]
    public void The_test_scene_starts_its_page_with_the_bridge_listening_and_no_launch_flow()
    {
        using var run = new TestPageRun();
        Assert.Equal(["Awake"], run.Lines.Where(l => l is "Awake" or "Start"));
        run.Headless!.Step();

        Assert.Equal(["Awake", "Start"], run.Lines.Where(l => l is "Awake" or "Start"));
        Assert.IsType<ProcedureLoginTest>(Modules.Procedure.CurrentProcedure);
        Assert.Equal(1, Modules.Event.ListenerCount(QuickpassEvents.QuickpassLoginRequest));
        Assert.Equal(1, Modules.Event.ListenerCount(QuickpassEvents.QuickpassOnPassLoginRequest));
        Assert.True(RuntimeId.IsReserved(QuickpassEvents.QuickpassTokenResult));
        Assert.True(RuntimeId.IsReserved(QuickpassEvents.QuickpassOnPassLoginRequest));
        Assert.Equal("等待结果……", run.Object("Results/Text").GetComponent<GamePlatform.Engine.TextWidget>()!.Text);

        // A second run of the start-up hook on the same bus changes nothing.
        BridgeHarness.RunStartupHook();
        Assert.Equal(1, Modules.Event.ListenerCount(QuickpassEvents.QuickpassLoginRequest));
        Assert.Equal(1, Modules.Event.ListenerCount(QuickpassEvents.QuickpassOnPassLoginRequest));
    }

    [Fact]
    public void A_whole_session_on_the_page_shows_masked_results_and_leaves_no_secret_in_the_log_file()
    {
        string log;
        List<string> secrets;
        using (var run = new TestPageRun())
        {
            run.Click("Buttons/BtnInit");
            run.Click("Buttons/BtnPreFetchNumber");
            run.StepUntil(() => run.Page.Lines.Count == 1);
            run.Click("Buttons/BtnOnPassLogin");
            run.StepUntil(() => LoginSdk.Current!.Page is not null);
            var page = LoginSdk.Current!.Page!;
            Assert.True(page.IsAgreed);
            Assert.Contains(page.CustomViews, v => v.View.View is GamePlatform.JavaDesktop.Android.TextView { Text: "其他登录方式" });
            page.LoginButton.Click();
            run.StepUntil(() => run.Page.Lines.Count == 2 && LoginSdk.Current.Page is null);

            // Then as the game's logic would: a request with the deployment's defaults, the default page, a cancel.
            run.Click("Buttons/BtnLoginRequest");
            run.StepUntil(() => run.Page.Lines.Count == 3);
            run.Click("Buttons/BtnOnPassLoginRequest");
            run.StepUntil(() => LoginSdk.Current.Page is not null);
            LoginSdk.Current.Page!.BackControl!.Click();
            run.StepUntil(() => run.Lines.Contains("onCancelGetToken"));

            var lines = run.Page.Lines;
            Assert.Matches("^131126 取号成功  token [0-9a-f]{3}\\*{4}[0-9a-f]{2}  号码 \\d{3}\\*{4}\\d{2}$", lines[0]);
            Assert.Matches("^131125 登录成功  token [0-9a-f]{3}\\*{4}[0-9a-f]{2}  accessCode .{3}\\*{4}.{2}$", lines[1]);
            Assert.Equal(run.Object("Results/Text").GetComponent<GamePlatform.Engine.TextWidget>()!.Text, string.Join("\n", lines));

            // The page's own button initialises with the test identifier and no debugging; the event with the defaults.
            var journal = LoginSdkJournal.Entries;
            Assert.Equal(
                [Modules.GlobalSettings.Login.TestBusinessId, Modules.GlobalSettings.Login.BusinessId],
                journal.Where(e => e.Member == "init").Select(e => e[1]));
            Assert.Equal([false, true], journal.Where(e => e.Member == "setDebugMode").Select(e => e[0]));
            Assert.Equal([6000, 6000], journal.Where(e => e.Member == "setPrefetchNumberTimeout").Select(e => e[0]));
            secrets = journal.Where(e => e.Member is "init" or "onGetMobileNumberSuccess" or "onGetTokenSuccess")
                .SelectMany(e => e.Arguments.OfType<string>()).Where(s => s.Length > 0).ToList();
            Assert.Equal(8, secrets.Count);
            Assert.All(secrets, s => Assert.DoesNotContain(lines, l => l.Contains(s)));
            log = File.ReadAllText(run.LogFile);
        }

        Assert.Contains("onGetTokenSuccess", log);
        Assert.Contains("onCancelGetToken", log);
        Assert.All(secrets, s => Assert.DoesNotContain(s, log));
    }

    [Fact]
    public void The_page_buttons_before_any_initialisation_only_log_that_the_sdk_is_missing()
    {
        using var run = new TestPageRun();
        run.Click("Buttons/BtnPreFetchNumber");
        run.Click("Buttons/BtnOnPassLogin");
        run.Headless!.Run(3);

        Assert.Equal(["PreFetchNumber", "号码认证单例对象为空", "OnPassLogin", "号码认证单例对象为空", "号码认证单例对象为空"], run.Lines.SkipWhile(l => l != "PreFetchNumber").Where(l => l != "Start"));
        Assert.Single(LoginSdkJournal.Of("build"));
        Assert.Empty(LoginSdkJournal.Of("onePass"));
        Assert.Empty(run.Page.Lines);
    }
}
