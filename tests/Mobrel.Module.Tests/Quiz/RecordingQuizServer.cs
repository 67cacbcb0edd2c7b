using System.Collections.Specialized;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>
/// A loopback HTTP server that keeps every request's raw path and headers and answers with the body the test
/// gives for its path (404 otherwise): for checks of exactly what the client puts on the wire.
/// </summary>
internal sealed class RecordingQuizServer(Func<string, string?> reply) : IDisposable
{
    private readonly LoopbackServer server = new(ctx => reply(ctx.Request.RawUrl ?? "") is { } body
        ? LoopbackServer.Reply(ctx, 200, body, "application/json")
        : LoopbackServer.Status(ctx, 404));

    public int Port => server.Port;

    public string BaseUrl => server.Url("api/v1");

    public IReadOnlyList<(string RawPath, NameValueCollection Headers)> Requests =>
        server.Requests.Select(r => (r.RawUrl, r.Headers)).ToList();

    public void Dispose() => server.Dispose();
}
