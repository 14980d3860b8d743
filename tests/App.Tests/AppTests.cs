/*
 * Starts the built launcher as a separate process and judges it from outside: by its exit code,
 * the log.txt in its data folder, the profile file beside it and the pixels of its screenshots.
 * AppProcess does the starting and throws when a run overstays its time limit. The screenshot
 * tests choose a strip of rows, through Band or from fixed numbers, and pass it with a colour test
 * to Count for a pixel total or to InkBlobs for separate shapes. The module list test is the
 * exception: it starts no process and compares a list with files on disk.
 */
using Tests.Fixtures;

namespace App.Tests;

public sealed class AppTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so tests
    /// can reuse names such as "data" without meeting each other's files.
    /// </summary>
    private readonly TempFolder _temp = new("app-tests");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void HeadlessRunStopsAfterTheFramesAndWritesItsLogToTheDataFolder()
    {
        var data = Path.Combine(Dir, "data");
        var result = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", data, "--reachability", "none"]);
        Assert.True(result.ExitCode == 0, result.Error);
        // A zero exit code would not show that --data-dir was honoured; the log in that very
        // folder does.
        Assert.True(File.Exists(Path.Combine(data, "log.txt")));
    }

    [Fact]
    public void A_window_run_keeps_what_it_compiled_for_the_next_one_and_other_runs_leave_it_alone()
    {
        // The profile is written beside the app, so the test needs a private app folder. LinkApp
        // skips existing .jitprofile entries, which is why the folder starts without a profile.
        var app = Path.Combine(Dir, "app");
        AppProcess.LinkApp(app);
        var profile = Path.Combine(app, "game-launcher.jitprofile");
        // A function rather than a stored array, so that each check lists the folder afresh after
        // the latest run.
        string[] Recordings() => Directory.GetFiles(app, "*.jitprofile.tmp");

        // These two runs must come before the window runs: once a window run has left a profile,
        // its absence can no longer be checked.
        var headless = AppProcess.RunFrom(app, ["--headless", "--frames", "2", "--data-dir", Path.Combine(Dir, "headless")]);
        var help = AppProcess.RunFrom(app, ["--help"]);
        Assert.True(headless.ExitCode == 0 && help.ExitCode == 0, headless.Error + help.Error);
        Assert.False(File.Exists(profile));

        // The second run replays the first one's profile and records its own in its place.
        foreach (var run in new[] { "first", "second" })
        {
            // On the second pass the file already exists from the first, so the check below also
            // asks for a write time no earlier than two seconds before this run began.
            var started = DateTime.UtcNow.AddSeconds(-2);
            var result = AppProcess.RunFrom(app, ["--frames", "2", "--data-dir", Path.Combine(Dir, run)], virtualDisplay: true);
            Assert.True(result.ExitCode == 0, run + ": " + result.Error + result.Output);
            Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0 && File.GetLastWriteTimeUtc(profile) >= started, run);
            Assert.Empty(Recordings());
        }

        // A command line that fails leaves the profile as it was.
        var kept = File.GetLastWriteTimeUtc(profile);
        // The display is supplied here too, so the run fails on the bad frame count and not on a
        // missing display.
        var failed = AppProcess.RunFrom(app, ["--frames", "none"], virtualDisplay: true);
        Assert.NotEqual(0, failed.ExitCode);
        Assert.Equal(kept, File.GetLastWriteTimeUtc(profile));
        Assert.Empty(Recordings());
    }

    [Fact]
    public void HeadlessOfflineRunGoesFromTheFirstSceneThroughTheLaunchProceduresOnTheBuiltInPackage()
    {
        var data = Path.Combine(Dir, "offline");
        var result = AppProcess.Run(["--headless", "--frames", "150", "--data-dir", data, "--play-mode", "Offline"]);
        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        var steps = new[] { "Init language settings complete", "Init sound settings complete", "Package resource mode detected.", "Init resources complete." };
        // Takes the first position of each step in the log, or -1 where the text is missing.
        var at = steps.Select(s => log.IndexOf(s, StringComparison.Ordinal)).ToArray();
        // Has to precede the order check: with the first step missing, positions such as -1, 40,
        // 90, 200 would still be in ascending order.
        Assert.All(at, i => Assert.True(i >= 0, "missing in the log:\n" + log));
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void WindowScreenshotShowsChineseGlyphsARedSpanAndTheProgressBarSize()
    {
        var shot = Path.Combine(Dir, "shot.png");
        var result = AppProcess.Run(["--engine-demo", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(Dir, "data")], virtualDisplay: true);
        Assert.True(result.ExitCode == 0, "app failed: " + result.Error + result.Output);
        var png = PngImage.Load(shot);
        // The sizes and pixel limits below assume this picture size; the rows are computed as
        // shares of its height.
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The demo scene: status line centred at 62 % of the height, the notice line at 72 %, the bar at 85 %
        // from 10 % to 90 % of the width with size 0.6.
        var status = Band(png, 0.62, 30);
        // With 720 rows, 0.62 lands on row 446, so rows 416 to 475 are searched for light pixels.
        var glyphs = InkBlobs(png, status, (r, g, b) => r > 150 && g > 150 && b > 150);
        Assert.True(glyphs.Count >= 8, $"expected the Chinese characters of the status line, found {glyphs.Count} shapes");
        // Shapes are compared as text, so eight identical boxes would pass the count above but
        // leave one distinct value here.
        Assert.True(glyphs.Distinct().Count() >= 6, "the characters all look alike: empty boxes instead of glyphs");

        var notice = Band(png, 0.72, 26);
        // The two colour tests cannot both match one pixel, since red needs green below 70 and
        // white needs it above 180. A notice drawn wholly in one colour therefore fails.
        var red = Count(png, notice, (r, g, b) => r > 180 && g < 70 && b < 70);
        var white = Count(png, notice, (r, g, b) => r > 180 && g > 180 && b > 180);
        Assert.True(red > 150, $"the red span has {red} red pixels");
        Assert.True(white > 150, $"the white part of the notice has {white} pixels");

        // Samples a single row, 612 of 720, over columns 128 to 1151, which is 1024 pixels. The
        // range at the end accepts 594 to 634 filled ones around the expected 614.
        var barY = (int)(0.85 * png.Height);
        int left = (int)(0.1 * png.Width), right = (int)(0.9 * png.Width);
        var filled = 0;
        for (var x = left; x < right; x++)
        {
            var (r, g, b) = png[x, barY];
            if (g > 150 && r < 120 && b < 160)
            {
                filled++;
            }
        }
        // The cast keeps the fraction; integer division would give 0 for a partly filled bar.
        var share = filled / (double)(right - left);
        Assert.InRange(share, 0.58, 0.62);
    }

    [Fact]
    public void OfflineWindowRunShowsTheVersionLineAndTheStatusOfTheOfflineRoad()
    {
        var shot = Path.Combine(Dir, "offline.png");
        var data = Path.Combine(Dir, "offline-window");
        var result = AppProcess.Run(["--play-mode", "Offline", "--frames", "150", "--screenshot", shot, "--data-dir", data], virtualDisplay: true);
        Assert.True(result.ExitCode == 0, "app failed: " + result.Error + result.Output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        // Both log checks stand before the early return, so they also hold for a slow run whose
        // screenshot is not examined.
        Assert.Contains("Package resource mode detected.", log, StringComparison.Ordinal);
        Assert.Contains("Init resources complete.", log, StringComparison.Ordinal);
        if (log.Contains("Procedure enter: ProcedureLoadAssembly", StringComparison.Ordinal))
        {
            // A slow machine ran the frames long enough to reach the hand-over; the game's screen test covers that.
            return;
        }

        var png = PngImage.Load(shot);
        // The version line: "APPVer …" at the top left, "ResVer …" at the top right.
        var top = (0, 44);
        bool Light(byte r, byte g, byte b) => r > 140 && g > 140 && b > 140;
        // The strip spans the full width, so the shapes of the left and right texts are pooled and
        // the limit of 12 applies to their sum.
        var versionInk = InkBlobs(png, top, Light);
        Assert.True(versionInk.Count >= 12, $"expected both version texts at the top, found {versionInk.Count} shapes");
        // The status line near the bottom, drawn as distinct glyphs: "初始化资源中...", or on a slow machine already
        // the preload's "正在载入...N%" or "载入完成" that follows it.
        var status = InkBlobs(png, Band(png, 0.905, 24), Light);
        Assert.True(status.Distinct().Count() >= 4, $"expected the Chinese status line, found {status.Distinct().Count()} distinct shapes");
    }

    [Fact]
    public void TheRunCommandEndsOnTheSampleGamesFirstScreen()
    {
        var shot = Path.Combine(Dir, "game.png");
        var data = Path.Combine(Dir, "game-window");
        // The README's run command with the app's own settings: offline, built-in content.
        var result = AppProcess.Run(["--frames", "600", "--screenshot", shot, "--data-dir", data], virtualDisplay: true);
        Assert.True(result.ExitCode == 0, "app failed: " + result.Error + result.Output);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("GameApp.Entrance: logic 1", log, StringComparison.Ordinal);
        // GameApp writes this line only after no window other than GameHomeWindow is open, so it
        // shows that the hand-over finished, not just that Entrance was called.
        Assert.Contains("GameApp: the launcher's windows closed", log, StringComparison.Ordinal);

        var png = PngImage.Load(shot);
        // The game's green title band at a fifth of the height, 140 pixels tall, with the white title on it.
        var band = ((int)(0.2 * png.Height) + 4, (int)(0.2 * png.Height) + 136);
        // The centre is the band colour GameHomeWindow sets for any logic version other than "2".
        // The tolerance admits red 40 to 86, green 145 to 191 and blue 73 to 119.
        bool Green(byte r, byte g, byte b) => Math.Abs(r - 0x3F) < 24 && Math.Abs(g - 0xA8) < 24 && Math.Abs(b - 0x60) < 24;
        var green = Count(png, band, Green);
        // The strip covers rows 148 to 279, so 128000 of its 168960 pixels must be green; the rest
        // leaves room for the title.
        Assert.True(green > png.Width * 100, $"the title band has {green} green pixels");
        var title = InkBlobs(png, band, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(title.Distinct().Count() >= 6, $"expected the title's characters, found {title.Distinct().Count()} distinct shapes");
        // Nothing of the loading screen is left: no version line on its dark top bar.
        Assert.Empty(InkBlobs(png, (0, 44), (r, g, b) => r > 140 && g > 140 && b > 140));
    }

    [Fact]
    public void TheMetadataModuleListNamesModulesThisPlatformShipsInOrdinalOrder()
    {
        var list = GameMain.AOTGenericReferences.PatchedAOTAssemblyList;
        // Compares the list with its own sorted copy, so a new entry has to be inserted at its
        // ordinal place.
        Assert.Equal(list.Order(StringComparer.Ordinal), list);
        var runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        Assert.All(list, name => Assert.True(
            File.Exists(Path.Combine(AppContext.BaseDirectory, name)) || File.Exists(Path.Combine(runtime, name)),
            name + " is neither beside the app nor in the runtime"));
    }

    /// <summary>
    /// Bottom is exclusive, so the band holds twice half rows. Nothing is clamped: the caller must
    /// choose a centre and half that stay inside the picture.
    /// </summary>
    private static (int Top, int Bottom) Band(PngImage png, double centre, int half)
        => ((int)(centre * png.Height) - half, (int)(centre * png.Height) + half);

    /// <summary>
    /// Looks at each pixel across the full width of the band, so anything else of that colour in
    /// those rows counts too.
    /// </summary>
    private static int Count(PngImage png, (int Top, int Bottom) band, Func<byte, byte, byte, bool> ink)
    {
        var n = 0;
        for (var y = band.Top; y < band.Bottom; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (ink(r, g, b))
                {
                    n++;
                }
            }
        }
        return n;
    }

    // Splits the band into runs of columns that hold ink and gives each run's pixel pattern as text.
    private static List<string> InkBlobs(PngImage png, (int Top, int Bottom) band, Func<byte, byte, byte, bool> ink)
    {
        var blobs = new List<string>();
        var current = new System.Text.StringBuilder();
        for (var x = 0; x < png.Width; x++)
        {
            // One character per row, from the top of the band down. A shape's height within the
            // band is thus part of its pattern, and the same glyph drawn a row lower compares as
            // different.
            var column = new char[band.Bottom - band.Top];
            var any = false;
            for (var y = band.Top; y < band.Bottom; y++)
            {
                var (r, g, b) = png[x, y];
                var hit = ink(r, g, b);
                column[y - band.Top] = hit ? '#' : '.';
                any |= hit;
            }
            // An empty column ends a shape. Columns "#.", "##", "..", ".#" give "#.|##|" and then
            // start ".#|" as the next one. A character with an empty column inside counts as two
            // shapes, so callers ask for minimum counts.
            if (any)
            {
                current.Append(column).Append('|');
            }
            else if (current.Length > 0)
            {
                blobs.Add(current.ToString());
                current.Clear();
            }
        }
        return blobs;
    }
}
