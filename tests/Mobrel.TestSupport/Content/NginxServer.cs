using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Mobrel.TestSupport.Content;

/// <summary>
/// A real nginx on 127.0.0.1 and a free port, serving a content folder the way a deployment serves it: its
/// "bundles/" under "/content/" and its "coloring/" under "/coloring/", with nginx's own ETag, Last-Modified,
/// 304 and 206 handling. It runs as one foreground process with a configuration written into a folder of its own
/// (removed when disposed); disposing or <see cref="Stop"/> ends it.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>Where Debian's nginx package puts the program.</summary>
    public const string DefaultProgram = "/usr/sbin/nginx";

    private readonly string work;
    private Process? process;

    private NginxServer(string work, int port, Process process)
    {
        this.work = work;
        Port = port;
        this.process = process;
    }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Program => File.Exists(DefaultProgram) ? DefaultProgram : null;

    /// <summary>Why nginx tests cannot run here, or null when they can.</summary>
    public static string? Missing => Program is null ? $"nginx is not installed ({DefaultProgram}): apt-get install nginx, as .ci/run does." : null;

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/content/": the content store's base URL.</summary>
    public string ContentUrl => $"http://127.0.0.1:{Port}/content/";

    /// <summary>"http://127.0.0.1:PORT/coloring/": the colouring bundles' base URL.</summary>
    public string ColoringUrl => $"http://127.0.0.1:{Port}/coloring/";

    /// <summary>The configuration it runs with (the doc's example, with paths filled in).</summary>
    public string Config => File.ReadAllText(Path.Combine(work, "nginx.conf"));

    /// <summary>
    /// Starts nginx over <paramref name="contentFolder"/>. <paramref name="bytesPerSecond"/> (0: no limit) slows every
    /// reply to that rate, as a slow network would. A port taken between finding it free and binding it is given up
    /// for another.
    /// </summary>
    public static NginxServer Start(string contentFolder, long bytesPerSecond = 0, int workers = 1)
    {
        var program = Program ?? throw new InvalidOperationException(Missing);
        var root = Path.GetFullPath(contentFolder);
        for (int attempt = 1; ; attempt++)
        {
            var work = Directory.CreateTempSubdirectory("mobrel-nginx-").FullName;
            int port = Web.LoopbackServer.FreePort();
            File.WriteAllText(Path.Combine(work, "nginx.conf"), ConfigText(work, root, port, bytesPerSecond, workers));
            var p = Process.Start(new ProcessStartInfo(program, ["-p", work, "-c", Path.Combine(work, "nginx.conf")])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            if (WaitForPort(port, p, TimeSpan.FromSeconds(10))) return new NginxServer(work, port, p);
            var why = p.HasExited ? p.StandardError.ReadToEnd() : "it did not answer within 10 s";
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            p.Dispose();
            Directory.Delete(work, recursive: true);
            if (attempt >= 5 || !why.Contains("Address already in use", StringComparison.Ordinal))
                throw new InvalidOperationException("nginx did not start: " + why);
        }
    }

    /// <summary>The configuration: foreground, no master process, logs and temporary files in <paramref name="work"/>.</summary>
    public static string ConfigText(string work, string contentFolder, int port, long bytesPerSecond = 0, int workers = 1)
    {
        string rate = bytesPerSecond > 0 ? $"    limit_rate {bytesPerSecond.ToString(CultureInfo.InvariantCulture)};\n" : "";
        // One process is enough for tests and ends with it; a load run asks for workers under a master process.
        string processes = workers <= 1 ? "master_process off;\n" : $"worker_processes {workers};\n";
        return $$"""
            daemon off;
            {{processes}}pid {{work}}/nginx.pid;
            error_log {{work}}/error.log warn;
            events { worker_connections 1024; }
            http {
                access_log off;
                client_body_temp_path {{work}}/body;
                proxy_temp_path {{work}}/proxy;
                fastcgi_temp_path {{work}}/fastcgi;
                uwsgi_temp_path {{work}}/uwsgi;
                scgi_temp_path {{work}}/scgi;
                sendfile on;
                keepalive_requests 100000;
                types { }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
            {{rate}}        location /content/ {
                        alias {{contentFolder}}/bundles/;
                        add_header Cache-Control "no-cache";
                    }
                    location /coloring/ {
                        alias {{contentFolder}}/coloring/;
                        add_header Cache-Control "no-cache";
                    }
                    location / { return 404; }
                }
            }

            """;
    }

    /// <summary>Ends nginx; connections to its port are refused from then on. Safe to call more than once.</summary>
    public void Stop()
    {
        var p = Interlocked.Exchange(ref process, null);
        if (p is null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        p.WaitForExit();
        p.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool WaitForPort(int port, Process p, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < until)
        {
            if (p.HasExited) return false;
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                // Another program could hold the port while nginx fails to bind it: nginx must still be running.
                Thread.Sleep(50);
                return !p.HasExited;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }
}
