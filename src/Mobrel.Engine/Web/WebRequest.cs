using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Web;

/// <summary>
/// An HTTP GET (or a file:// read) with request headers. Sending hands the transfer to the engine's
/// <see cref="WebService"/>; it completes on the main thread in a later frame, so a routine waits with
/// <c>yield return Wait.For(request)</c>. Results: success, connection error, protocol error (error text: the
/// status line, "HTTP/1.1 404 Not Found") or data-processing error. <see cref="Release"/> frees the buffers.
/// </summary>
public sealed class WebRequest : IPendingOperation, IDisposable
{
    /// <summary>Largest body taken in by default.</summary>
    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    /// <summary>The error text of a request stopped by its <see cref="TimeoutSeconds"/> (or the connection's own limit).</summary>
    public const string TimeoutError = "Request timeout";

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly WebTransport.Progress progress = new();
    private CancellationTokenSource? abort;
    private WebService? service;
    private IReadOnlyDictionary<string, string> responseHeaders = TransferOutcome.Empty;

    /// <summary>A GET of <paramref name="url"/> (not sent yet) whose body goes to <paramref name="downloadHandler"/>, or is kept as bytes and text when null.</summary>
    public WebRequest(string url, DownloadHandler? downloadHandler = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        DownloadHandler = downloadHandler ?? new BufferDownloadHandler();
        // A bundle cannot be larger than what the reader would unpack from it: no point taking in more.
        if (DownloadHandler is BundleDownloadHandler) MaxBodyBytes = BundleDownloadHandler.MaxBodyBytes;
    }

    /// <summary>A GET whose body is kept as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, new BufferDownloadHandler());

    /// <summary>A GET whose body becomes a texture (http, https or file://).</summary>
    public static WebRequest GetTexture(string url) => new(url, new TextureDownloadHandler());

    /// <summary>A GET whose body becomes a content bundle.</summary>
    public static WebRequest GetContentBundle(string url) => new(url, new BundleDownloadHandler());

    /// <summary>The address requested, as given (http, https or file://).</summary>
    public string Url { get; }

    /// <summary>The HTTP method; requests are always GET.</summary>
    public string Method => "GET";

    /// <summary>Receives the body and turns it into the request's content.</summary>
    public DownloadHandler DownloadHandler { get; }

    /// <summary>When set, the request is aborted once this component is destroyed (its routine is gone with it).</summary>
    public Component? Owner { get; set; }

    /// <summary>Largest body accepted; a larger one ends the request with a data-processing error.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Seconds each attempt of the request may take; 0 (the default) sets no limit.</summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>
    /// The cache this request reads from and keeps its body in (HTTP caching rules: validators, max-age,
    /// no-store); null, the default, for none. With a kept copy, a failed network gives the copy.
    /// </summary>
    public Caching.ContentCache? Cache { get; set; }

    /// <summary>
    /// How many times a transient failure (no answer, a reset, a time-out, 502, 503, 504) is tried again, after a
    /// short wait; 0 (the default) for none. A 4xx is never tried again.
    /// </summary>
    public int TransientRetries { get; set; }

    /// <summary>Where the body came from (with a <see cref="Cache"/>); <see cref="CacheSource.Network"/> otherwise.</summary>
    public CacheSource Source { get; private set; }

    /// <summary>The failures that were tried again, or that made the request use its kept copy, oldest first.</summary>
    public IReadOnlyList<string> RetriedFailures { get; private set; } = [];

    /// <summary>Whether a kept copy failed its check on the way and was removed (and the body fetched anew).</summary>
    public bool DamagedCopyRemoved { get; private set; }

    /// <summary>Whether <see cref="SendWebRequest"/> was called.</summary>
    public bool IsSent { get; private set; }

    /// <summary>True once the request has completed (on the main thread), was aborted or released.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it is done.</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code of the reply; 0 without one (connection errors, files).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Whether the request ended because it took longer than allowed.</summary>
    public bool TimedOut => Result == WebRequestResult.ConnectionError && Error == TimeoutError;

    /// <summary>Whether <see cref="Release"/> has run; a released request keeps no body.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => progress.Received;

    /// <summary>The body's announced length, or -1 while it is unknown (no reply yet, or no Content-Length).</summary>
    public long ExpectedBytes => progress.Expected;

    /// <summary>0 to 1 while the body arrives (0 when its size is unknown); 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long expected = progress.Expected;
            return expected > 0 ? Math.Clamp((float)progress.Received / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>Adds (or replaces) a request header. Names must be HTTP tokens; values must not break lines.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("Headers cannot change once the request is sent.");
        ArgumentNullException.ThrowIfNull(value);
        if (string.IsNullOrEmpty(name) || !name.All(IsTokenChar)) throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        // The message names the header only: values may be secrets (a bearer token).
        if (value.Any(c => c is '\r' or '\n' or '\0')) throw new ArgumentException($"The value of header '{name}' breaks the line.", nameof(value));
        headers.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    /// <summary>
    /// The value of a header set with <see cref="SetRequestHeader"/> (case-insensitive name), or null.
    /// </summary>
    public string? GetRequestHeader(string name) =>
        headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>A reply header (case-insensitive name), or null.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.GetValueOrDefault(name);

    /// <summary>Every reply header by name; empty before the reply and after release.</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the transfer off the main thread and returns this request, to wait for.</summary>
    public WebRequest SendWebRequest(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (IsReleased) throw new InvalidOperationException("The request was released.");
        if (IsSent) throw new InvalidOperationException("The request was already sent.");
        IsSent = true;
        abort = new CancellationTokenSource();
        service = WebService.For(engine);
        TimeSpan? timeout = TimeoutSeconds > 0 && float.IsFinite(TimeoutSeconds) ? TimeSpan.FromSeconds(TimeoutSeconds) : null;
        var plan = new TransferPlan(Url, headers.ToArray(), Math.Max(0, MaxBodyBytes), timeout, progress, Cache, Math.Max(0, TransientRetries));
        service.Start(this, plan, abort.Token);
        return this;
    }

    /// <summary>Stops a request in flight; it completes at once with a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || !IsSent) return;
        abort?.Cancel();
        service?.Forget(this);
        Finish(TransferOutcome.Failed(WebRequestResult.ConnectionError, "Request aborted"));
    }

    /// <summary>Frees the body and what the handler holds (aborting a request in flight). Bundles and textures handed out stay with their new owners.</summary>
    public void Release()
    {
        if (IsReleased) return;
        Abort();
        IsReleased = true;
        IsDone = true;
        DownloadHandler.Release();
        responseHeaders = TransferOutcome.Empty;
        abort?.Dispose();
        abort = null;
    }

    /// <summary>Releases the request, as <see cref="Release"/> does.</summary>
    public void Dispose() => Release();

    internal void Finish(TransferOutcome outcome)
    {
        if (IsDone) return;
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.ResponseCode;
        responseHeaders = outcome.Headers;
        Source = outcome.Source;
        RetriedFailures = outcome.Notes;
        DamagedCopyRemoved = outcome.DamagedCopyRemoved;
        IsDone = true;
        DownloadHandler.Complete(this, outcome);
    }

    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || c is '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';

    /// <summary>
    /// Method, address and result, for logs. The address may hold outside text: pass it through <see
    /// cref="Logging.LogText"/> before logging.
    /// </summary>
    public override string ToString() => $"WebRequest GET {Url} ({Result})";
}
