using GamePlatform.Engine;
using Tests.Fixtures;

namespace Engine.Tests;

/// <summary>The window opens on its own thread while the scene is built, and is drawn by the host's thread.</summary>
public sealed class WindowOpeningTests
{
    [Theory]
    [InlineData(true, false)]  // the drawing context moves to the host's thread
    [InlineData(false, false)] // a context that cannot move: the window opens again on the host's thread
    [InlineData(true, true)]   // begun before the host, at another size, then taken by it
    public void The_scene_built_while_the_window_opens_is_drawn_in_it(bool moveContext, bool begunEarly)
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        if (begunEarly)
        {
            WindowHost.BeginOpening(800, 600, "Opened early");
        }
        var shot = Path.Combine(folder.Path, "shot.png");
        var sizes = new List<(int, int)>();
        using (var host = new WindowHost(Options(folder.Path), moveContext))
        {
            var panel = new SceneObject("Panel");
            panel.Rect.Fill(0, 0, 0, 0);
            panel.AddComponent<ImageWidget>().Color = new Rgba(200, 30, 40);
            var band = new SceneObject("Band", panel);
            band.Rect.Fill(0, 0, 0, 150);
            band.AddComponent<ImageWidget>().Color = new Rgba(30, 200, 40);
            panel.AddComponent<Probe>().OnFrame = () => sizes.Add((host.Engine.ScreenWidth, host.Engine.ScreenHeight));
            Assert.Equal(3, host.Run(maxFrames: 3, screenshotPath: shot));
        }

        var image = PngImage.Load(shot);
        Assert.Equal((320, 240), (image.Width, image.Height));
        Assert.All(sizes, size => Assert.Equal((320, 240), size));
        Assert.Equal((200, 30, 40), image[160, 200]);
        Assert.Equal((30, 200, 40), image[160, 40]);
    }

    [Fact]
    public void A_window_nobody_draws_is_closed_and_the_next_host_opens_its_own()
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        WindowHost.BeginOpening(320, 240, "Never taken");
        WindowHost.AbandonOpening();
        WindowHost.AbandonOpening();
        using (new WindowHost(Options(folder.Path)))
        {
            // Disposed before its first frame, while its window may still be opening.
        }

        using var host = new WindowHost(Options(folder.Path));
        Assert.Equal(2, host.Run(maxFrames: 2));
    }

    [Fact]
    public void The_window_librarys_warnings_reach_the_engines_log_with_their_values()
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using (var host = new WindowHost(Options(folder.Path)))
        {
            var node = new SceneObject("Probe");
            // A file the library cannot read: it warns in its own words, with the name filled into its message.
            node.AddComponent<Probe>().OnFrame = () => Raylib_cs.Raylib.UnloadImage(Raylib_cs.Raylib.LoadImage(Path.Combine(folder.Path, "missing.png")));
            host.Run(maxFrames: 2);
        }

        Assert.Contains(log.Of(LogKind.Warning), entry => entry.Text.Contains(Path.Combine(folder.Path, "missing.png"), StringComparison.Ordinal));
    }

    private static EngineOptions Options(string root) => WindowTestOptions.For(root, 320, 240, "Opening test");

    private sealed class Probe : Component
    {
        public Action? OnFrame { get; set; }

        protected override void OnUpdate() => OnFrame?.Invoke();
    }
}
