/*
 * Drives the login test page through a real window and checks it by scene state and by screenshot
 * pixels. Each test opens its own display, queues steps in a ClickScript and runs them, and the
 * last step must request the quit that ends the run. Rectangles and text are captured in that last
 * step, while the page still exists, and compared with the image after the run is disposed.
 */
using GameMain;
using GamePlatform.Engine;
using GamePlatform.JavaDesktop.LoginSdk;
using Tests.Fixtures;

namespace LoginBridge.Tests;

/// <summary>The test page in a real window under a virtual display, driven by real mouse clicks, checked on screenshots.</summary>
public class WindowTests
{
    [Fact]
    public void The_login_page_opens_over_the_test_page_with_the_test_look_and_its_custom_view_below_the_login_button()
    {
        using var display = VirtualDisplay.Private();
        var shot = Screenshot("login-page.png");
        RectF login = default, custom = default, navigation = default;
        using (var run = new TestPageRun(window: true))
        {
            var script = new ClickScript(run);
            script.ClickOn("Buttons/BtnInit");
            // The journal entry serves as the sign that the first click has taken effect; without
            // this wait the next click could land before the setup is through.
            script.When(() => LoginSdkJournal.Of("setPrefetchNumberTimeout").Count == 1).ClickOn("Buttons/BtnPreFetchNumber");
            script.When(() => run.Page.Lines.Count == 1).ClickOn("Buttons/BtnOnPassLogin");
            // The page counts as open as soon as it exists, so ten more frames pass before its
            // rectangles are read.
            script.When(() => LoginSdk.Current?.Page is not null).Wait(10).Then(() =>
            {
                var page = LoginSdk.Current!.Page!;
                login = page.LoginButton.SceneObject.ScreenRect;
                custom = page.CustomViews.Single().Node.ScreenRect;
                navigation = page.Title!.SceneObject.Parent!.ScreenRect;
                run.Engine.RequestQuit();
            });
            script.Run(shot);
        }

        // Y grows downwards, so a custom view below the button starts at or after the button's
        // bottom edge.
        Assert.True(custom.Y >= login.Bottom, $"custom view {custom} is not below the login button {login}");
        var image = PngImage.Load(shot);
        // Navigation bar in "#0000ff"; the custom view drawn on its "yd_btn_bg" image with white text.
        Assert.True(image.Count((int)navigation.X, (int)navigation.Y, (int)navigation.Width, (int)navigation.Height, p => p is { R: < 40, G: < 40, B: > 200 }) > navigation.Width * navigation.Height / 2);
        // Near-white pixels stand for the text: at least 20 show that it was drawn, and at most
        // half the area rules out a plain white view.
        var inView = image.Count((int)custom.X, (int)custom.Y, (int)custom.Width, (int)custom.Height, p => p is { R: > 230, G: > 230, B: > 230 });
        Assert.InRange(inView, 20, (int)(custom.Width * custom.Height / 2));
    }

    [Fact]
    public void Real_clicks_go_from_the_first_button_to_the_token_on_the_panel()
    {
        using var display = VirtualDisplay.Private();
        var shot = Screenshot("login-test-page.png");
        List<string> lines = [];
        RectF panel = default;
        using (var run = new TestPageRun(window: true))
        {
            var script = new ClickScript(run);
            script.ClickOn("Buttons/BtnInit");
            script.When(() => LoginSdkJournal.Of("setPrefetchNumberTimeout").Count == 1).ClickOn("Buttons/BtnPreFetchNumber");
            script.When(() => run.Page.Lines.Count == 1).ClickOn("Buttons/BtnOnPassLogin");
            script.When(() => LoginSdk.Current?.Page is not null).Wait(10).ClickOn(() => LoginSdk.Current!.Page!.LoginButton.SceneObject);
            // Needs both the second result line and the closed login page, so the screenshot shows
            // the test page and not the page above it.
            script.When(() => run.Page.Lines.Count == 2 && LoginSdk.Current!.Page is null).Wait(10).Then(() =>
            {
                lines = run.Page.Lines.ToList();
                panel = run.Object("Results/Text").ScreenRect;
                run.Engine.RequestQuit();
            });
            script.Run(shot);
        }

        Assert.StartsWith("131126 取号成功", lines[0]);
        Assert.StartsWith("131125 登录成功", lines[1]);
        var image = PngImage.Load(shot);
        // Scans the top 80 pixels of the panel, and more than 100 light pixels count as text.
        Assert.True(image.Count((int)panel.X, (int)panel.Y, (int)panel.Width, 80, p => p is { R: > 200, G: > 200, B: > 200 }) > 100, "no result text on the panel");
    }

