/*
 * Serves tests that check which headers a download sends. The constructor finds a port, binds the
 * listener and starts Serve in the background. Serve takes one request after another, queues its
 * path and Cache-Control value, and answers 404. The queue is concurrent because the test reads it
 * while Serve fills it. Dispose closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Mobrel.Module.Tests.Content;

/// <summary>A loopback HTTP server that answers 404 to everything and keeps each request's headers, for header checks.</summary>
internal sealed class HeaderRecorder : IDisposable
{
    private readonly HttpListener listener;

    public HeaderRecorder()
    {
        // A port found free may be taken by another process before the listener binds it: then another is tried.
        for (int attempt = 1; ; attempt++)
        {
            // Port 0 lets the system choose a free port, which the probe must release before the
            // listener can bind it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{Port}/");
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
        _ = Task.Run(Serve);
    }

    public int Port { get; private set; }

    public string Url => $"http://127.0.0.1:{Port}/store/";

    public ConcurrentQueue<(string Path, string? CacheControl)> Requests { get; } = new();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Queued before the reply is sent, so a client that has its 404 can count on the entry
            // being there.
            Requests.Enqueue((ctx.Request.RawUrl ?? "", ctx.Request.Headers["Cache-Control"]));
            ctx.Response.StatusCode = 404;
            ctx.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
