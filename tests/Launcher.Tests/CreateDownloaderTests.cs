/*
 * Checks what the launch flow does once it has found files to download: start at once, ask first,
 * offer a new application, or stop. Each flow test makes a run with UpdateRoad.Host, sets faults
 * or engine options, starts it, and steps frames until a procedure or message box is reached. It
 * then clicks a button and checks the procedures entered, the status lines, the logged errors and
 * the number of update-data requests. That number includes one request made before
 * ProcedureCreateDownloader, so the step's own first request is the second of the run. The last
 * test calls the size formatting directly.
 */
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>The update decision of a host start with files to download (1.5 MB in all).</summary>
public class CreateDownloaderTests
{
    public enum Outcome
    {
        /// <summary>The download starts at once.</summary>
        Download,

        /// <summary>A prompt with the text of the row.</summary>
        Prompt,

        /// <summary>Nothing further: no prompt, no state change.</summary>
        Stays,
    }

    /// <summary>
    /// The expected texts come from the same instance the prompts are compared with, so a change of
    /// wording does not break these tests.
    /// </summary>
    private static readonly LoadText Texts = LoadText.Instance;

    /// <summary>
    /// Notice 2 downloads at once and notice 1 prompts, with the style and the reachability
    /// choosing the text; an unreachable network gets the same text as Wi-Fi. Notices 0 and 7 stop
    /// silently. An unknown style logs an error whatever the notice is: style 9 with notice 2 does
    /// not download. The error shows style 0 as None and 9 as the bare number.
    /// </summary>
    [Theory]
    [InlineData(2, 2, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Download, null, null)]
    [InlineData(1, 2, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Download, null, null)]
    [InlineData(2, 1, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Prompt, nameof(LoadText.Label_Load_Notice), null)]
    [InlineData(1, 1, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Prompt, nameof(LoadText.Label_Load_Force_WIFI), null)]
    [InlineData(1, 1, InternetReachability.ReachableViaCarrierDataNetwork, Outcome.Prompt, nameof(LoadText.Label_Load_Force_NO_WIFI), null)]
    [InlineData(1, 1, InternetReachability.NotReachable, Outcome.Prompt, nameof(LoadText.Label_Load_Force_WIFI), null)]
    [InlineData(2, 0, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Stays, null, null)]
    [InlineData(1, 7, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Stays, null, null)]
    [InlineData(0, 1, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Stays, null, "LoadMgr._CheckUpdate, style is error,code:None")]
    [InlineData(9, 2, InternetReachability.ReachableViaLocalAreaNetwork, Outcome.Stays, null, "LoadMgr._CheckUpdate, style is error,code:9")]
    public void The_update_style_and_notice_decide(int style, int notice, InternetReachability reachability, Outcome outcome, string? promptField, string? error)
    {
        using var run = UpdateRoad.Host(style, notice);
        // Set before Start, so the value is in place when the flow comes to choose a prompt.
        run.Harness.Engine.Options.Reachability = reachability;
        run.Start();

        // Either sign ends the wait: the download has begun, or the status line says the check is
        // over. In the second case a prompt may still follow, which is why frames go on running
        // before the checks.
        Assert.True(run.RunUntil(() => run.Reached<ProcedureDownloadFile>() || run.StatusLines.Contains(Texts.Label_Load_Checked), delta: 0.05));
        run.Idle();

        // One request comes from the earlier version step and one from this step.
        Assert.Equal(2, run.UpdateDataRequests);
        Assert.Equal(error == null ? [] : [error], run.FlowErrors());
        switch (outcome)
        {
            case Outcome.Download:
                Assert.True(run.Reached<ProcedureDownloadFile>());
                Assert.Null(LaunchHarness.MessageBox);
                break;
            case Outcome.Prompt:
                // Attribute arguments must be constants, so the row names the field and reflection
                // reads its text. The size then fills the placeholder.
                var text = (string)typeof(LoadText).GetField(promptField!)!.GetValue(Texts)!;
                Assert.Equal(TextFormat.Format(text, "1.5MB"), run.MessageText);
                // An open prompt does not change the state; the flow waits here for the answer.
                Assert.IsType<ProcedureCreateDownloader>(run.Current);
                break;
            case Outcome.Stays:
                Assert.Null(LaunchHarness.MessageBox);
                Assert.IsType<ProcedureCreateDownloader>(run.Current);
                Assert.Equal(Texts.Label_Load_Checked, run.StatusLine);
                break;
        }
    }

