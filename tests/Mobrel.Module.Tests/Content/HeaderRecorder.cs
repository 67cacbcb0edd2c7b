using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Content;

/// <summary>A loopback HTTP server that answers 404 to everything and keeps each request's headers, for header checks.</summary>
internal sealed class HeaderRecorder : IDisposable
{
    private readonly LoopbackServer server = new(ctx => LoopbackServer.Status(ctx, 404));

    public int Port => server.Port;

    public string Url => server.Url("store/");

    /// <summary>Each request so far: its raw path and its Cache-Control header.</summary>
    public IReadOnlyList<(string Path, string? CacheControl)> Requests =>
        server.Requests.Select(r => (r.RawUrl, r.Headers["Cache-Control"])).ToList();

    public void Dispose() => server.Dispose();
}
