/*
 * Runs a real nginx process for tests that need a static file server. Start writes a config into a
 * fresh temporary folder, launches nginx on a free loopback port and returns only once a
 * connection succeeds. Dispose kills the process and then deletes the folder, which holds the
 * config, pid file, log and nginx's temporary paths.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kesto.TestSupport;

/// <summary>nginx (the Debian package) serving a folder on a loopback port, in the foreground, stopped on dispose.</summary>
public sealed class NginxHost : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxHost(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Pass an absolute root: nginx would resolve a relative one against its prefix, which is the
    /// temporary folder.
    /// </summary>
    public static NginxHost Start(string root)
    {
        var executable = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed (apt-get install nginx-light; ./test installs it).");
        var folder = Path.Combine(Path.GetTempPath(), "kesto-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var config = Path.Combine(folder, "nginx.conf");
        // In this raw string single braces are literal nginx blocks and double braces insert
        // values. With daemon and master_process off, the started process is the server itself, so
        // killing it stops serving and its exit means nginx failed. The temp paths point into the
        // folder so that nginx need not write to system directories.
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 1024; }
            http {
                access_log off;
                default_type application/octet-stream;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                sendfile on;
                keepalive_requests 100000;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var process = Process.Start(new ProcessStartInfo(executable, ["-c", config, "-p", folder])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var host = new NginxHost(process, folder, port);
        host.WaitUntilListening(port);
        return host;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill only requests the end; waiting ensures nginx no longer uses the folder when it
            // is deleted.
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; disposing the listener on return releases it
        // for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void WaitUntilListening(int port)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            // An early exit, for example from a config error, fails at once with nginx's own
            // output instead of using up the ten seconds.
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"nginx stopped: {_process.StandardError.ReadToEnd()} {ReadLog()}");
            }
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                // A refused connection means nginx is not listening yet, so it is tried again
                // after 20 ms.
                Thread.Sleep(20);
            }
        }
        throw new TimeoutException($"nginx did not listen on {port}: {ReadLog()}");
    }

    private string ReadLog()
    {
        var log = Path.Combine(_folder, "error.log");
        // The log may not exist if nginx stopped before opening it; an empty text keeps the error
        // message usable.
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }
}
