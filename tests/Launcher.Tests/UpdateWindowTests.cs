/*
 * Draws the update screens in a real window and checks both their texts and their pixels. Each
 * test publishes the same three files as v2, selects the update style through the served update
 * document, and adds an end-of-frame step that watches for the wanted state. When it appears, the
 * step records the text and screen rectangles and requests the quit that ends the window's run,
 * which writes the screenshot. The recorded rectangles then tell the checks where in that picture
 * to look.
 */
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Tests.Fixtures;

namespace Launcher.Tests;

/// <summary>The update road in a real window (under a virtual display when there is no screen), checked on screenshots.</summary>
public class UpdateWindowTests
{
    /// <summary>
    /// One letter plus filler gives exactly 256 KiB, 256 KiB and 512 KiB, 1 MiB together, with one
    /// byte per character. The leading letters keep the contents of A and B different although
    /// their sizes match.
    /// </summary>
    private static readonly (string Path, string Text)[] HalfHeld =
    [
        ("Config/A.json", "A" + new string('x', 256 * 1024 - 1)),
        ("Config/B.json", "B" + new string('x', 256 * 1024 - 1)),
        ("Config/C.json", "C" + new string('x', 512 * 1024 - 1)),
    ];

    [Fact]
    public void Halfway_through_a_download_the_status_line_and_the_bar_show_it()
    {
        using var display = VirtualDisplay.Ensure();
        using var run = new InitPackageRun(PlayMode.Host, window: true);
        run.Publish("v2", [.. HalfHeld.Select(file => (file.Path, (string?)file.Text))]);
        // This style and notice let the download start without a click, which the test never
        // makes.
        run.UpdateDataBody = UpdateRoad.Document(run.ServerUrl, run.ServerUrl, (int)UpdateStyle.Force, (int)UpdateNotice.NoNotice);
        // The largest file, half of the bytes, is held until the picture is taken.
        using var gate = new ManualResetEventSlim();
        // The served name is derived from the file's content, so the request to hold is recognised
        // by that name and not by Config/C.json.
        var held = InitPackageRun.ContentName(HalfHeld[2].Text, ".json");
        run.ContentFault = context =>
        {
            if (context.Request.Path.Value!.EndsWith(held, StringComparison.Ordinal))
            {
                // Blocks only this file's answer. The 20 s limit keeps the server from hanging if
                // the gate is never opened; returning null afterwards serves the file normally.
                gate.Wait(TimeSpan.FromSeconds(20));
            }

            return null;
        };

        RectF status = default, bar = default;
        var statusText = string.Empty;
        var shot = Shot("update-download.png");
        run.Start();
        run.Harness.Engine.AddFrameStep(FramePhase.EndOfFrame, () =>
        {
            var window = LaunchHarness.ProgressWindow;
            var text = window == null ? string.Empty : LaunchHarness.Text(window, "m_textDesc").Text;
            // Matches when two of the three files are done, the state that lasts while the gate is
            // closed. Before the window exists the text is empty and does not match.
            if (text.StartsWith("正在更新，已更新2，总更新3，", StringComparison.Ordinal))
            {
                // Layout is brought up to date first, so that the rectangles read next fit the
                // text now shown.
                run.Harness.Engine.UpdateLayout();
                statusText = text;
                status = LaunchHarness.Child(window!, "m_textDesc").ScreenRect;
                bar = LaunchHarness.Child(window!, "m_scrollbarProgress").ScreenRect;
                run.Harness.Engine.RequestQuit();
            }
        });

        // The frame limit ends the run even if the state never comes; statusText then stays empty
        // and the first assertion fails.
        run.Harness.Window!.Run(maxFrames: 1800, screenshotPath: shot);
        // Releases the held answer before the run and its server are disposed.
        gate.Set();

        // A and B give 256 + 256 = 512 KB of 1 MB, hence 0.5. The comparison stops before the
        // network speed, which varies.
        Assert.StartsWith("正在更新，已更新2，总更新3，已更新大小512.00 KB，总更新大小1.00 MB，更新进度0.5，当前网速", statusText);
        var image = PngImage.Load(shot);
        static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        Assert.True(image.Count((int)status.X, (int)status.Y, (int)status.Width, (int)status.Height, Light) > 400, "status line not drawn");
        var midY = (int)(bar.Y + (bar.Height / 2));
        // At half progress the fill ends at 50% of the width, so samples at 40% and 60% fall on
        // either side of that edge.
        var filled = image[(int)(bar.X + (bar.Width * 0.4f)), midY];
        var empty = image[(int)(bar.X + (bar.Width * 0.6f)), midY];
        Assert.True(filled.R > 200 && filled.G is > 140 and < 210 && filled.B < 100, $"filled part is {filled}");
        Assert.True(empty.R < 90 && empty.G < 90, $"empty part is {empty}");
    }

    [Fact]
    public void The_optional_update_prompt_shows_the_size_in_red()
    {
        using var display = VirtualDisplay.Ensure();
        using var run = new InitPackageRun(PlayMode.Host, window: true);
        run.Publish("v2", [.. HalfHeld.Select(file => (file.Path, (string?)file.Text))]);
        // This combination asks the player first, so the run stops at the prompt and nothing has
        // to be held back on the server.
        run.UpdateDataBody = UpdateRoad.Document(run.ServerUrl, run.ServerUrl, (int)UpdateStyle.Optional, (int)UpdateNotice.Notice);

        RectF info = default;
        var message = string.Empty;
        var shot = Shot("update-optional-prompt.png");
        run.Start();
        run.Harness.Engine.AddFrameStep(FramePhase.EndOfFrame, () =>
        {
            // Fires on the first frame with a message box; as no button is pressed, the box is
            // still open for the screenshot.
            if (LaunchHarness.MessageBox is { } box)
            {
                run.Harness.Engine.UpdateLayout();
                message = LaunchHarness.Text(box, "m_textInfo").Text;
                info = LaunchHarness.Child(box, "m_textInfo").ScreenRect;
                run.Harness.Engine.RequestQuit();
            }
        });

        run.Harness.Window!.Run(maxFrames: 1800, screenshotPath: shot);

        // The three files add up to 1 MiB, which the prompt writes as 1.0MB, unlike the 1.00 MB of
        // the status line.
        Assert.Equal(TextFormat.Format(LoadText.Instance.Label_Load_Notice, "1.0MB"), message);
        var image = PngImage.Load(shot);
        // "#BA3026" drawn over the box.
        static bool Red((byte R, byte G, byte B) p) => p.R is > 150 and < 220 && p.G < 80 && p.B < 80;
        static bool Dark((byte R, byte G, byte B) p) => p.R < 110 && p.G < 110 && p.B < 110;
        // Counting pixels within a colour range tolerates smoothed glyph edges; the two counts
        // show that the size and the surrounding text are both drawn, in different colours.
        Assert.True(image.Count((int)info.X, (int)info.Y, (int)info.Width, (int)info.Height, Red) > 60, "the size is not drawn red");
        Assert.True(image.Count((int)info.X, (int)info.Y, (int)info.Width, (int)info.Height, Dark) > 300, "the prompt text is not drawn");
    }

    /// <summary>
    /// Deletes the picture of an earlier run, so that a run which writes none cannot pass on an old
    /// one.
    /// </summary>
    private static string Shot(string name)
    {
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        if (File.Exists(shot))
        {
            File.Delete(shot);
        }

        return shot;
    }
}
