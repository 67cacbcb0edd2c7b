/*
 * Starts the dev store and nginx on one content folder, then drives each in turn with the same
 * closed-loop HTTP clients and prints their figures and ratios. `Run` parses the arguments, owns
 * both servers and calls `Load` once per server and case, one call after the other, so the two are
 * not under load at the same time. `Load` first fetches the bundle to learn that server's ETag,
 * then runs its clients through a warm-up and a timed window. The clients share only the
 * deadlines, the ETag and an error counter, and their latencies are merged once all have finished.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Mobrel.Desktop.Services;
using Mobrel.DevServices;
using Mobrel.TestSupport.Content;

namespace Mobrel.Bench.Content;

/// <summary>
/// The dev content store (static-file handling with ETag, Last-Modified, 304 and ranges) under load, side by side
/// with nginx serving the same folder in the same run: CLIENTS concurrent clients on loopback, each sending its next
/// request as soon as its last reply is in, for SECONDS a case. Cases: a whole bundle (200), a revalidation that
/// matches (304). Printed per case: requests/s, p50 and p99 latency, and dev store over nginx. Loopback only.
/// Usage: <c>-- store-load [CLIENTS] [SECONDS]</c> (defaults 32 and 4; at most 256 clients and 20 s a case).
/// </summary>
public static class StoreLoadBenchmark
{
    private const string Key = "butterflylifecycle8";

    public static int Run(string[] args)
    {
        // Anything that is not a positive integer is dropped before positions are assigned, so "0
        // 10" means 10 clients and the default 4 seconds.
        var numbers = args.Select(a => int.TryParse(a, out var n) ? n : 0).Where(n => n > 0).ToArray();
        int clients = Math.Min(256, numbers.ElementAtOrDefault(0) is > 0 and var c ? c : 32);
        int seconds = Math.Min(20, numbers.ElementAtOrDefault(1) is > 0 and var s ? s : 4);
        if (NginxServer.Missing is { } why)
        {
            Console.WriteLine("skipped: " + why);
            return 0;
        }
        var content = ContentFolder.Find(null, [AppContext.BaseDirectory, Environment.CurrentDirectory])
            ?? throw new InvalidOperationException("no content folder: build the app first");
        var dev = DevServicesHost.StartAsync(new DevServicesOptions { ContentRoot = content }).GetAwaiter().GetResult();
        using var nginx = NginxServer.Start(content, workers: 4);
        try
        {
            string devUrl = dev.ContentStoreUrl + Key + "-Android", nginxUrl = nginx.ContentUrl + Key + "-Android";
            Console.WriteLine($"{clients} concurrent clients, {seconds} s a case, bundle {new FileInfo(Path.Combine(content, "bundles", Key + "-Android")).Length / 1024} KiB, nginx with 4 workers, loopback");
            Console.WriteLine($"{"case",-14} {"server",-10} {"requests/s",11} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
            foreach (var (name, conditional) in new[] { ("whole bundle", false), ("304", true) })
            {
                var a = Load(devUrl, clients, seconds, conditional);
                var b = Load(nginxUrl, clients, seconds, conditional);
                Console.WriteLine($"{name,-14} {"dev store",-10} {a.Rate,11:F0} {a.P50,8:F2} {a.P99,8:F2} {a.Errors,7}");
                Console.WriteLine($"{name,-14} {"nginx",-10} {b.Rate,11:F0} {b.P50,8:F2} {b.P99,8:F2} {b.Errors,7}");
                // Above 1x, the requests/s ratio favours the dev store but the p99 ratio favours
                // nginx.
                Console.WriteLine($"{name,-14} ratio dev store / nginx: requests/s {a.Rate / b.Rate:F2}x, p99 {a.P99 / b.P99:F2}x");
            }
        }
        finally
        {
            dev.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }

    private sealed record Figures(double Rate, double P50, double P99, long Errors);

    private static Figures Load(string url, int clients, int seconds, bool conditional)
    {
        // One connection per client keeps requests from queueing in the handler's pool, which
        // would be measured as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseCookies = false, AutomaticDecompression = DecompressionMethods.None });
        EntityTagHeaderValue? etag = null;
        using (var first = http.GetAsync(url).GetAwaiter().GetResult()) etag = first.Headers.ETag;
        if (etag is null) throw new InvalidOperationException($"{url} sends no ETag");
        var latencies = new List<double>[clients];
        long errors = 0;
        // Requests begun in the first second are sent but not timed; with 4 seconds a case,
        // clients run for about 5.
        var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        var endAt = warmUntil + Stopwatch.Frequency * seconds;
        var tasks = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            // Each client fills its own list, so adding needs no lock; the lists are read only
            // after `Task.WaitAll`.
            var mine = latencies[i] = new List<double>();
            var buffer = new byte[81920];
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Checked only between requests: one begun before the deadline runs to its end and
                // is counted.
                if (t0 >= endAt) return;
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, url);
                    if (conditional) request.Headers.IfNoneMatch.Add(etag);
                    using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                    await using var body = await reply.Content.ReadAsStreamAsync();
                    // `SendAsync` returns at the headers, so draining the body here puts the whole
                    // transfer into the latency and frees the connection for reuse.
                    while (await body.ReadAsync(buffer) > 0) { }
                    bool ok = conditional ? reply.StatusCode == HttpStatusCode.NotModified : reply.StatusCode == HttpStatusCode.OK;
                    if (!ok) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    // The client carries on after this; other exception types end it and surface
                    // from `Task.WaitAll`.
                    Interlocked.Increment(ref errors);
                }
                long t1 = Stopwatch.GetTimestamp();
                if (t0 >= warmUntil) mine.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        // Picks from the sorted samples without interpolating: for 250 samples, p99 is index
        // (int)247.5 = 247. The `Math.Min` keeps q = 1 in range.
        double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Figures(all.Length / (double)seconds, P(0.5), P(0.99), errors);
    }
}
