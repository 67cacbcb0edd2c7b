using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// A content store that answers as a hostile or broken one would: each request is handed to a test's own handler,
/// which writes whatever status, headers and body it likes. Loopback only; the headers of each request are kept.
/// </summary>
internal sealed class HostileStore : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handler;

    public HostileStore(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/store/";

    public ConcurrentQueue<NameValueCollection> Requests { get; } = new();

    /// <summary>Sends <paramref name="body"/> with status 200 and the given extra headers.</summary>
    public static async Task Send(HttpListenerContext ctx, byte[] body, params (string Name, string Value)[] headers)
    {
        foreach (var (name, value) in headers) ctx.Response.AddHeader(name, value);
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Requests.Enqueue(ctx.Request.Headers);
            _ = Task.Run(async () =>
            {
                try { await handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose() => listener.Close();
}