    private static string Screenshot(string name)
    {
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        // An image left by an earlier run would satisfy the existence check at the end of
        // ClickScript.Run, so it goes first.
        if (File.Exists(shot))
        {
            File.Delete(shot);
        }

        return shot;
    }

    /// <summary>Steps run one after another on the main thread, each when its condition holds; clicks are real.</summary>
    private sealed class ClickScript(TestPageRun run)
    {
        private readonly List<(string Name, Func<bool> Ready, Action Act)> _steps = new();
        /// <summary>
        /// The condition and wait for the next step to be added; Then takes both and resets them,
        /// so they apply to one step.
        /// </summary>
        private Func<bool> _next = () => true;
        private int _wait;
        private RealMouse? _mouse;
        private int _done;

        public ClickScript When(Func<bool> condition)
        {
            _next = condition;
            return this;
        }

        public ClickScript Wait(int frames)
        {
            _wait = frames;
            return this;
        }

        /// <summary>
        /// A When or Wait set before a click governs its press; the release has its own wait of
        /// three frames.
        /// </summary>
        public ClickScript ClickOn(string path) => ClickOn(() => run.Object(path), path);

        // The button is released a few frames after the press, so even a slow frame sees them apart.
        public ClickScript ClickOn(Func<SceneObject> target, string name = "login button") => Then(() =>
        {
            // The target is looked up when the step runs, so a script may name objects that do not
            // exist while it is being built.
            var rect = target().ScreenRect;
            _mouse ??= RealMouse.Find(run.Engine.Options.Title);
            _mouse.Press(rect.Center.X, rect.Center.Y);
        }, "press " + name).Wait(3).Then(() => _mouse!.Release(), "release " + name);

        public ClickScript Then(Action act, string name = "finish")
        {
            // Copied to locals because the closure runs much later, when the fields already hold
            // another step's values or the reset ones.
            var ready = _next;
            var wait = _wait;
            var readyAt = -1L;
            _steps.Add((name, () =>
            {
                // The first success is latched and the condition is not asked again: true at frame
                // 50 with a wait of 3 makes the step ready at frame 53, even if the condition has
                // turned false by then.
                if (readyAt < 0 && ready())
                {
                    readyAt = GameTime.FrameCount + wait;
                }

                return readyAt >= 0 && GameTime.FrameCount >= readyAt;
            }, act));
            _next = () => true;
            _wait = 0;
            return this;
        }

        public void Run(string screenshot)
        {
            using var step = run.Engine.AddFrameStep(FramePhase.Components, () =>
            {
                // Runs at most one step a frame, in order, and none before frame 6.
                if (_done < _steps.Count && GameTime.FrameCount > 5 && _steps[_done].Ready())
                {
                    // The index moves on before the action runs, so a step is started once even if
                    // it throws.
                    _steps[_done++].Act();
                }
            });
            // The limit of 2400 frames ends a script whose condition never comes true; the assert
            // below then names the step it was stuck on.
            run.Window!.Run(maxFrames: 60 * 40, screenshotPath: screenshot);
            Assert.True(_done == _steps.Count, "stopped before: " + (_done < _steps.Count ? _steps[_done].Name : "") + "\n" + string.Join("\n", run.Lines));
            Assert.True(File.Exists(screenshot), "no screenshot was written");
        }
    }
}
