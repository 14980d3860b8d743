/*
 * Drives the launcher's package initialisation step, ProcedureInitPackage, through a real sequence
 * of frames and checks what it asked for, what it stored and which procedure came next. A test
 * builds an InitPackageRun for a play mode, adjusts the served document or settings, calls Start,
 * then runs frames until a state or prompt appears. Evidence comes from the run's recorded
 * requests, initialisation starts and logs, and from statics such as VersionHolder, Modules and
 * GameTime, so two runs alive at once would disturb each other. The final theory starts no run: it
 * reads the shipped JSON documents from the source tree and checks them against the UpdateData
 * record.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

public class InitPackageTests
{
    /// <summary>
    /// Compared with the whole message text, so a change of wording or punctuation in the prompt
    /// fails the tests that use it.
    /// </summary>
    private const string NetworkPrompt = "当前网络不畅,点击后重试";
    private const string OkButton = "Group/m_btnUpdate";
    private const string CancelButton = "Group/m_btnIgnore";

    [Theory]
    [InlineData(PlayMode.Host, typeof(ProcedureUpdateVersion), "Updatable resource mode detected.")]
    [InlineData(PlayMode.Web, typeof(ProcedurePreload), "WebPlayMode resource mode detected.")]
    public void Host_and_web_take_the_documents_servers_and_content_version_before_the_package_initialisation(
        PlayMode mode, Type next, string modeLine)
    {
        using var run = new InitPackageRun(mode);
        // The document names this run's own server, so the tuple checked below can match only if
        // the received values reached the package initialisation in place of the configured ones.
        run.UpdateDataBody = InitPackageRun.Document(run.ServerUrl, run.ServerUrlByName, InitPackageRun.ServedContentVersion);
        run.Start();

        Assert.True(run.RunUntil(() => run.Current?.GetType() == next), "no state change to " + next.Name);

        Assert.Equal(1, run.UpdateDataRequests);
        // Assert.Single returns the sole element, so this line proves there was exactly one
        // initialisation and also yields its host, fallback and version for the comparison.
        var start = Assert.Single(run.InitStarts);
        Assert.Equal((run.ServerUrl, run.ServerUrlByName, InitPackageRun.ServedContentVersion), start);
        var held = VersionHolder.GetUpdateData<UpdateData>();
        Assert.NotNull(held);
        Assert.Equal(run.ServerUrl, held.HostServerURL);
        Assert.Equal(UpdateStyle.Force, held.UpdateStyle);
        Assert.Equal(UpdateNotice.Notice, held.UpdateNotice);
        Assert.Equal(1, run.RefreshVersionCount);
        var info = run.Harness.Logs.TextsAt(LogLevel.Info);
        Assert.Contains("RequestUpdateData, proxy:" + run.ServerUrl + InitPackageRun.UpdateDataPath, info);
        Assert.Contains(modeLine, info);
        if (mode == PlayMode.Web)
        {
            // The web package is initialised from the servers the document named, under its content version.
            Assert.Contains(run.Requests, path => path.StartsWith("/Android/DefaultPackage/cv1/DefaultPackage.version", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_document_without_content_version_and_host_keeps_the_configured_version_and_leaves_the_host_empty()
    {
        using var run = new InitPackageRun(PlayMode.Host);
        // Slicing off the last character removes the closing brace so that more keys can be
        // appended: {"A":1} becomes {"A":1 and then {"A":1,"Extra":...}. This needs the document
        // to end in its brace, with no trailing newline. The added KeFuURL is a real field of the
        // record, and reading it back shows that parsing carried on past the unknown nested value.
        var document = InitPackageRun.Document(host: "", fallback: run.ServerUrlByName, contentVersion: null);
        // Keys the record lacks are read past.
        run.UpdateDataBody = document[..^1] + ",\"Extra\":{\"ignored\":[1,2]},\"KeFuURL\":\"http://127.0.0.1:9/kefu\"}";
        run.Start();

        Assert.True(run.RunUntilIn<ProcedureUpdateVersion>());

        // The request step writes both addresses as received; the empty content version is not taken.
        Assert.Equal((string.Empty, run.ServerUrlByName, InitPackageRun.ConfiguredContentVersion), Assert.Single(run.InitStarts));
        Assert.Equal("http://127.0.0.1:9/kefu", VersionHolder.GetUpdateData<UpdateData>()!.KeFuURL);
    }

    [Theory]
    [InlineData(PlayMode.Offline, true, typeof(ProcedureInitResources), "Package resource mode detected.")]
    [InlineData(PlayMode.Host, false, typeof(ProcedureUpdateVersion), "Updatable resource mode detected.")]
    [InlineData(PlayMode.Web, false, typeof(ProcedurePreload), "WebPlayMode resource mode detected.")]
    public void Without_a_request_the_configured_servers_and_version_are_used(PlayMode mode, bool flag, Type next, string modeLine)
    {
        using var run = new InitPackageRun(mode, enableUpdateData: flag);
        if (mode == PlayMode.Web)
        {
            // Web mode initialises from the servers, so the configured ones must answer here.
            run.Update.HostServerUrl = run.ServerUrl;
            run.Update.ContentVersion = InitPackageRun.ServedContentVersion;
        }

        // Taken before Start, because the flow can write to these settings. Read afterwards, the
        // expected values would follow any unwanted change and the comparison would prove nothing.
        var configured = (run.Update.HostServerUrl, run.Update.FallbackHostServerUrl, run.Update.ContentVersion);
        run.Start();

        Assert.True(run.RunUntil(() => run.Current?.GetType() == next), "no state change to " + next.Name);

        Assert.Equal(0, run.UpdateDataRequests);
        Assert.Equal(configured, Assert.Single(run.InitStarts));
        // No request was made, so no record may be held. Editor simulation differs here: it makes
        // no request either, yet holds the built-in record.
        Assert.Null(VersionHolder.UpdateData);
        Assert.Equal(1, run.RefreshVersionCount);
        Assert.Contains(modeLine, run.Harness.Logs.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void Editor_simulation_keeps_the_builtin_record_and_leaves_the_settings_alone()
    {
        using var run = new InitPackageRun(PlayMode.EditorSimulation);
        run.Start();

        Assert.True(run.RunUntilIn<ProcedurePreload>());

        Assert.Equal(0, run.UpdateDataRequests);
        Assert.Equal(
            (InitPackageRun.ConfiguredHost, InitPackageRun.ConfiguredFallback, InitPackageRun.ConfiguredContentVersion),
            Assert.Single(run.InitStarts));
        // Read after the run has moved on: the built-in record goes to VersionHolder, but its
        // server addresses are not written over the configured ones.
        Assert.Equal((InitPackageRun.ConfiguredHost, InitPackageRun.ConfiguredFallback), (run.Update.HostServerUrl, run.Update.FallbackHostServerUrl));

        // The record is the app's built-in "UpdateData" as it ships.
        var builtin = JsonRecord.ToObject<UpdateData>(run.Harness.Engine.Resources.LoadText("UpdateData")!.Text)!;
        var held = VersionHolder.GetUpdateData<UpdateData>();
        Assert.NotNull(held);
        Assert.Equal(builtin.CurrentVersion, held.CurrentVersion);
        Assert.Equal(builtin.HostServerURL, held.HostServerURL);
        Assert.Equal(builtin.ApkVersion, held.ApkVersion);
        Assert.Contains("Editor resource mode detected.", run.Harness.Logs.TextsAt(LogLevel.Info));
        Assert.Equal(1, run.RefreshVersionCount);
    }

    /// <summary>
    /// Each expected text is matched as a prefix, since a dropped connection logs the exception's
    /// type followed by text that may vary. The size limit in the oversized case, 8388608 bytes, is
    /// 8 × 1024 × 1024. The cases cover a missing answer, a refused status, an empty body and a
    /// body that yields no record, and they all have to end at the same prompt.
    /// </summary>
    [Theory]
    [InlineData(UpdateDataFault.Drop, "The update-data request got no answer: HttpRequestException")]
    [InlineData(UpdateDataFault.ServerError, "The update-data request got no answer: status 500.")]
    [InlineData(UpdateDataFault.NotFound, "The update-data request got no answer: status 404.")]
    [InlineData(UpdateDataFault.NoContent, "The update-data request got no answer: status 204 with an empty body.")]
    [InlineData(UpdateDataFault.EmptyBody, "The update-data request got no answer: status 200 with an empty body.")]
    [InlineData(UpdateDataFault.Oversized, "The update-data request got no answer: status 200 with a body over 8388608 bytes.")]
    [InlineData(UpdateDataFault.NullBody, "The update-data document holds no record.")]
    [InlineData(UpdateDataFault.Malformed, "")]
    public void A_failed_request_prompts_and_OK_starts_a_whole_new_run(UpdateDataFault fault, string warning)
    {
        using var run = new InitPackageRun(PlayMode.Host);
        run.UpdateDataBody = InitPackageRun.Document(run.ServerUrl, run.ServerUrlByName, InitPackageRun.ServedContentVersion);
        // The fault applies to the next request alone. The body set above stays in place, which is
        // why the retry after OK succeeds without further setup.
        run.FailNextUpdateData(fault);
        run.Start();

        Assert.True(run.RunUntilPrompt());
        Assert.Equal(NetworkPrompt, run.MessageText);
        Assert.StartsWith(warning, Assert.Single(run.Harness.Logs.TextsAt(LogLevel.Warning)), StringComparison.Ordinal);
        // Lets the flow go on with the prompt unanswered, so the checks below would catch it
        // starting the initialisation or changing state by itself.
        run.Idle();
        Assert.IsType<ProcedureInitPackage>(run.Current);
        Assert.Empty(run.InitStarts);
        Assert.Null(VersionHolder.UpdateData);
        Assert.Equal(0, run.RefreshVersionCount);

        run.Click(OkButton);

        Assert.True(run.RunUntilIn<ProcedureUpdateVersion>());
        // One failed request plus one from the retry. InitStarts still holds a single entry
        // because the first attempt stopped before reaching the initialisation.
        Assert.Equal(2, run.UpdateDataRequests);
        Assert.Equal((run.ServerUrl, run.ServerUrlByName, InitPackageRun.ServedContentVersion), Assert.Single(run.InitStarts));
        Assert.Equal(1, run.RefreshVersionCount);
    }

    [Fact]
    public void No_server_prompts_and_Cancel_quits()
    {
        using var run = new InitPackageRun(PlayMode.Host);
        // Nothing listens on the discard port.
        run.Update.SetUpdateDataUrl(TargetPlatform.Android, "http://127.0.0.1:9/update.json");
        run.Start();

        Assert.True(run.RunUntilPrompt());
        Assert.Equal(NetworkPrompt, run.MessageText);

        run.Click(CancelButton);

        // The host can still be queried after quitting because the run is disposed only when the
        // test method ends.
        Assert.False(run.Harness.Host.IsRunning);
        Assert.Empty(run.InitStarts);
    }

    [Fact]
    public void An_empty_update_data_address_logs_an_error_and_waits_without_a_prompt()
    {
        using var run = new InitPackageRun(PlayMode.Web);
        run.Update.SetUpdateDataUrl(TargetPlatform.Android, "");
        run.Start();

        // No prompt appears on this path, so the logged error is the signal to wait for;
        // RunUntilPrompt would not be met.
        Assert.True(run.RunUntil(() => FlowErrors(run).Count > 0));
        run.Idle();

        // Compares the whole list after idling, so an error repeated on later frames would fail
        // here as well as a differently worded one.
        Assert.Equal(["LoadMgr.RequestVersion, remote url is empty or null"], FlowErrors(run));
        Assert.Null(LaunchHarness.MessageBox);
        Assert.IsType<ProcedureInitPackage>(run.Current);
        Assert.Empty(run.InitStarts);
        Assert.Equal(0, run.UpdateDataRequests);
    }

    [Fact]
    public void A_failed_initialisation_shows_its_reason_and_OK_retries_with_a_new_run()
    {
        // Offline mode has to find its package among the built-in files, so leaving it out makes
        // the initialisation itself fail, with no server involved.
        using var run = new InitPackageRun(PlayMode.Offline, withBuiltinPackage: false);
        run.Start();

        Assert.True(run.RunUntilPrompt());

        // The logged reason is captured here and reused to build the expected prompt, so the test
        // requires log and prompt to carry the same text while fixing only the package name in it.
        var error = Assert.Single(FlowErrors(run));
        Assert.Contains("DefaultPackage", error);
        Assert.Equal("资源初始化失败！", run.StatusLine);
        Assert.Equal("资源初始化失败！点击确认重试 \n \n <color=#FF0000>原因" + error + "</color>", run.MessageText);
        Assert.IsType<ProcedureInitPackage>(run.Current);
        Assert.Equal(0, run.RefreshVersionCount);

        // The package ships after all: the new run's initialisation finds it.
        run.BuildBuiltinPackage();
        run.Click(OkButton);

        // Checked before RunUntilIn runs further frames, since later steps may replace this status
        // line.
        Assert.Equal("重新初始化资源中...", run.StatusLine);
        Assert.Null(LaunchHarness.MessageBox);
        Assert.True(run.RunUntilIn<ProcedureInitResources>());
        Assert.Equal(2, run.InitStarts.Count);
        Assert.Equal(1, run.RefreshVersionCount);
        // Still the first attempt's error: the successful retry added none.
        Assert.Single(FlowErrors(run));
    }

    [Fact]
    public void Cancel_after_a_failed_initialisation_quits()
    {
        using var run = new InitPackageRun(PlayMode.Offline, withBuiltinPackage: false);
        run.Start();
        Assert.True(run.RunUntilPrompt());

        run.Click(CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    /// <summary>
    /// Game time is the frame's delta multiplied by the time scale, so both rows add up to one
    /// second: 8 × 0.125 × 1.0 and 16 × 0.125 × 0.5. A wait measured in unscaled time would end
    /// after 8 frames in the second row and fail inside the loop.
    /// </summary>
    [Theory]
    [InlineData(1.0, 8)]
    [InlineData(0.5, 16)]
    public void An_initialisation_that_ends_early_still_waits_one_second_of_game_time(double timeScale, int frames)
    {
        using var run = new InitPackageRun(PlayMode.Offline);
        GameTime.TimeScale = timeScale;
        run.Start();

        // Frames of no game time until the package is initialised; the wait has not moved yet.
        Assert.True(run.RunUntil(() => run.Current is ProcedureInitPackage && Modules.Resource.GetPackage().IsInitialized, delta: 0));

        // An eighth is exact in binary, so the frames sum to precisely one second. A step such as
        // 0.1 would gather rounding error and could shift the change of state by a frame.
        const double delta = 0.125;
        // Runs one frame fewer than the wait needs: 7 frames reach 0.875 s at full speed, and 15
        // reach 0.9375 s at half speed.
        for (var i = 1; i < frames; i++)
        {
            run.Harness.Host.Step(delta);
            Assert.IsType<ProcedureInitPackage>(run.Current);
        }

        Assert.Equal(0, run.RefreshVersionCount);
        // The frame that completes the second must also make the state change and refresh the
        // version, with no extra frame between.
        run.Harness.Host.Step(delta);
        Assert.IsType<ProcedureInitResources>(run.Current);
        Assert.Equal(1, run.RefreshVersionCount);
    }

    [Fact]
    public void Success_refreshes_the_version_line()
    {
        using var run = new InitPackageRun(PlayMode.Offline);
        run.Start();

        Assert.True(run.RunUntilIn<ProcedureInitResources>());

        var window = LaunchHarness.ProgressWindow!;
        Assert.Equal("APPVer " + AppVersion.GameVersion, LaunchHarness.Text(window, "TopNode/m_textAppid").Text);
        Assert.Equal("ResVer v1", LaunchHarness.Text(window, "TopNode/m_textResid").Text);
    }

    [Theory]
    [InlineData("samples/update_data/host.json")]
    [InlineData("samples/update_data/web.json")]
    [InlineData("app/resources/UpdateData.json")]
    public void Shipped_update_data_documents_are_records_the_sample_content_can_be_served_under(string relative)
    {
        var text = File.ReadAllText(RepositoryPath(relative));

        // The update server's keys are the record's field names exactly.
        var fields = typeof(UpdateData).GetFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        // Parsing into the record skips unknown keys, so a misspelt key would be lost silently
        // there; this pass over the raw JSON catches it. The check goes one way: a document may
        // leave out fields of the record.
        using (var document = JsonDocument.Parse(text))
        {
            Assert.All(document.RootElement.EnumerateObject(), key => Assert.Contains(key.Name, fields));
        }

        var data = JsonRecord.ToObject<UpdateData>(text)!;
        Assert.True(ContentNames.IsSafeName(data.CurrentVersion), data.CurrentVersion);
        // The right side of the && reads uri only once the address has been accepted. Requiring
        // loopback keeps the shipped documents pointing at the local machine.
        Assert.All([data.HostServerURL, data.FallbackHostServerURL], url => Assert.True(AppServices.IsWebAddress(url, out var uri) && uri.IsLoopback, url));
        // An enum field can hold a number that has no named member, so the value is checked
        // against the listed ones.
        Assert.Contains(data.UpdateStyle, new[] { UpdateStyle.Force, UpdateStyle.Optional });
        Assert.Contains(data.UpdateNotice, new[] { UpdateNotice.Notice, UpdateNotice.NoNotice });
        Assert.Contains("{0}", data.PackageServerURL);

        // The shipped channel is current, so the samples never offer a new application.
        using var channel = JsonDocument.Parse(File.ReadAllText(RepositoryPath("app/resources/ChannelData.json")));
        Assert.Equal(data.ApkVersion, channel.RootElement.GetProperty("apkVersion").GetInt32());
        // Compared as a sequence in document order, so adding, removing or reordering a key in the
        // channel file fails the test.
        Assert.Equal(
            ["channelid", "publishstate", "apkVersion", "isReportTouTiao", "isReportKuaiShou"],
            channel.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The compiler fills thisFile with this source file's path at the call site, so callers pass
    /// just the relative part. Two levels up from tests/Launcher.Tests is the repository root;
    /// moving this file to another depth breaks the lookup, and the source tree must exist where
    /// the tests run.
    /// </summary>
    private static string RepositoryPath(string relative, [CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", relative));

    // Every retry prompt also logs the message box's missing style table; that line is the loading screen's.
    private static List<string> FlowErrors(InitPackageRun run) =>
        [.. run.Harness.Errors.Where(text => text != "LoadConfig is null")];
}
