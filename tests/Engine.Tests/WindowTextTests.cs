using GamePlatform.Engine;
using Tests.Fixtures;

namespace Engine.Tests;

/// <summary>Text in a real window (under a virtual display when there is no screen).</summary>
public sealed class WindowTextTests
{
    [Fact]
    public void New_characters_are_added_to_the_glyph_texture_and_unchanged_text_keeps_its_layout()
    {
        var frames = new List<(int Batches, int Glyphs, object? Layout)>();
        RunWindow(640, 160, null, (host, text) =>
        {
            text.Text = "Hello";
            var script = text.SceneObject.AddComponent<FrameScript>();
            script.OnFrame = frame =>
            {
                // What the previous frame drew, read before this frame changes the text.
                frames.Add((host.GlyphBatchCount, host.GlyphCount, text.DrawCache));
                if (frame == 3)
                {
                    text.Text = "下载 <color=#FF0000>42%</color> 完成";
                }
                if (frame == 6)
                {
                    text.Text = "下载完成";
                }
            };
            return 9;
        });

        // Printable ASCII is there from the start; frame 1 draws "Hello" without adding anything.
        Assert.Equal(frames[1].Batches, frames[2].Batches);
        Assert.Same(frames[1].Layout, frames[3].Layout);
        // The frame that shows "下载完成" for the first time adds those four characters in one batch, no more.
        Assert.Equal(frames[3].Batches + 1, frames[4].Batches);
        Assert.Equal(frames[3].Glyphs + 4, frames[4].Glyphs);
        Assert.NotSame(frames[3].Layout, frames[4].Layout);
        Assert.Same(frames[4].Layout, frames[6].Layout);
        // The same characters again cost no glyph work, only a new layout.
        Assert.Equal(frames[4].Batches, frames[8].Batches);
        Assert.NotSame(frames[6].Layout, frames[7].Layout);
    }

    [Fact]
    public void The_built_in_templates_texts_have_their_glyphs_before_the_first_frame()
    {
        var batches = new List<int>();
        var glyphs = 0;
        RunWindow(640, 160, null, (host, text) =>
        {
            var panel = host.Engine.Resources.LoadTemplate("Panel")!.Instantiate(text.SceneObject);
            panel.AddComponent<FrameScript>().OnFrame = _ =>
            {
                batches.Add(host.GlyphBatchCount);
                glyphs = host.GlyphCount;
            };
            return 3;
        }, resources => File.WriteAllText(Path.Combine(resources, "Panel.template.json"), """
            { "name": "Panel", "children": [
              { "name": "Status", "components": [ { "type": "Text", "Text": "初始化<color=#FF0000>中</color>" } ] },
              { "name": "Box", "children": [ { "name": "Caption", "components": [ { "type": "Text", "text": "确定" } ] } ] }
            ] }
            """));

        // Made while the window opened: the first frames draw both texts and add no glyph.
        Assert.Equal([0, 0, 0], batches);
        Assert.Equal(95 + 6, glyphs);
    }

