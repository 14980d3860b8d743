/*
 * Covers the figures shown during a download and the steps that follow it. The first two tests
 * call the speed and remaining-time calculations as plain functions. The third reports one
 * progress step to a real progress window and compares the status line, the bar value and the log
 * line. The last runs a whole update start with the clear-cache flag set and checks the order of
 * procedures and texts, and what is left in the cache folder.
 */
using GameMain;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The download's status line, speed and remaining time, and the procedures after the download.</summary>
public class DownloadFileTests
{
    /// <summary>
    /// Half a second for 524,288 bytes gives 1,048,576 a second, and 1,001 bytes over 2 seconds
    /// give 500.5, cut to 500. A zero frame time gives 0 instead of dividing, and a falling byte
    /// count gives a negative speed.
    /// </summary>
    [Theory]
    [InlineData(786_432f, 262_144f, 0.5f, 1_048_576f)]
    [InlineData(1_001f, 0f, 2f, 500f)]
    [InlineData(5_000f, 5_000f, 1f / 60, 0f)]
    [InlineData(5_000f, 0f, 0f, 0f)]
    [InlineData(0f, 5_000f, 0.5f, -10_000f)]
    public void Speed_is_the_bytes_since_the_last_read_over_one_frame_rounded_down(float current, float last, float delta, float speed) =>
        Assert.Equal(speed, ProcedureDownloadFile.Speed(current, last, delta));

    /// <summary>
    /// At 1,000 bytes a second, 3,725,000 bytes take 1:02:05 and show as 02:05, because the hour is
    /// dropped. Fractions are cut, so 59.999 seconds show as 00:59. A speed of zero or below gives
    /// 00:00.
    /// </summary>
    [Theory]
    [InlineData(2_359_296L, 1_048_576f, "00:02")]
    [InlineData(3_725_000L, 1_000f, "02:05")]
    [InlineData(59_999L, 1_000f, "00:59")]
    [InlineData(1_000L, 0f, "00:00")]
    [InlineData(1_000L, -5f, "00:00")]
    public void Remaining_time_is_minutes_and_seconds_without_the_hours(long remaining, float speed, string text) =>
        Assert.Equal(text, ProcedureDownloadFile.RemainingTime(remaining, speed));

    /// <summary>
    /// The third row leaves 1,610,611,200 bytes at 1,536 a second: 1,048,575 seconds, or 291 hours,
    /// 16 minutes and 15 seconds, shown as 16:15. In the last row sizes reach TB while the speed
    /// stays in GB.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 786_432L, 3_145_728L, 0.25f, 1_048_576f,
        "正在更新，已更新3，总更新10，已更新大小768.00 KB，总更新大小3.00 MB，更新进度0.25，当前网速1.00 MB/s", "剩余时间 00:02(1.00 MB/s)")]
    [InlineData(0, 2, 512L, 2_048L, 0.25f, 0f,
        "正在更新，已更新0，总更新2，已更新大小512 Bytes，总更新大小2.00 KB，更新进度0.25，当前网速0 Bytes/s", "剩余时间 00:00(0 Bytes/s)")]
    [InlineData(1, 3, 1_536L, 1_610_612_736L, 9.536743E-07f, 1_536f,
        "正在更新，已更新1，总更新3，已更新大小1.50 KB，总更新大小1.50 GB，更新进度9.536743E-07，当前网速1.50 KB/s", "剩余时间 16:15(1.50 KB/s)")]
    [InlineData(7, 7, 1_099_511_627_776L, 1_099_511_627_776L, 1f, 1_099_511_627_776f,
        "正在更新，已更新7，总更新7，已更新大小1.00 TB，总更新大小1.00 TB，更新进度1，当前网速1024.00 GB/s", "剩余时间 00:00(1024.00 GB/s)")]
    public void A_progress_report_writes_the_status_line_the_bar_and_the_remaining_time(
        int done, int total, long doneBytes, long totalBytes, float progress, float speed, string status, string log)
    {
        using var run = new LaunchHarness();
        UILoadMgr.Initialize();
        var bar = new List<float>();
        // The callback sits on a shared instance, so the finally block must clear it or a later
        // test would still write into this list.
        LoadUpdateLogic.Instance.DownProgressAction = bar.Add;
        try
        {
            // Totals come before the done values here, the reverse of the order in the rows.
            ProcedureDownloadFile.ReportProgress(total, done, totalBytes, doneBytes, progress, speed);
        }
        finally
        {
            LoadUpdateLogic.Instance.DownProgressAction = null;
        }

        Assert.Equal(status, LaunchHarness.Text(LaunchHarness.ProgressWindow!, "m_textDesc").Text);
        Assert.Equal([progress], bar);
        Assert.Equal([log], run.Logs.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void With_the_clear_cache_flag_the_download_end_clears_unused_files_before_the_logic_loading()
    {
        using var run = UpdateRoad.Host();
        // A file of an earlier version that the new manifest no longer names.
        var cache = Path.Combine(run.Folder, "sandbox", "DefaultPackage", "CacheFiles");
        Directory.CreateDirectory(cache);
        // The name has the form of a content name, 64 hex digits and an extension, but matches
        // none of the package's files.
        var stale = Path.Combine(cache, new string('0', 64) + ".json");
        File.WriteAllText(stale, "old");
        run.Start();
        // Set once Start has made the procedure available, and before the download ends and the
        // flag decides the next step.
        Modules.Procedure.GetProcedure<ProcedureDownloadOver>()!.NeedClearCache = true;

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());

        Assert.Equal(
            [typeof(ProcedureDownloadFile), typeof(ProcedureDownloadOver), typeof(ProcedureClearCache), typeof(ProcedureLoadAssembly)],
            run.Road.SkipWhile(t => t != typeof(ProcedureDownloadFile)).Take(4));
        Assert.Equal(["下载完成...", "清理未使用的缓存文件...", "清理完成 即将进入游戏..."], run.StatusLines.SkipWhile(line => line != "下载完成...").Take(3));
        Assert.Contains("清理未使用的缓存文件！", run.Harness.Logs.TextsAt(LogLevel.Info));
        Assert.False(File.Exists(stale));
        // The clearing must remove the stale file alone: exactly the files just downloaded remain.
        Assert.Equal(UpdateRoad.ChangedNames.Order(), run.CachedNames());
        Assert.Equal(["On RequestVersion"], run.Harness.Logs.TextsAt(LogLevel.Warning));
    }
}
