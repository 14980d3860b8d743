/*
 * Drives the login page through a real window, then judges the result from the journal, the token
 * listener and a screenshot. An end-of-frame callback works as a small state machine: each stage
 * waits for the page to reach a condition, sends one xdotool click and moves on. Locals captured
 * by that callback carry the page's rectangles, the step trail and the progress out of the run.
 * The assertions come after the window is disposed but while the harness is still alive, because
 * disposing the harness resets the SDK.
 */
using System.Diagnostics;
using GamePlatform.Engine;
using GamePlatform.JavaDesktop.LoginSdk;
using Tests.Fixtures;

namespace JavaBridge.Tests;

/// <summary>The login page in a real window (a virtual display when there is no screen), clicked with a real mouse through xdotool.</summary>
public class LoginPageWindowTests
{
    [Fact]
    public void Login_page_is_drawn_above_everything_and_real_clicks_ask_for_the_agreement_then_return_the_token()
    {
        using var display = VirtualDisplay.Private();
        using var harness = new LoginSdkHarness();
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "login-page.png");
        // A screenshot left by an earlier run would satisfy the existence check at the end, so it
        // goes first.
        if (File.Exists(shot))
        {
            File.Delete(shot);
        }
        // The process id makes the title unique to this run, since xdotool finds the window by its
        // name alone.
        var title = "LoginPageTest" + Environment.ProcessId;
        var tokens = new TokenListener();
        var underneathClicks = 0;
        var sawDialog = false;
        var steps = new List<string>();
        // Measured in stage 0 and read after the host is gone, when the scene can no longer be
        // asked for them.
        RectF status = default, nav = default, custom = default, box = default, login = default;
        using (var host = new WindowHost(new EngineOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "java-bridge-window-" + Environment.ProcessId),
            LogFileName = null,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Title = title,
        }))
        {
            // A window of the game under the page: it must not get the clicks meant for the page.
            var under = new SceneObject("GameWindow") { SortingOrder = 1000 };
            under.AddComponent<ButtonWidget>().OnClick.AddListener(() => underneathClicks++);

            var sdk = LoginSdkHarness.Init();
            TestPageConfig.Apply(sdk, agreed: false, noLoading: true);
            sdk.Call("onePass", tokens);
            var page = LoginSdk.Current!.Page!;
            host.Engine.UpdateLayout();

            Process? mouse = null;
            // Set from the moment a mouse press is sent until its release is sent; while it is
            // set, no stage advances.
            ButtonWidget? held = null;
            // Equals the number of clicks started so far, from 0 to 4.
            var stage = 0;
            var frames = 0;
            // A lost click would otherwise leave the run loop waiting forever; past this point the
            // run quits and the assertions report the trail.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            string Window() => "^" + title + "$";
            void Click(ButtonWidget target, string what)
            {
                // A control made in this frame gets its place at the draw step; place it now.
                host.Engine.UpdateLayout();
                // The centre is cut to whole pixels relative to the window: X 100 and width 51
                // give 125.5, so 125.
                var rect = target.SceneObject.ScreenRect;
                var (x, y) = ((int)(rect.X + (rect.Width / 2)), (int)(rect.Y + (rect.Height / 2)));
                steps.Add($"{what} at {x},{y}");
                // The button goes down now and comes up once a frame has seen it down, however slow frames are.
                held = target;
                // With --sync the search waits until the window exists, and %1 stands for the
                // first window it found, which makes the coordinates relative to that window.
                mouse = Xdotool("search", "--sync", "--name", Window(), "mousemove", "--window", "%1", x.ToString(), y.ToString(), "mousedown", "1");
            }
            bool MouseDone() => mouse is null || mouse.HasExited;

            host.Engine.AddFrameStep(FramePhase.EndOfFrame, () =>
            {
                frames++;
                if (DateTime.UtcNow > deadline)
                {
                    steps.Add("gave up at stage " + stage);
                    host.Engine.RequestQuit();
                    return;
                }
                // The window needs a few frames to be mapped before it can be clicked; one click at a time.
                if (frames < 10 || !MouseDone())
                {
                    return;
                }
                // Release only after the widget has reported the press. Sending both at once could
                // put them inside one slow frame, and the button might never be seen down.
                if (held is not null)
                {
                    if (held.IsPressed)
                    {
                        mouse = Xdotool("mouseup", "1");
                        held = null;
                    }
                    return;
                }
                // A guarded case whose condition does not hold yet matches nothing, so the frame
                // passes and the same stage is tried again on the next one.
                switch (stage)
                {
                    case 0:
                        status = host.Engine.Scene.Find(LoginPage.RootName + "/Panel/StatusBar")!.ScreenRect;
                        nav = host.Engine.Scene.Find(LoginPage.RootName + "/Panel/Navigation")!.ScreenRect;
                        custom = page.CustomViews.Single().Node.ScreenRect;
                        box = page.AgreementBox!.SceneObject.ScreenRect;
                        login = page.LoginButton.SceneObject.ScreenRect;
                        Click(page.LoginButton, "login with the box unchecked");
                        stage = 1;
                        break;
                    case 1 when page.IsAgreementDialogShown:
                        sawDialog = true;
                        Click(page.DisagreeButton!, "disagree");
                        stage = 2;
                        break;
                    case 2 when !page.IsAgreementDialogShown:
                        Click(page.AgreementBox!, "check the box");
                        stage = 3;
                        break;
                    case 3 when page.IsAgreed:
                        Click(page.LoginButton, "login with the box checked");
                        stage = 4;
                        break;
                    // The run ends only when the listener itself has been called, so the page is
                    // last drawn with its box checked.
                    case 4 when !tokens.Calls.IsEmpty:
                        host.Engine.RequestQuit();
                        break;
                }
            });
            // Blocks until the callback requests a quit, either from stage 4 or from the deadline.
            host.Run(screenshotPath: shot);
            mouse?.WaitForExit(5000);
        }

        var trail = string.Join("; ", steps);
        Assert.True(sawDialog, "the agreement dialog did not open: " + trail);
        // Login is clicked twice, but exactly one token may be issued: the click with the box
        // unchecked must yield none.
        Assert.True(LoginSdkJournal.Of("onGetTokenSuccess").Count == 1, "no token: " + trail);
        var success = LoginSdkJournal.Of("onGetTokenSuccess").Single();
        Assert.True(SpinWait.SpinUntil(() => !tokens.Calls.IsEmpty, LoginSdkHarness.Wait), trail);
        Assert.Equal($"success {success[0]} {success[1]}", tokens.Calls.Single().Call);
        Assert.Equal(0, underneathClicks);

        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Load(shot);
        // With the image the same size as the window, the rectangles taken from the scene index
        // its pixels directly.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        static bool Yellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B < 80;
        static bool PureBlue((byte R, byte G, byte B) p) => p.R < 60 && p.G < 60 && p.B > 200;
        // The green range keeps this apart from the navigation bar's blue: (0, 0, 255) passes
        // PureBlue but fails here.
        static bool ButtonBlue((byte R, byte G, byte B) p) => p.R < 110 && p.G is > 80 and < 170 && p.B > 200;
        static bool Light((byte R, byte G, byte B) p) => p.R > 220 && p.G > 220 && p.B > 220;
        // Whole percentage of matching pixels, rounded down: 3050 matches in a 100 by 50 area give
        // 61. The Max avoids dividing by zero when a rectangle is empty.
        int Share(RectF r, Func<(byte R, byte G, byte B), bool> match) =>
            image.Count((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, match) * 100 / Math.Max(1, (int)r.Width * (int)r.Height);

        Assert.True(Share(status, Yellow) > 60, "status bar not yellow");
        Assert.True(Share(nav, PureBlue) > 50, "navigation bar not blue");
        // Glyphs cover little of the bar, so text is checked by a pixel count instead of a share.
        Assert.True(image.Count((int)nav.X, (int)nav.Y, (int)nav.Width, (int)nav.Height, Light) > 100, "navigation title not drawn");
        // The custom text view: its button image behind white centred text.
        Assert.True(Share(custom, ButtonBlue) > 40, "custom view background not drawn");
        Assert.True(image.Count((int)custom.X, (int)custom.Y, (int)custom.Width, (int)custom.Height, Light) > 60, "custom view text not drawn");
        Assert.True(Share(login, ButtonBlue) > 40, "login button not drawn");
        Assert.True(Share(box, ButtonBlue) > 30, "the checked agreement box is not drawn checked");
    }

    /// <summary>
    /// Returns as soon as the process has started, because the frame loop has to keep running for
    /// the click to be processed; the caller polls HasExited.
    /// </summary>
    private static Process Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            var process = Process.Start(start)!;
            // Both redirected streams are drained, since a full pipe would block xdotool and it
            // would never exit.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Process.Start throws Win32Exception when the executable cannot be started; the new
            // message tells the reader what to install.
            throw new InvalidOperationException("xdotool is needed for the window's mouse clicks (apt-get install xdotool)", ex);
        }
    }
}