    [Fact]
    public void Drawing_a_scene_whose_texts_did_not_change_allocates_nothing()
    {
        var rounds = new List<long>();
        var reached = false;
        RunWindow(640, 240, null, (host, text) =>
        {
            text.Wrap = true;
            text.Text = "正在下载 <color=#FF0000>42%</color>\nfile-0001.bin 下载 wraps when it is long enough";
            var root = text.SceneObject;
            new SceneObject("Button", root).AddComponent<ButtonWidget>();
            new SceneObject("Bar", root).AddComponent<ScrollbarWidget>().Size = 0.5f;
            new SceneObject("Panel", root).AddComponent<ImageWidget>();
            var caption = new SceneObject("Caption", root).AddComponent<TextWidget>();
            caption.Text = "确定";
            root.AddComponent<FrameScript>().OnFrame = frame =>
            {
                if (frame != 1)
                {
                    return;
                }
                reached = true;
                using var fonts = new FontAtlas(host.Engine.Resources.GetFontPath(WindowHost.LatinFontFile)!, host.Engine.Resources.GetFontPath(WindowHost.CjkFontFile)!);
                using var drawer = new SceneDrawer(fonts, host.Engine.Resources);
                var order = new List<SceneObject>();
                // Warm up past the runtime's first-call and tier-up work, which a busy machine can push into the
                // measured draws.
                for (var i = 0; i < 50; i++)
                {
                    host.Engine.Scene.CollectDrawOrder(order);
                    drawer.Draw(order);
                }
                // Rounds of ten draws until one allocates nothing: what the drawing itself allocates shows in every
                // round, the runtime's own late first-time work in one.
                while (rounds.Count < 5 && (rounds.Count == 0 || rounds[^1] != 0))
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < 10; i++)
                    {
                        host.Engine.Scene.CollectDrawOrder(order);
                        drawer.Draw(order);
                    }
                    rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                }
            };
            return 3;
        });
        Assert.True(reached, "the window ended before its second frame");
        Assert.True(rounds.Contains(0), rounds.Count == 0
            ? "nothing measured: the drawing threw"
            : $"every round of ten draws allocated: {string.Join(", ", rounds)} bytes");
    }

    [Fact]
    public void Latin_and_Chinese_glyphs_on_one_line_share_one_size_and_one_baseline()
    {
        var shot = Path.Combine(Path.GetTempPath(), "window-text-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // "H" comes from the Latin face, "中" and "口" from the CJK face; all black on white at 96 pixels.
            RunWindow(640, 200, shot, (host, text) =>
            {
                host.ClearColor = new Rgba(255, 255, 255);
                text.Color = new Rgba(0, 0, 0);
                text.FontSize = 96;
                text.Text = "H 口 H";
                return 3;
            });
            var image = PngImage.Load(shot);
            var columns = InkColumns(image);
            Assert.Equal(3, columns.Count);
            var h = Ink(image, columns[0].From, columns[0].To);
            var square = Ink(image, columns[1].From, columns[1].To);
            var h2 = Ink(image, columns[2].From, columns[2].To);
            Assert.True(h.Height > 40, $"H not drawn: {h}");
            Assert.Equal(h.Bottom, h2.Bottom);
            // In both faces at one em: the cap height of H is 0.73 em, the square 口 about 0.8 em and resting
            // near the baseline. With each face scaled by its own line height the square came out smaller.
            var ratio = square.Height / (float)h.Height;
            Assert.True(ratio is > 1.05f and < 1.2f, $"H {h}, 口 {square}");
            Assert.InRange(square.Bottom - h.Bottom, -2, 10);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // The runs of columns holding ink, left to right: one per character drawn apart from the others.
    private static List<(int From, int To)> InkColumns(PngImage image)
    {
        var runs = new List<(int From, int To)>();
        var start = -1;
        for (var x = 0; x <= image.Width; x++)
        {
            var ink = x < image.Width && image.Count(x, 0, 1, image.Height, p => p.R < 100) > 0;
            if (ink && start < 0)
            {
                start = x;
            }
            else if (!ink && start >= 0)
            {
                runs.Add((start, x));
                start = -1;
            }
        }
        return runs;
    }

    private static (int Top, int Bottom, int Height) Ink(PngImage image, int fromX, int toX)
    {
        var top = int.MaxValue;
        var bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = fromX; x < Math.Min(toX, image.Width); x++)
            {
                if (image[x, y].R < 100)
                {
                    top = Math.Min(top, y);
                    bottom = y;
                }
            }
        }
        return (top, bottom, bottom - top + 1);
    }

    // With addResources, the host's built-in resources are a folder of the test's own (the app's fonts linked in),
    // which it fills before the host starts.
    private static void RunWindow(int width, int height, string? screenshot, Func<WindowHost, TextWidget, int> setUp, Action<string>? addResources = null)
    {
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder("window-text");
        var consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        try
        {
            var options = WindowTestOptions.For(folder.Path, width, height, "Text test");
            if (addResources is not null)
            {
                var resources = Path.Combine(folder.Path, "resources");
                Directory.CreateDirectory(Path.Combine(resources, "fonts"));
                foreach (var font in new[] { WindowHost.LatinFontFile, WindowHost.CjkFontFile })
                {
                    File.CreateSymbolicLink(Path.Combine(resources, "fonts", font), Path.Combine(options.ResourcesPath!, "fonts", font));
                }
                addResources(resources);
                options.ResourcesPath = resources;
            }
            using var host = new WindowHost(options);
            var node = new SceneObject("Text");
            node.Rect.Fill(10, 10, 10, 10);
            var text = node.AddComponent<TextWidget>();
            text.Wrap = false;
            var frames = setUp(host, text);
            host.Run(maxFrames: frames, screenshotPath: screenshot);
        }
        finally
        {
            ConsoleLog.WriteToConsole = consoleWasOn;
        }
    }

    private sealed class FrameScript : Component
    {
        private int _frame;

        public Action<int>? OnFrame { get; set; }

        protected override void OnUpdate() => OnFrame?.Invoke(_frame++);
    }
}
