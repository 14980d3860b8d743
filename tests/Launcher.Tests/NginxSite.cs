using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Launcher.Tests;

/// <summary>
/// nginx serving a content root on a free loopback port, with its own configuration and the cache headers a
/// deployment gives a root. One process in the foreground, stopped when disposed.
/// </summary>
internal sealed class NginxSite : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix;

    public NginxSite(string root)
    {
        _prefix = Path.Combine(Path.GetTempPath(), "nginx-site-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_prefix, "logs"));
        Port = FreePort();
        var config = Path.Combine(_prefix, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/logs/error.log;
            events { worker_connections 64; }
            http {
                access_log {{_prefix}}/logs/access.log;
                client_body_temp_path {{_prefix}}/body;
                proxy_temp_path {{_prefix}}/proxy;
                fastcgi_temp_path {{_prefix}}/fastcgi;
                uwsgi_temp_path {{_prefix}}/uwsgi;
                scgi_temp_path {{_prefix}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{root}};
                    location ~ \.version$ { add_header Cache-Control no-cache; }
                    location / { add_header Cache-Control "public, max-age=31536000, immutable"; }
                }
            }
            """);
        var start = new ProcessStartInfo("nginx") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-p", _prefix, "-c", config })
        {
            start.ArgumentList.Add(argument);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        WaitUntilListening();
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port;

    /// <summary>Request lines nginx has logged.</summary>
    public string[] AccessLog => File.Exists(Path.Combine(_prefix, "logs", "access.log"))
        ? File.ReadAllLines(Path.Combine(_prefix, "logs", "access.log"))
        : [];

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
            try
            {
                Directory.Delete(_prefix, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("nginx ended at start: " + _process.StandardError.ReadToEnd());
            }

            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }

        throw new TimeoutException("nginx did not listen on port " + Port);
    }
}
