/*
 * Checks conditional and partial GETs over HTTP against the one host that ServicesFixture starts
 * for the class. Each test sends its own requests through the shared client, taking validators
 * from a first reply where it needs them. Bodies are compared with BundleBytes, the 70,000 bytes
 * the fixture wrote to disk as frog-Android.
 */
using System.Net;
using System.Net.Http.Headers;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Stores;

/// <summary>
/// The stores give each file its validators and honour them, so a client that kept a bundle pays a 304 instead of
/// the body, and one that lost half a body can ask for the rest.
/// </summary>
public sealed class StoreValidatorTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Theory]
    [InlineData("/content/frog-Android")]
    [InlineData("/coloring/page1-Android")]
    public async Task A_file_comes_with_an_etag_and_last_modified_and_asks_to_be_revalidated(string path)
    {
        using var response = await services.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);
        // Single fails on a missing header as well as on a second value.
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        // NoCache lets a client keep its copy but makes it ask before reuse; without a
        // Cache-Control header the value is null, which fails too.
        Assert.True(response.Headers.CacheControl?.NoCache);
    }

    [Fact]
    public async Task A_matching_etag_or_a_date_not_before_the_file_answers_304_without_a_body()
    {
        using var first = await services.Client.GetAsync("/content/frog-Android");
        var etag = first.Headers.ETag!;
        var lastModified = first.Content.Headers.LastModified!.Value;

        using var byTag = new HttpRequestMessage(HttpMethod.Get, "/content/frog-Android");
        byTag.Headers.IfNoneMatch.Add(etag);
        using var tagReply = await services.Client.SendAsync(byTag);
        Assert.Equal(HttpStatusCode.NotModified, tagReply.StatusCode);
        Assert.Empty(await tagReply.Content.ReadAsByteArrayAsync());
        Assert.Equal(etag, tagReply.Headers.ETag);

        using var byDate = new HttpRequestMessage(HttpMethod.Get, "/content/frog-Android");
        // HTTP dates carry whole seconds, and the file's own date sent back counts as unchanged.
        byDate.Headers.IfModifiedSince = lastModified;
        using var dateReply = await services.Client.SendAsync(byDate);
        Assert.Equal(HttpStatusCode.NotModified, dateReply.StatusCode);

        // Another tag (the file changed since) sends the whole file again.
        using var other = new HttpRequestMessage(HttpMethod.Get, "/content/frog-Android");
        // The quotes are part of the tag: the constructor throws without them.
        other.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"something-else\""));
        using var otherReply = await services.Client.SendAsync(other);
        Assert.Equal(HttpStatusCode.OK, otherReply.StatusCode);
        Assert.Equal(services.BundleBytes, await otherReply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_request_answers_206_with_just_those_bytes()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/frog-Android");
        // Both ends are inclusive, so this asks for 1,000 bytes; the C# range below excludes its
        // end, hence 2000.
        request.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var response = await services.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(services.BundleBytes[1000..2000], await response.Content.ReadAsByteArrayAsync());
        // Content-Range's length is the whole file's, 70,000, not that of the part sent.
        Assert.Equal(services.BundleBytes.Length, response.Content.Headers.ContentRange?.Length);
    }
}
