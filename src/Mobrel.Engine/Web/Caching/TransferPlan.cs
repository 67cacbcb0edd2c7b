using Mobrel.Engine.Web.Caching;

namespace Mobrel.Engine.Web;

/// <summary>Everything one transfer needs, fixed when the request is sent.</summary>
internal sealed record TransferPlan(
    string Url,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    long MaxBytes,
    TimeSpan? Timeout,
    WebTransport.Progress Progress,
    ContentCache? Cache,
    int Retries);
