/*
 * Runs the sample shell script that builds and serves content, then checks both what it serves
 * over HTTP and what it wrote to disk. The test picks a free port, passes it as an argument and
 * the work folder through an environment variable, and polls until the update data can be fetched.
 * Only then does it look at the files, since their presence depends on the build being done. The
 * script and its child processes are stopped before the folder is deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace App.Tests;

public sealed class ServeHostRoadTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the script gets it through HOST_ROAD_DIR. If the folder never
    /// came to exist, the delete in Dispose throws a DirectoryNotFoundException, which is an
    /// IOException and is swallowed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "host-road-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The script as the README runs it, on another port: both content versions in the root, the newest named by
    // the version file, and update data that sends the app to this port.
    [Fact]
    public async Task The_script_serves_both_content_versions_and_update_data_naming_its_port()
    {
        // The repository path comes from metadata stored in the test assembly; Single throws
        // unless exactly one entry has this key.
        var repository = typeof(ServeHostRoadTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;
        var port = FreePort();
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repository };
        start.ArgumentList.Add(Path.Combine(repository, "samples", "serve-host-road.sh"));
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.Environment["HOST_ROAD_DIR"] = _dir;
        using var script = Process.Start(start)!;
        // Both streams are drained from the start, because a script that fills a redirected pipe
        // nobody reads would block.
        var output = script.StandardOutput.ReadToEndAsync();
        var error = script.StandardError.ReadToEndAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(5) };
            // The error text is used only once its stream has ended, so building the failure
            // message cannot block on a script that still runs.
            var updateData = await WaitForAsync(http, "UpdateData.json", script, () => error.IsCompleted ? error.Result : string.Empty);
            Assert.Contains($"\"HostServerURL\": \"http://127.0.0.1:{port}\"", updateData);
            Assert.Contains($"\"FallbackHostServerURL\": \"http://localhost:{port}\"", updateData);

            var folder = Path.Combine(_dir, "root", "Android", "DefaultPackage", "1.0.0");
            var manifests = Directory.GetFiles(folder, "DefaultPackage_*.manifest");
            Assert.Equal(2, manifests.Length);
            // Both logic modules, and the metadata module the two versions share.
            Assert.Equal(3, Directory.GetFiles(folder, "*.dll").Length);
            var newest = (await http.GetStringAsync("Android/DefaultPackage/1.0.0/DefaultPackage.version")).Trim();
            // The served version must name one of the two manifests on disk, which ties the HTTP
            // answer to the build output.
            Assert.Contains(manifests, m => Path.GetFileName(m) == $"DefaultPackage_{newest}.manifest");
            Assert.True(File.Exists(Path.Combine(folder, $"DefaultPackage_{newest}.sig")));
        }
        finally
        {
            if (!script.HasExited)
            {
                // Killing only bash could leave a server it started holding the port and the
                // folder, so the whole tree goes.
                script.Kill(entireProcessTree: true);
            }

            script.WaitForExit();
        }
    }

    /// <summary>
    /// Asks every half second until the path answers. A refused connection or an error status
    /// raises HttpRequestException and means "not ready yet", while a script that has ended fails
    /// the test at once with its error text instead of using up the 4 minutes.
    /// </summary>
    private static async Task<string> WaitForAsync(HttpClient http, string path, Process script, Func<string> error)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(4))
        {
            Assert.False(script.HasExited, "the script ended: " + error());
            try
            {
                return await http.GetStringAsync(path);
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(500);
        }

        throw new TimeoutException("the script served nothing within 4 minutes");
    }

    // Below the ephemeral range, so that no outgoing connection takes it while the script builds.
    private static int FreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            // The upper bound is exclusive, so ports run from 20000 to 31999.
            var port = Random.Shared.Next(20000, 32000);
            try
            {
                // Starting a listener proves the port is free; it is disposed on return so that
                // the script can bind the port.
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                // A taken port leads to another random try. Once attempt reaches 50 the filter no
                // longer matches and the SocketException reaches the test.
                return port;
            }
            catch (SocketException) when (attempt < 50)
            {
            }
        }
    }
}
