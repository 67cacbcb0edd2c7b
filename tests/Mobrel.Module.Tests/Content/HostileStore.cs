using System.Collections.Specialized;
using System.Net;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// A content store that answers as a hostile or broken one would: each request is handed to a test's own handler,
/// which writes whatever status, headers and body it likes. Loopback only; the headers of each request are kept.
/// </summary>
internal sealed class HostileStore(Func<HttpListenerContext, Task> handler) : IDisposable
{
    private readonly LoopbackServer server = new(handler);

    public int Port => server.Port;

    public string Url => server.Url("store/");

    /// <summary>The headers of each request so far.</summary>
    public IReadOnlyList<NameValueCollection> Requests => server.Requests.Select(r => r.Headers).ToList();

    /// <summary>Sends <paramref name="body"/> with status 200 and the given extra headers.</summary>
    public static Task Send(HttpListenerContext ctx, byte[] body, params (string Name, string Value)[] headers) =>
        LoopbackServer.Reply(ctx, 200, body, "application/octet-stream", headers);

    /// <summary>Announces <paramref name="length"/> bytes and sends one a second, for <paramref name="seconds"/>: a store that never quite answers.</summary>
    public static async Task Trickle(HttpListenerContext ctx, int seconds, long length = 1000)
    {
        ctx.Response.ContentLength64 = length;
        for (int i = 0; i < seconds; i++)
        {
            await ctx.Response.OutputStream.WriteAsync(new byte[1]);
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(1000);
        }
    }

    public void Dispose() => server.Dispose();
}
