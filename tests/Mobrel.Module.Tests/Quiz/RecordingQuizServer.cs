/*
 * Listens on a free loopback port and serves requests one at a time in a background loop that
 * starts in the constructor. Each request is queued in Requests before the reply function is asked
 * for a body, so a test that has its response also finds the request recorded. Dispose closes the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>
/// A loopback HTTP server that keeps every request's raw path and headers and answers with the body the test
/// gives for its path (404 otherwise): for checks of exactly what the client puts on the wire.
/// </summary>
internal sealed class RecordingQuizServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<string, string?> reply;

    public RecordingQuizServer(Func<string, string?> reply)
    {
        this.reply = reply;
        // A listener prefix needs a definite port, so a socket bound to port 0 first lets the
        // system pick a free one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/api/v1";

    public ConcurrentQueue<(string RawPath, NameValueCollection Headers)> Requests { get; } = new();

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
                // Closing the listener makes the pending wait throw one of these, which is the
                // loop's normal way out.
                return;
            }
            var raw = ctx.Request.RawUrl ?? "";
            // The headers are copied so that tests can read them after the request is finished.
            Requests.Enqueue((raw, new NameValueCollection(ctx.Request.Headers)));
            var body = reply(raw);
            ctx.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null)
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            ctx.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
