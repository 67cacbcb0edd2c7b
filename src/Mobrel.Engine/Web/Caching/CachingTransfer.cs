using Mobrel.Engine.Web.Caching;

namespace Mobrel.Engine.Web;

/// <summary>
/// One request's way to its body, off the main thread: from a fresh copy in the cache without asking, else from
/// the server (revalidating a kept copy with its validators, so a 304 costs no body), retrying a transient failure
/// with a short backoff, and falling back on the kept copy when the network fails.
/// </summary>
internal static class CachingTransfer
{
    /// <summary>Waits before the second and third attempts after a transient failure.</summary>
    public static readonly TimeSpan[] Backoff = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(750)];

    public static async Task<TransferOutcome> RunAsync(TransferPlan plan, CancellationToken abort)
    {
        var cache = plan.Cache;
        var notes = new List<string>();
        bool damaged = false;
        bool requestNoStore = HasDirective(plan.Headers, "no-store");
        // A request that asks caches not to answer from a copy unasked still lets the server confirm the copy.
        bool requestNoCache = HasDirective(plan.Headers, "no-cache") || requestNoStore;

        CacheEntry? entry = cache?.Find(plan.Url);
        if (entry is not null && requestNoStore)
        {
            cache!.Remove(plan.Url);
            entry = null;
        }
        // The kept copy is read and checked first: a damaged one is dropped before the server is asked to confirm it.
        byte[]? kept = entry is null ? null : cache!.Read(entry, out damaged);
        if (kept is null) entry = null;
        if (entry is not null && !requestNoCache && entry.IsFresh(cache!.Now))
            return FromCache(kept!, CacheSource.Fresh, TransferOutcome.Empty, plan, notes, damaged);

        for (int attempt = 0; ; attempt++)
        {
            var headers = plan.Headers;
            if (entry is not null && entry.HasValidators) headers = WithValidators(headers, entry);
            var outcome = await AttemptAsync(plan, headers, abort).ConfigureAwait(false);
            if (abort.IsCancellationRequested) return outcome;

            if (outcome.ResponseCode == 304 && entry is not null && kept is not null)
            {
                cache!.Confirm(entry, outcome.Headers);
                return FromCache(kept, CacheSource.Revalidated, outcome.Headers, plan, notes, damaged);
            }

            if (outcome.Result == WebRequestResult.Success)
            {
                if (cache is not null && outcome.ResponseCode == 200 && outcome.Body is { } body)
                {
                    // Kept only once the body has proved to be what was asked for (the handler's check).
                    if (requestNoStore || CacheDirectives.From(outcome.Headers).NoStore) cache.Remove(plan.Url);
                    else outcome.Keep = () => cache.Store(plan.Url, body, outcome.Headers);
                }
                outcome.Notes = notes;
                outcome.DamagedCopyRemoved = damaged;
                return outcome;
            }

            // A body that was arriving when time ran out is slow, not stuck: another try would end the same way.
            bool trickled = outcome.Error == WebRequest.TimeoutError && plan.Progress.Received > 0;
            if (trickled || !IsTransient(plan.Url, outcome))
            {
                outcome.Notes = notes;
                outcome.DamagedCopyRemoved = damaged;
                return outcome;
            }

            if (entry is not null && kept is not null)
            {
                notes.Add(outcome.Error ?? "the network failed");
                return FromCache(kept, CacheSource.Offline, TransferOutcome.Empty, plan, notes, damaged);
            }

            if (attempt >= plan.Retries || attempt >= Backoff.Length)
            {
                outcome.Notes = notes;
                outcome.DamagedCopyRemoved = damaged;
                return outcome;
            }
            notes.Add(outcome.Error ?? "transient failure");
            try
            {
                await Task.Delay(Backoff[attempt], abort).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return TransferOutcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
            }
        }
    }

    /// <summary>
    /// A failure worth another try: no answer at all (reset, refused, a time-out before any byte of the body, name
    /// not found) or a gateway that could not reach its origin (502, 503, 504). A 4xx is the request's own fault
    /// and is never retried.
    /// </summary>
    public static bool IsTransient(string url, TransferOutcome outcome)
    {
        if (outcome.ResponseCode is 502 or 503 or 504) return true;
        if (outcome.Result != WebRequestResult.ConnectionError || outcome.ResponseCode != 0) return false;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return false;
        return outcome.Error is not ("Request aborted" or "Malformed URL" or "Unsupported protocol");
    }

    private static async Task<TransferOutcome> AttemptAsync(TransferPlan plan, IReadOnlyList<KeyValuePair<string, string>> headers, CancellationToken abort)
    {
        plan.Progress.Expected = -1;
        plan.Progress.Received = 0;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        if (plan.Timeout is { } t) limit.CancelAfter(t);
        try
        {
            return await WebTransport.FetchAsync(plan.Url, headers, plan.MaxBytes, plan.Progress, limit.Token).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            return WebService.Describe(ex, abort.IsCancellationRequested);
        }
    }

    private static TransferOutcome FromCache(byte[] body, CacheSource source, IReadOnlyDictionary<string, string> headers, TransferPlan plan, List<string> notes, bool damaged)
    {
        plan.Progress.Expected = body.Length;
        plan.Progress.Received = body.Length;
        return new TransferOutcome
        {
            Result = WebRequestResult.Success,
            ResponseCode = 200,
            Headers = headers,
            Body = body,
            Source = source,
            Notes = notes,
            DamagedCopyRemoved = damaged,
        };
    }

    private static List<KeyValuePair<string, string>> WithValidators(IReadOnlyList<KeyValuePair<string, string>> headers, CacheEntry entry)
    {
        var list = headers.Where(h => !h.Key.Equals("If-None-Match", StringComparison.OrdinalIgnoreCase)
            && !h.Key.Equals("If-Modified-Since", StringComparison.OrdinalIgnoreCase)).ToList();
        if (entry.ETag is { } etag) list.Add(new("If-None-Match", etag));
        if (entry.LastModified is { } lastModified) list.Add(new("If-Modified-Since", lastModified));
        return list;
    }

    private static bool HasDirective(IReadOnlyList<KeyValuePair<string, string>> headers, string directive) =>
        headers.Any(h => (h.Key.Equals("Cache-Control", StringComparison.OrdinalIgnoreCase) || h.Key.Equals("Pragma", StringComparison.OrdinalIgnoreCase))
            && h.Value.Split(',', StringSplitOptions.TrimEntries).Any(d => d.Equals(directive, StringComparison.OrdinalIgnoreCase)));
}
