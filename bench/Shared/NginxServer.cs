using System.Diagnostics;
using System.Net.Sockets;

/// <summary>
/// Debian's nginx serving a folder on 127.0.0.1 from processes of its own, with sendfile: a static server that
/// costs the measured process no threads and next to no CPU, as a remote server would.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _master;
    private readonly string _config;
    private readonly string _folder;

    private NginxServer(Process master, string config, string folder, Uri baseAddress)
    {
        _master = master;
        _config = config;
        _folder = folder;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Starts nginx over <paramref name="root"/>; its configuration and logs go to <paramref name="work"/>/nginx.</summary>
    public static NginxServer Start(string root, string work, int workers = 2)
    {
        var folder = System.IO.Path.Combine(work, "nginx");
        Directory.CreateDirectory(folder);
        var port = 20000 + (Environment.ProcessId % 20000);
        var config = System.IO.Path.Combine(folder, "nginx.conf");
        File.WriteAllText(config, $$"""
            worker_processes {{workers}};
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            daemon off;
            events { worker_connections 1024; }
            http {
                access_log off; sendfile on;
                client_body_temp_path {{folder}}; proxy_temp_path {{folder}}; fastcgi_temp_path {{folder}};
                uwsgi_temp_path {{folder}}; scgi_temp_path {{folder}};
                server { listen 127.0.0.1:{{port}}; root {{root}}; }
            }
            """);
        Process master;
        try
        {
            master = Process.Start(new ProcessStartInfo("nginx", ["-c", config, "-p", folder]) { UseShellExecute = false })!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("nginx was not found (Debian: apt-get install nginx)", ex);
        }

        var server = new NginxServer(master, config, folder, new Uri($"http://127.0.0.1:{port}/"));
        // Ready once it accepts a connection; a bounded number of tries.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", port);
                return server;
            }
            catch (SocketException) when (attempt < 100 && !master.HasExited)
            {
                Thread.Sleep(50);
            }
            catch (SocketException ex)
            {
                server.Dispose();
                throw new InvalidOperationException($"nginx did not start on port {port} (see {folder}/error.log)", ex);
            }
        }
    }

    public void Dispose()
    {
        if (_master.HasExited)
        {
            _master.Dispose();
            return;
        }

        // A stop through nginx itself takes its workers down too (a kill of the master would leave them running).
        using (var stop = Process.Start(new ProcessStartInfo("nginx", ["-s", "stop", "-c", _config, "-p", _folder]) { UseShellExecute = false }))
        {
            stop?.WaitForExit();
        }

        if (!_master.WaitForExit(10_000))
        {
            _master.Kill(entireProcessTree: true);
        }

        _master.Dispose();
    }
}
