using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mobrel.Engine.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with a handler and recording what it was asked.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler, bool alsoLocalhost = false)
    {
        this.handler = handler;
        // The listener cannot ask the system for a free port itself: a port found free may be taken by another
        // process before the listener binds it, so a taken one is given up for another.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{Port}/");
            if (alsoLocalhost) candidate.Prefixes.Add($"http://localhost:{Port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                candidate.Close();
            }
        }
        loop = Task.Run(Loop);
    }

    public int Port { get; private set; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public ConcurrentQueue<(string Path, NameValueCollection Headers)> Requests { get; } = new();

    /// <summary>A port that was free a moment ago (someone else may take it: see <see cref="RefusingPort"/> for one that stays unused).</summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/octet-stream")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    public static Task Reply(HttpListenerContext ctx, int status, string text, string contentType = "text/plain; charset=utf-8") =>
        Reply(ctx, status, Encoding.UTF8.GetBytes(text), contentType);

    private async Task Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Requests.Enqueue((ctx.Request.Url!.AbsolutePath, ctx.Request.Headers));
            _ = Task.Run(async () =>
            {
                try { await handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// A port on 127.0.0.1 that refuses connections for as long as this is held: it is bound and never listened on, so
/// connections to it are refused and no other process can start listening on it meanwhile.
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Dispose() => socket.Dispose();
}