    /// <summary>
    /// Style 2 is an optional update, so Cancel goes on to the logic loading, while Cancel under
    /// style 1 quits. A null next stands for quitting.
    /// </summary>
    [Theory]
    [InlineData(2, UpdateRoad.OkButton, typeof(ProcedureDownloadFile))]
    [InlineData(2, UpdateRoad.CancelButton, typeof(ProcedureLoadAssembly))]
    [InlineData(1, UpdateRoad.OkButton, typeof(ProcedureDownloadFile))]
    [InlineData(1, UpdateRoad.CancelButton, null)]
    public void The_update_prompts_download_on_OK_and_on_Cancel_skip_an_optional_update_or_quit(int style, string button, Type? next)
    {
        using var run = UpdateRoad.Host(style, (int)UpdateNotice.Notice);
        run.Start();
        Assert.True(run.RunUntilBox());
        // The size is in the update prompts' colour.
        Assert.Contains("<color=#BA3026>1.5MB</color>", run.MessageText);

        run.Click(button);

        if (next == null)
        {
            // Quitting is seen as the host no longer running, and no later procedure is waited
            // for.
            Assert.False(run.Harness.Host.IsRunning);
            return;
        }

        // Both remaining outcomes end in ProcedureLoadAssembly, so the road has to show whether
        // the download was on the way. On the Cancel row the expected type is this same procedure,
        // and the fetch count is what proves that nothing was downloaded.
        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Contains(next, run.Road);
        // A declined update never starts the downloader this entry created.
        Assert.Equal(next == typeof(ProcedureDownloadFile) ? 1 : 0, run.Fetches(UpdateRoad.ChangedNames[0]));
    }

    [Fact]
    public void Without_the_update_data_flag_one_English_prompt_asks_before_downloading()
    {
        using var run = UpdateRoad.Host(enableUpdateData: false);
        run.Start();

        Assert.True(run.RunUntilBox());
        Assert.Equal("Found update patch files, Total count 3 Total size 1.5MB", run.MessageText);
        // With the flag off the update document is not asked for at all, neither before the prompt
        // nor after OK.
        Assert.Equal(0, run.UpdateDataRequests);

        run.Click(UpdateRoad.OkButton);

        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        Assert.Contains(typeof(ProcedureDownloadFile), run.Road);
        Assert.Equal(0, run.UpdateDataRequests);
    }

