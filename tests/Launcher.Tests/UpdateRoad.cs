using GameMain;
using GamePlatform.Assets;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>
/// Host-mode runs of the update road: the served root publishes version v2 with three changed files of
/// 512 KiB each (1.5 MB in all) over the built-in v1, and the update server names that root.
/// </summary>
internal static class UpdateRoad
{
    public const string OkButton = "Group/m_btnUpdate";
    public const string CancelButton = "Group/m_btnIgnore";
    public const string NewVersion = "v2";
    public const long FileBytes = 512 * 1024;

    public static readonly string[] ChangedFiles = ["Config/A.json", "Config/B.json", "Config/C.json"];

    /// <summary>The text of a changed file: a letter, then filler up to its size.</summary>
    public static string FileText(string path) => Path.GetFileNameWithoutExtension(path) + new string('x', (int)FileBytes - 1);

    /// <summary>The names the changed files have on the content servers.</summary>
    public static string[] ChangedNames => [.. ChangedFiles.Select(path => InitPackageRun.ContentName(FileText(path), ".json"))];

    /// <summary>A host run whose update server offers v2 with the given style and notice.</summary>
    public static InitPackageRun Host(
        int style = (int)UpdateStyle.Force,
        int notice = (int)UpdateNotice.NoNotice,
        int? apkVersion = 1,
        string? channelData = null,
        string? packageUrl = null,
        bool enableUpdateData = true)
    {
        var run = new InitPackageRun(PlayMode.Host, enableUpdateData, channelData: channelData);
        run.Publish(NewVersion, [.. ChangedFiles.Select(path => (path, (string?)FileText(path)))]);
        run.UpdateDataBody = Document(run.ServerUrl, run.ServerUrl, style, notice, apkVersion, packageUrl);
        if (!enableUpdateData)
        {
            // Without the update server the deployed settings must name the root.
            run.Update.HostServerUrl = run.ServerUrl;
            run.Update.FallbackHostServerUrl = run.ServerUrl;
            run.Update.ContentVersion = InitPackageRun.ServedContentVersion;
        }

        return run;
    }

    /// <summary>An update-data document over the served content version; a null application version is left out.</summary>
    public static string Document(string host, string fallback, int style, int notice, int? apkVersion = 1, string? packageUrl = null)
    {
        var document = new Dictionary<string, object>
        {
            ["CurrentVersion"] = InitPackageRun.ServedContentVersion,
            ["UpdateStyle"] = style,
            ["UpdateNotice"] = notice,
            ["HostServerURL"] = host,
            ["FallbackHostServerURL"] = fallback,
            ["PackageServerURL"] = packageUrl ?? "http://127.0.0.1:9/apk/game-{0}.apk",
        };
        if (apkVersion is { } apk)
        {
            document["ApkVersion"] = apk;
        }

        return JsonRecord.ToJson(document);
    }

    /// <summary>A channel record as a build ships it.</summary>
    public static string Channel(uint channelId, int apkVersion) =>
        $$"""{ "channelid": {{channelId}}, "publishstate": 0, "apkVersion": {{apkVersion}}, "isReportTouTiao": false, "isReportKuaiShou": false }""";

    /// <summary>Runs until the start has reached <typeparamref name="T"/>, in game-time steps large enough to pass the waits quickly.</summary>
    public static bool RunUntilReached<T>(this InitPackageRun run) => run.RunUntil(run.Reached<T>, delta: 0.05);

    /// <summary>Runs until the message box is open, in the same steps.</summary>
    public static bool RunUntilBox(this InitPackageRun run) => run.RunUntil(() => LaunchHarness.MessageBox != null, delta: 0.05);

    /// <summary>The cached files of the default package's sandbox.</summary>
    public static string[] CachedNames(this InitPackageRun run)
    {
        var folder = Path.Combine(run.Folder, "sandbox", "DefaultPackage", "CacheFiles");
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Select(Path.GetFileName).Order()!] : [];
    }

    /// <summary>How often each changed file was asked for.</summary>
    public static int Fetches(this InitPackageRun run, string name) => run.Requests.Count(path => path.EndsWith("/" + name, StringComparison.Ordinal));

    /// <summary>The flow's own error lines (the message box's missing style table is the loading screen's).</summary>
    public static List<string> FlowErrors(this InitPackageRun run) =>
        [.. run.Harness.Errors.Where(text => text != "LoadConfig is null")];
}
