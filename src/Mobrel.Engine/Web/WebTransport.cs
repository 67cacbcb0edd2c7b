using System.Net;
using System.Net.Http.Headers;

namespace Mobrel.Engine.Web;

/// <summary>
/// The transfer itself, off the main thread, through one HttpClient for the whole process (sockets and TLS
/// sessions are shared; requests carry their own headers). Redirects are followed by hand, within one scheme
/// only, and an Authorization header never follows a redirect to another host. The time limit is the request's own
/// (<see cref="WebRequest.TimeoutSeconds"/>), applied around the whole transfer by the web service.
/// Nothing is decompressed: no Accept-Encoding goes out, and a reply marked as compressed is taken as the bytes it
/// is, so a small reply can never inflate past the size limit of what it is read into.
/// </summary>
internal static class WebTransport
{
    public const int MaxRedirects = 10;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private static readonly Lazy<HttpClient> SharedClient = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => SharedClient.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static async Task<TransferOutcome> FetchAsync(string url, IReadOnlyList<KeyValuePair<string, string>> headers,
        long maxBytes, Progress progress, CancellationToken token)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return await ReadFileAsync(url, maxBytes, progress, token).ConfigureAwait(false);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return TransferOutcome.Failed(WebRequestResult.ConnectionError, "Malformed URL");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, "Unsupported protocol");

        // A value HTTP cannot carry (a letter beyond ASCII in a token pasted from a document) is refused here, before
        // anything goes out, with a reason that says so; the client would otherwise fail the send as if the host
        // could not be reached. The value itself is never quoted: it may be a secret.
        foreach (var (name, value) in headers)
        {
            if (!IsHeaderValue(value))
                return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"{NotSentPrefix}the value of header '{name}' holds a character a request header cannot carry (only printable ASCII)");
        }

        bool sendAuthorization = true;
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            foreach (var (name, value) in headers)
            {
                if (!sendAuthorization && name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) continue;
                // Content headers have no place on a GET without a body; they are dropped.
                message.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != uri.Scheme)
                    return TransferOutcome.Failed(WebRequestResult.ProtocolError, $"Redirect from {uri.Scheme} to {next.Scheme} refused ({StatusLine(response)})", code);
                if (hop >= MaxRedirects)
                    return TransferOutcome.Failed(WebRequestResult.ProtocolError, $"Too many redirects ({StatusLine(response)})", code);
                if (!string.Equals(next.Authority, uri.Authority, StringComparison.OrdinalIgnoreCase)) sendAuthorization = false;
                uri = next;
                continue;
            }
            var replyHeaders = Headers(response);
            if (response.Content.Headers.ContentLength is { } declared && declared > maxBytes)
                return TransferOutcome.Failed(WebRequestResult.DataProcessingError, $"the reply of {declared} bytes is larger than the allowed {maxBytes}", code);
            progress.Expected = response.Content.Headers.ContentLength ?? -1;
            byte[] body;
            await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                body = await ReadAllAsync(stream, maxBytes, progress, token).ConfigureAwait(false);
            if (body.Length > maxBytes || progress.Overflowed)
                return TransferOutcome.Failed(WebRequestResult.DataProcessingError, $"the reply is larger than the allowed {maxBytes} bytes", code);
            bool error = code >= 400;
            return new TransferOutcome
            {
                Result = error ? WebRequestResult.ProtocolError : WebRequestResult.Success,
                Error = error ? StatusLine(response) : null,
                ResponseCode = code,
                Headers = replyHeaders,
                Body = body,
            };
        }
    }

    /// <summary>How the error text of a request refused before sending begins.</summary>
    public const string NotSentPrefix = "Request not sent: ";

    private static bool IsHeaderValue(string value)
    {
        foreach (var c in value)
        {
            if (c is < ' ' and not '\t' or > '~') return false;
        }
        return true;
    }

    /// <summary>"HTTP/1.1 404 Not Found": the reply's status line.</summary>
    internal static string StatusLine(HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? DefaultReason(code) : response.ReasonPhrase.Trim();
        var v = response.Version;
        return $"HTTP/{v.Major}.{v.Minor} {code} {reason}".TrimEnd();
    }

    // HTTP/2 replies carry no reason phrase; the common ones are named so the error text stays readable.
    private static string DefaultReason(int code) => code switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        410 => "Gone",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };

    private static Dictionary<string, string> Headers(HttpResponseMessage response)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders h)
        {
            foreach (var (k, v) in h) d[k] = string.Join(", ", v);
        }
        Add(response.Headers);
        Add(response.Content.Headers);
        return d;
    }

    private static async Task<byte[]> ReadAllAsync(Stream stream, long maxBytes, Progress progress, CancellationToken token)
    {
        using var buffer = progress.Expected is > 0 and <= int.MaxValue ? new MemoryStream((int)progress.Expected) : new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                progress.Overflowed = true;
                return Array.Empty<byte>();
            }
            buffer.Write(chunk, 0, n);
            progress.Received = buffer.Length;
        }
        return buffer.ToArray();
    }

    private static async Task<TransferOutcome> ReadFileAsync(string url, long maxBytes, Progress progress, CancellationToken token)
    {
        // A file URL is a URI: percent escapes (a space, "#", "%" written as %20, %23, %25) stand for their
        // characters. Nothing else is read into it: a raw "#" is part of the name, not a fragment.
        var path = Uri.UnescapeDataString(url[7..]);
        if (OperatingSystem.IsWindows() && path.Length > 2 && path[0] == '/' && path[2] == ':') path = path[1..];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Cannot read file '{path}'");
            if (info.Length > maxBytes)
                return TransferOutcome.Failed(WebRequestResult.DataProcessingError, $"File of {info.Length} bytes is larger than the allowed {maxBytes}");
            progress.Expected = info.Length;
            var body = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            progress.Received = body.Length;
            return new TransferOutcome { Result = WebRequestResult.Success, Body = body };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Cannot read file '{path}'");
        }
    }

    /// <summary>Bytes so far, written by the transfer and read by the main thread.</summary>
    internal sealed class Progress
    {
        private long received;
        private long expected = -1;

        public long Received
        {
            get => Interlocked.Read(ref received);
            set => Interlocked.Exchange(ref received, value);
        }

        public long Expected
        {
            get => Interlocked.Read(ref expected);
            set => Interlocked.Exchange(ref expected, value);
        }

        public bool Overflowed { get; set; }
    }
}