    [Fact]
    public void Cancel_in_the_English_prompt_quits()
    {
        using var run = UpdateRoad.Host(enableUpdateData: false);
        run.Start();
        Assert.True(run.RunUntilBox());

        run.Click(UpdateRoad.CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    /// <summary>
    /// Each {0} becomes the channel number, while {1} is no placeholder and is opened
    /// percent-encoded as %7B1%7D. Only the http and https rows are opened; a file address or a
    /// relative one gives a null expectation, meaning an error is logged and nothing opens.
    /// </summary>
    [Theory]
    [InlineData(12u, 1, 2, "http://127.0.0.1:9/apk/game-{0}.apk", "http://127.0.0.1:9/apk/game-12.apk")]
    [InlineData(12u, 1, 2, "https://127.0.0.1:9/apk?channel={0}&copy={0}&other={1}", "https://127.0.0.1:9/apk?channel=12&copy=12&other=%7B1%7D")]
    [InlineData(3u, 1, 2, "file:///tmp/game-{0}.apk", null)]
    [InlineData(3u, 1, 2, "game-{0}.apk", null)]
    public void An_older_application_is_offered_the_download_address_with_its_channel(uint channel, int apk, int newest, string format, string? opened)
    {
        using var run = UpdateRoad.Host(channelData: UpdateRoad.Channel(channel, apk), packageUrl: format);
        // The document needs the server's address, so it is built after the run exists, and before
        // Start so that the first request already gets it. Its newest version 2 is above the
        // application's 1, which triggers the offer.
        run.UpdateDataBody = UpdateRoad.Document(run.ServerUrl, run.ServerUrl, 1, 2, newest, format);
        var openedAddresses = new List<string>();
        // Opened addresses are collected in a list, so no browser is started.
        run.Harness.Engine.Options.UrlOpener = openedAddresses.Add;
        run.Start();

        Assert.True(run.RunUntilBox());
        Assert.Equal(Texts.Label_Load_Package, run.MessageText);
        Assert.Contains($" UpdateApkVersion {apk}data apkversion{newest}", run.Harness.Logs.TextsAt(LogLevel.Info));

        run.Click(UpdateRoad.OkButton);
        run.Idle();

        // After OK the prompt is gone but the flow neither quits nor moves on: an outdated
        // application must not reach the download.
        Assert.Null(LaunchHarness.MessageBox);
        Assert.IsType<ProcedureCreateDownloader>(run.Current);
        Assert.True(run.Harness.Host.IsRunning);
        Assert.DoesNotContain(typeof(ProcedureDownloadFile), run.Road);
        if (opened == null)
        {
            Assert.Empty(openedAddresses);
            var error = Assert.Single(run.FlowErrors());
            // The error must end with the address as filled in, so channel 3 shows up as
            // game-3.apk.
            Assert.EndsWith(": " + ProcedureCreateDownloader.PackageAddress(format, channel), error);
        }
        else
        {
            Assert.Equal([opened], openedAddresses);
            Assert.Empty(run.FlowErrors());
        }
    }

    /// <summary>
    /// Only a strictly newer version blocks the road. Equal versions (1 and 1) pass, and so does an
    /// application ahead of the server (5 and 4). A missing server version counts as 0, which is
    /// not above 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, null)]
    [InlineData(5, 4)]
    public void A_current_application_goes_on_to_the_style_and_notice(int apk, int? newest)
    {
        using var run = UpdateRoad.Host(apkVersion: newest, channelData: UpdateRoad.Channel(1, apk));
        run.Start();

        Assert.True(run.RunUntilReached<ProcedureDownloadFile>());
        Assert.Contains($" UpdateApkVersion {apk}data apkversion{newest ?? 0}", run.Harness.Logs.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void The_try_counter_counts_across_entries_and_the_fourth_step_asks_first()
    {
        using var run = UpdateRoad.Host();
        // With the .json files answered by 404 each download fails, and OK in its prompt leads
        // back to the downloader step. That is how the loop below enters the step again and again.
        run.ContentFault = context => context.Request.Path.Value!.EndsWith(".json", StringComparison.Ordinal) ? 404 : null;
        run.Start();

        for (var entry = 1; entry <= 3; entry++)
        {
            Assert.True(run.RunUntilBox());
            Assert.StartsWith("Failed to download file : ", run.MessageText);
            Assert.Contains(TextFormat.Format(Texts.Label_Load_Checking, entry), run.StatusLines);
            // The request of the version step plus one for each entry: after the third entry there
            // are four.
            Assert.Equal(1 + entry, run.UpdateDataRequests);
            run.Click(UpdateRoad.OkButton);
        }

        // The fourth entry that finds files: the network-error prompt, no request, the status line untouched.
        Assert.True(run.RunUntilBox());
        Assert.Equal(Texts.Label_Net_Error, run.MessageText);
        Assert.Equal(4, run.UpdateDataRequests);
        Assert.DoesNotContain(TextFormat.Format(Texts.Label_Load_Checking, 4), run.StatusLines);

        run.ContentFault = null;
        // The count is taken before the click, so it is the index of the first status line that
        // the click brings.
        var shown = run.StatusLines.Count;
        run.Click(UpdateRoad.OkButton);

        // OK starts the count again: the request it sends is the first.
        Assert.Equal(TextFormat.Format(Texts.Label_Load_Checking, 1), run.StatusLines[shown]);
        Assert.True(run.RunUntilReached<ProcedureLoadAssembly>());
        // Four requests up to the prompt and one after OK, which downloads now that the fault is
        // lifted.
        Assert.Equal(5, run.UpdateDataRequests);
    }

    [Theory]
    [InlineData(UpdateDataFault.ServerError)]
    [InlineData(UpdateDataFault.Malformed)]
    public void A_failed_update_data_request_is_fatal_and_offers_another_request(UpdateDataFault fault)
    {
        using var run = UpdateRoad.Host();
        run.Start();
        // The fault is queued only after the version step is reached. Queued earlier, it would be
        // used up by that step's request and the downloader step would succeed.
        Assert.True(run.RunUntilReached<ProcedureUpdateVersion>());
        run.FailNextUpdateData(fault);

        Assert.True(run.RunUntilBox());
        Assert.Equal(Texts.Label_Net_Error, run.MessageText);
        Assert.Single(run.Harness.Logs.TextsAt(LogLevel.Fatal));
        Assert.Equal(TextFormat.Format(Texts.Label_Load_Checking, 1), run.StatusLine);
        Assert.IsType<ProcedureCreateDownloader>(run.Current);

        // The count goes on: the new request is the second of the run.
        run.Click(UpdateRoad.OkButton);

        Assert.True(run.RunUntilReached<ProcedureDownloadFile>());
        Assert.Contains(TextFormat.Format(Texts.Label_Load_Checking, 2), run.StatusLines);
        // The version step's request, the failed one and the repeat after OK.
        Assert.Equal(3, run.UpdateDataRequests);
    }

    [Fact]
    public void Cancel_after_a_failed_update_data_request_quits()
    {
        using var run = UpdateRoad.Host();
        run.Start();
        Assert.True(run.RunUntilReached<ProcedureUpdateVersion>());
        // Queued at the same point as in the test above, so that the dropped connection hits the
        // downloader step's request.
        run.FailNextUpdateData(UpdateDataFault.Drop);
        Assert.True(run.RunUntilBox());

        run.Click(UpdateRoad.CancelButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    [Fact]
    public void An_empty_update_data_address_shows_a_prompt_that_quits_and_sends_nothing()
    {
        using var run = UpdateRoad.Host();
        run.Start();
        Assert.True(run.RunUntilReached<ProcedureUpdateVersion>());
        // The address is cleared only after the version step had its answer, so the total stays at
        // one request and the empty address meets the downloader step alone.
        run.Update.SetUpdateDataUrl(TargetPlatform.Android, "");

        Assert.True(run.RunUntilBox());
        Assert.Equal(Texts.Label_RemoteUrlisNull, run.MessageText);
        Assert.Equal(TextFormat.Format(Texts.Label_Load_Checking, 1), run.StatusLine);
        Assert.Equal(["LoadMgr.RequestVersion, remote url is empty or null"], run.FlowErrors());
        Assert.Equal(1, run.UpdateDataRequests);

        // OK is the button that quits here, unlike the failed-request prompt, where it sends
        // another request.
        run.Click(UpdateRoad.OkButton);

        Assert.False(run.Harness.Host.IsRunning);
    }

    /// <summary>
    /// A megabyte is 1,048,576 bytes, so 1,572,864 bytes give 1.5. The 10,000 bytes are about
    /// 0.0095 MB and would round to 0.0; they are raised to 0.1, as is a size of zero.
    /// </summary>
    [Theory]
    [InlineData(1_572_864L, "1.5")]
    [InlineData(10_000L, "0.1")]
    [InlineData(0L, "0.1")]
    [InlineData(104_857_600L, "100.0")]
    [InlineData(524_288_000L, "500.0")]
    public void The_size_text_is_megabytes_with_one_decimal_never_below_a_tenth(long bytes, string text) =>
        Assert.Equal(text, ProcedureCreateDownloader.SizeText(bytes));
}
