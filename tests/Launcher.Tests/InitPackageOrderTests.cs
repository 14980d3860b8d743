/*
 * Checks that the launch flow leaves package initialisation only when it has really ended, and
 * refreshes the version line first. Both tests use an InitPackageRun with the update document
 * turned off, so the settings given here are the ones used. The first puts a server in front of
 * the content that withholds version files until told to answer, which makes the initialisation as
 * slow as the test wants. The second records the state of the flow at the moment the
 * RefreshVersion event arrives.
 */
using GameMain;
using GamePlatform.Assets;
using GamePlatform.ContentTool;
using GamePlatform.Framework;
using Microsoft.AspNetCore.Builder;

namespace Launcher.Tests;

/// <summary>Package initialisation: a slow initialisation is waited for, and the version line is refreshed before the road goes on.</summary>
public class InitPackageOrderTests
{
    [Fact]
    public void An_initialisation_still_running_after_the_one_second_wait_is_waited_for()
    {
        using var run = new InitPackageRun(PlayMode.Web, enableUpdateData: false);
        // Web mode initialises from the servers' version file: this server holds that answer back.
        using var server = new HeldVersionServer(run.ContentRoot);
        // The configured address has no listener, so the held server and its content version must
        // be set before Start.
        run.Update.HostServerUrl = server.Address;
        run.Update.ContentVersion = InitPackageRun.ServedContentVersion;
        run.Start();
        // The slow phase counts only once the version request has arrived; stepping earlier might
        // test nothing but the road leading here.
        Assert.True(run.RunUntil(() => server.Asked.IsCompleted));

        // Five seconds of game time, well past the one-second wait.
        for (var i = 0; i < 20; i++)
        {
            run.Harness.Host.Step(0.25);
            Assert.IsType<ProcedureInitPackage>(run.Current);
            Assert.Null(LaunchHarness.MessageBox);
        }

        // No refresh may happen while the version is still unknown; the single one is expected
        // after the answer.
        Assert.Equal(0, run.RefreshVersionCount);
        server.Answer();

        Assert.True(run.RunUntilIn<ProcedurePreload>());
        Assert.Equal(1, run.RefreshVersionCount);
        Assert.Empty(run.Harness.Errors);
    }

    [Theory]
    [InlineData(PlayMode.EditorSimulation, "Editor resource mode detected.")]
    [InlineData(PlayMode.Offline, "Package resource mode detected.")]
    [InlineData(PlayMode.Host, "Updatable resource mode detected.")]
    [InlineData(PlayMode.Web, "WebPlayMode resource mode detected.")]
    public void The_version_line_is_refreshed_before_the_mode_is_logged_and_the_state_changes(PlayMode mode, string modeLine)
    {
        using var run = new InitPackageRun(mode, enableUpdateData: false);
        // Web mode needs a server that answers; the other modes keep the configured addresses,
        // where nobody listens.
        if (mode == PlayMode.Web)
        {
            run.Update.HostServerUrl = run.ServerUrl;
            run.Update.ContentVersion = InitPackageRun.ServedContentVersion;
        }

        // Each event stores the current procedure and whether the mode line was already logged.
        // The single expected entry therefore proves the order and also that the event came just
        // once.
        var seen = new List<(Type? Procedure, bool ModeLogged)>();
        Modules.Event.AddEventListener("RefreshVersion", () =>
            seen.Add((run.Current?.GetType(), run.Harness.Logs.TextsAt(LogLevel.Info).Contains(modeLine))));
        run.Start();

        // Stops at the first procedure after the initialisation, whichever the mode leads to.
        Assert.True(run.RunUntil(() => run.Current is not (null or ProcedureLaunch or ProcedureSplash or ProcedureInitPackage)));

        Assert.Equal([(typeof(ProcedureInitPackage), false)], seen);
        Assert.Contains(modeLine, run.Harness.Logs.TextsAt(LogLevel.Info));
        var window = LaunchHarness.ProgressWindow!;
        Assert.Equal("ResVer " + Modules.Resource.GetPackageVersion(string.Empty), LaunchHarness.Text(window, "TopNode/m_textResid").Text);
        // An empty package version would satisfy the comparison above with a bare prefix, so that
        // case is ruled out here.
        Assert.NotEqual("ResVer ", LaunchHarness.Text(window, "TopNode/m_textResid").Text);
    }

    /// <summary>The content root on loopback, answering requests for a version file only once let go.</summary>
    private sealed class HeldVersionServer : IDisposable
    {
        /// <summary>
        /// Continuations run asynchronously so that completing a source does not run the waiting
        /// code inside the caller, be it the server's request or the test.
        /// </summary>
        private readonly TaskCompletionSource _asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ContentServer _server;

        public HeldVersionServer(string root)
        {
            // Started off this thread, away from the engine's main-thread context.
            _server = Task.Run(() => ContentServer.StartAsync(root, configure: app => app.Use(async (context, next) =>
            {
                if (context.Request.Path.Value!.EndsWith(".version", StringComparison.Ordinal))
                {
                    // The Try form allows for repeated version requests; a plain SetResult would
                    // throw on the second.
                    _asked.TrySetResult();
                    // Only this request waits, without holding a thread, and other files are
                    // served meanwhile. Once answered, later version requests pass straight
                    // through.
                    await _answer.Task;
                }

                await next();
            }))).GetAwaiter().GetResult();
        }

        public string Address => _server.BaseAddress.AbsoluteUri;

        public Task Asked => _asked.Task;

        public void Answer() => _answer.TrySetResult();

        public void Dispose()
        {
            // Lets a held request go before the server stops, in case a test failed before
            // answering; otherwise the shutdown could wait for that request.
            Answer();
            Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        }
    }
}
