using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mobrel.TestSupport.Web;

/// <summary>One request as the server received it: the decoded path, the raw target (path and query) and a copy of the headers.</summary>
public sealed record LoopbackRequest(string Path, string RawUrl, NameValueCollection Headers);

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port, answering each request with a handler and recording what it was
/// asked. Every test that needs an HTTP peer uses this one server, so the port handling lives in one place.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly Task loop;

    /// <param name="handler">Writes the reply; an exception it throws aborts the connection, as a broken server would.</param>
    /// <param name="alsoLocalhost">Also answer on http://localhost:port/ (for redirects between the two names).</param>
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

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Every request so far, in the order they arrived.</summary>
    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();

    /// <summary>A loopback port that was free a moment ago (whoever binds it must cope with losing it to another).</summary>
    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Answers with <paramref name="status"/> and <paramref name="body"/>, plus any extra headers.</summary>
    public static async Task Reply(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/octet-stream",
        params (string Name, string Value)[] headers)
    {
        foreach (var (name, value) in headers) ctx.Response.AddHeader(name, value);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    /// <summary>Answers with <paramref name="status"/> and a UTF-8 text.</summary>
    public static Task Reply(HttpListenerContext ctx, int status, string text, string contentType = "text/plain; charset=utf-8") =>
        Reply(ctx, status, Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>Answers with a bare status and no body.</summary>
    public static Task Status(HttpListenerContext ctx, int status)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.Close();
        return Task.CompletedTask;
    }

    private async Task Loop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Requests.Enqueue(new LoopbackRequest(ctx.Request.Url!.AbsolutePath, ctx.Request.RawUrl ?? "", new NameValueCollection(ctx.Request.Headers)));
            _ = Task.Run(async () =>
            {
                try { await handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Close alone: Stop would let go of the port first, and Close would then bind it again only to let go of it
        // (the runtime's listener looks the port's endpoint up, making one when there is none); a client connecting
        // in that moment crashed the endpoint being made.
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// A port on 127.0.0.1 that refuses connections for as long as this is held: it is bound and never listened on, so
/// connections to it are refused and no other process can start listening on it meanwhile (a port merely found
/// free could be taken by anyone the moment after).
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>The address of <paramref name="path"/> on this port.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Dispose() => socket.Dispose();
}
