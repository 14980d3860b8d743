using System.Globalization;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// Runs the downloader the downloader procedure created, writing counts, sizes, progress and speed to the
/// status line and the remaining time to the log. A failed file ends in a prompt whose OK counts again.
/// </summary>
public class ProcedureDownloadFile : ProcedureBase
{
    private const string StatusFormat = "正在更新，已更新{0}，总更新{1}，已更新大小{2}，总更新大小{3}，更新进度{4}，当前网速{5}/s";

    private IStateMachine<IProcedureRunner>? _procedureOwner;
    private ResourceDownloader? _downloader;
    private float _lastUpdateDownloadedSize;

    public override bool UseNativeDialog => false;

    /// <summary>
    /// Bytes per second since the previous read, over one frame's delta time; each read restarts the measure.
    /// A frame delta of 0 reads as 0.
    /// </summary>
    private float CurrentSpeed
    {
        get
        {
            var current = (float)(_downloader?.CurrentDownloadBytes ?? 0);
            var speed = Speed(current, _lastUpdateDownloadedSize, (float)GameTime.DeltaTime);
            _lastUpdateDownloadedSize = current;
            return speed;
        }
    }

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        _procedureOwner = procedureOwner;
        // Measured against this downloader only: a retry starts a new one from 0 bytes.
        _lastUpdateDownloadedSize = 0;
        Log.Info("开始下载更新文件！");
        UILoadMgr.Show(UIDefine.UILoadUpdate, "开始下载更新文件...");
        BeginDownload().Forget();
    }

    internal static float Speed(float currentBytes, float lastBytes, float deltaTime) =>
        deltaTime > 0 ? MathF.Floor((currentBytes - lastBytes) / deltaTime) : 0;

    /// <summary>Minutes and seconds left at <paramref name="speed"/>; whole hours are not shown.</summary>
    internal static string RemainingTime(long remainingBytes, float speed)
    {
        var seconds = speed > 0 ? (int)((float)remainingBytes / speed) : 0;
        return TimeSpan.FromSeconds(seconds).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    private async Task BeginDownload()
    {
        var downloader = Modules.Resource.Downloader
            ?? throw new InvalidOperationException("No downloader was created before the download.");
        _downloader = downloader;
        downloader.OnDownloadError = OnDownloadErrorCallback;
        downloader.OnDownloadProgress = OnDownloadProgressCallback;
        downloader.BeginDownload();
        await downloader;
        if (downloader.Status == OperationStatus.Succeeded)
        {
            ChangeState<ProcedureDownloadOver>(_procedureOwner!);
        }
    }

    private void OnDownloadProgressCallback(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        ReportProgress(totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes, _downloader?.Progress ?? 0, CurrentSpeed);

    /// <summary>One progress report: status line, progress bar and the remaining time in the log.</summary>
    internal static void ReportProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes, float progress, float speed)
    {
        var speedText = ByteSizeText.GetShortByteLengthString((long)speed);
        var status = TextFormat.Format(
            StatusFormat,
            currentDownloadCount,
            totalDownloadCount,
            ByteSizeText.GetByteLengthString(currentDownloadBytes),
            ByteSizeText.GetByteLengthString(totalDownloadBytes),
            progress,
            speedText);
        LoadUpdateLogic.Instance.DownProgressAction?.Invoke(progress);
        UILoadMgr.Show(UIDefine.UILoadUpdate, status);
        var remaining = RemainingTime(totalDownloadBytes - currentDownloadBytes, speed);
        Log.Info(TextFormat.Format("剩余时间 {0}({1}/s)", remaining, speedText));
    }

    /// <summary>The downloader's error callback, once per failed download; the reason is not shown.</summary>
    internal void OnDownloadErrorCallback(string fileName, string error) =>
        UILoadTip.ShowMessageBox(
            "Failed to download file : " + fileName,
            MessageShowType.TwoButton,
            LoadStyle.StyleEnum.Style_Default,
            () => ChangeState<ProcedureCreateDownloader>(_procedureOwner!),
            AppServices.Quit);
}
