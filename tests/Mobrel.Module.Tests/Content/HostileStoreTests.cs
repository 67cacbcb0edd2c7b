/*
 * Sends the downloader malformed, oversized, misleading and very slow replies and checks that each
 * ends in the failure callback, with a precise log line and no model. A HostileStore runs the
 * reply handler a test gives it, and a ContentRig downloads from it through the same API as the
 * ordinary tests. The large inputs are built lazily and kept, so their cost is paid once. One test
 * compares memory use, which is why the class runs in the MeasuredCollection.
 */
using System.IO.Compression;
using System.Net;
using Mobrel.Engine.Content;

namespace Mobrel.Module.Tests.Content;

/// <summary>What a hostile store can send for a bundle: each refusal is logged with its reason and the app stays small.</summary>
[Collection(MeasuredCollection.Name)]
public sealed class HostileStoreTests
{
    private static byte[] Gzip(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The gzip stream writes its last block and trailer when it is disposed, so it must be
        // closed before the buffer is copied.
        using (var gz = new GZipStream(buffer, CompressionLevel.SmallestSize)) gz.Write(data);
        return buffer.ToArray();
    }

    private static readonly Lazy<byte[]> GzippedZeros = new(() => Gzip(new byte[128 * 1024 * 1024]));

    [Fact]
    public void TheDownloadSendsNoAcceptEncodingAndNeverInflatesAReplyMarkedAsCompressed()
    {
        var packed = GzippedZeros.Value; // 128 MiB of zeros in about 130 KB
        using var hostile = new HostileStore(ctx => HostileStore.Send(ctx, packed, ("Content-Encoding", "gzip")));
        var rig = new ContentRig(hostile.Url);
        GC.Collect();
        // Taken after the packed data and the rig exist and after a full collection, so that
        // neither they nor the 128 MiB source array count as growth.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        rig.Fetch("bomb");
        rig.Until(() => rig.Failures > 0);

        var headers = Assert.Single(hostile.Requests);
        Assert.Null(headers["Accept-Encoding"]);
        Assert.Null(headers["Cache-Control"]); // API sends no extra header at all
        // The reader is given the gzip bytes as they came, and those are no zip archive. Had they
        // been inflated first, the memory check below would be at stake.
        Assert.Contains("Not a valid asset bundle: the data is not a zip archive", rig.Log);
        Assert.Empty(rig.Arrived);
        // Inflated, the reply would have been 128 MiB in memory at once.
        long peakGrowth = GC.GetTotalMemory(false) - before;
        // Read without forcing a collection, so garbage not yet collected counts too. The limit is
        // a quarter of the inflated size and far above the 130 KB sent.
        Assert.True(peakGrowth < 32L * 1024 * 1024, $"grew by {peakGrowth} bytes");
    }

    /// <summary>
    /// Each row holds a label, the reply and the full log line expected. The last row puts a line
    /// break in an entry name; the log must show it as "?", so that the name cannot start a line of
    /// its own.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerContext, Task>, string> Refusals => new()
    {
        {
            "corrupt gzip",
            ctx => HostileStore.Send(ctx, [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 0xde, 0xad, 0xbe, 0xef], ("Content-Encoding", "gzip")),
            "Not a valid asset bundle: the data is not a zip archive"
        },
        {
            "a Content-Length of 1 TB",
            ctx =>
            {
                // 1L << 40 is 1,099,511,627,776 bytes. Only 16 are sent before the connection is
                // cut, so the refusal has to come from the announced length.
                ctx.Response.ContentLength64 = 1L << 40;
                ctx.Response.OutputStream.Write(new byte[16]);
                ctx.Response.Abort();
                return Task.CompletedTask;
            },
            $"Not a valid asset bundle: the reply of {1L << 40} bytes is larger than the allowed {Engine.Web.BundleDownloadHandler.MaxBodyBytes}"
        },
        {
            "an archive that unpacks past the limit",
            ctx => HostileStore.Send(ctx, BombArchive()),
            $"Not a valid asset bundle: the archive unpacks to more than {ContentBundle.MaxUnpackedBytes / (1024 * 1024)} MiB"
        },
        {
            "an entry that steps out of its folder",
            ctx => HostileStore.Send(ctx, Archive(("../../etc/passwd", [1, 2, 3]))),
            "Not a valid asset bundle: entry '../../etc/passwd' steps out of its folder, which leaves the bundle"
        },
        {
            "an entry name that forges a log line",
            ctx => HostileStore.Send(ctx, Archive(("a\n[ERROR] Network error", [1]))),
            "Not a valid asset bundle: entry 'a?[ERROR] Network error' has a control character in its name"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EachRefusalIsLoggedWithItsReasonAfterTheFixedWords(string what, Func<HttpListenerContext, Task> reply, string expected)
    {
        using var hostile = new HostileStore(reply);
        var rig = new ContentRig(hostile.Url);
        rig.Fetch("item");
        rig.Until(() => rig.Failures > 0);

        // Contains compares whole messages, so the reason must match to the letter; the label only
        // serves the failure text.
        Assert.True(rig.Log.Contains(expected), $"{what}: {string.Join(" | ", rig.Log)}");
        // This also compares whole messages, so the entry name that quotes "Network error" inside
        // a longer line does not trip it.
        Assert.DoesNotContain("Network error", rig.Log);
        Assert.Empty(rig.Arrived);
    }

    [Fact]
    public void AStoreSendingAByteASecondIsGivenUpOnAfterTheTimeLimitWithANetworkErrorThatSaysSo()
    {
        // Bytes keep arriving, one a second out of 1000 announced, so a limit on idle time would
        // not end this; the limit has to cover the whole download.
        using var hostile = new HostileStore(ctx => HostileStore.Trickle(ctx, seconds: 30));
        var rig = new ContentRig(hostile.Url);
        rig.Api.downloadTimeoutSeconds = 1.5f;
        var started = DateTime.UtcNow;

        rig.Fetch("slow");
        rig.Until(() => rig.Failures > 0);

        Assert.Contains("Network error: the bundle did not arrive within 1.5 s, so its download was stopped", rig.Log);
        // Given up on near its limit, not after the store's thirty seconds.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15));
        Assert.Empty(rig.Arrived);
    }

    /// <summary>
    /// Writes entry names just as given, including ones that climb out of a folder or hold a line
    /// break. The archive's directory is written on dispose, so the buffer is read after that
    /// block, and leaveOpen keeps the stream usable.
    /// </summary>
    internal static byte[] Archive(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Disposed on each pass, because an archive in Create mode allows only one entry
                // to be open for writing at a time.
                using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The text file alone is 4096 bytes over the unpacking limit. Being all zeros it packs very
    /// small, so the reply itself stays short and only unpacking reveals the size.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(() => Archive(
        ("bundle.json", """{"format":"mobrel-bundle","version":1,"platform":"Android","assets":[{"name":"m","kind":"text","files":{"text":"big.txt"}}]}"""u8.ToArray()),
        ("big.txt", new byte[ContentBundle.MaxUnpackedBytes + 4096])));

    internal static byte[] BombArchive() => Bomb.Value;
}
