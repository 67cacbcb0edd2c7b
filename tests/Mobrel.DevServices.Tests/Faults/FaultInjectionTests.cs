/*
 * Sets a RouteFault on a path prefix of a running host, sends a real request and checks what the
 * client gets: a late reply, another status or body, half a body, or no response. Host and client
 * come from ServicesFixture, which xUnit shares among the tests of this class and runs one after
 * another. The fault switch is therefore shared state, emptied after each test.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Mobrel.DevServices.Faults;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Faults;

/// <summary>Faults set on a route prefix reach real clients over HTTP; other routes stay healthy.</summary>
public sealed class FaultInjectionTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private DevServicesHost Host => services.Host;

    private string QuestionsUrl => $"{Host.QuizBaseUrl}/questions/quizzes/{Host.DefaultQuizId}";

    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, and disposes it whether
    /// the case passed or failed. Without this, a fault left on /content would break the next case
    /// that fetches a bundle.
    /// </summary>
    public void Dispose() => Host.Faults.ClearAll();

    [Fact]
    public async Task A_delayed_reply_still_arrives_whole_after_the_delay()
    {
        const int delayMs = 300;
        Host.Faults.Set("/api/v1/questions", new RouteFault { DelayMs = delayMs });

        // The clock runs from before the send until the body is read and parsed, so the delay
        // falls inside it wherever the server waits.
        var clock = Stopwatch.StartNew();
        using var response = await services.Client.SendAsync(ServicesFixture.Authorized(QuestionsUrl, Host.CreateToken()));
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        clock.Stop();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Parsing succeeds only on complete JSON, so reaching this line already shows that the
        // body was not cut.
        Assert.True(json.RootElement.GetProperty("data").GetArrayLength() >= 5);
        // Lower bound only: the server waits before sending a byte, so the reply cannot come sooner.
        Assert.True(clock.ElapsedMilliseconds >= delayMs, $"reply after {clock.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData("/content", 500)]
    [InlineData("/content", 503)]
    [InlineData("/api/v1/questions", 500)]
    [InlineData("/api/v1", 503)]
    public async Task An_error_status_replaces_the_reply_on_its_route_only(string prefix, int status)
    {
        Host.Faults.Set(prefix, new RouteFault { StatusCode = status });
        // The prefix decides which address should fail and which should stay well. For "/api/v1"
        // with 503, the questions route must give 503 while the bundle gives 200; the /content
        // rows swap the two.
        var faulted = prefix.StartsWith("/content", StringComparison.Ordinal) ? Host.ContentStoreUrl + "frog-Android" : QuestionsUrl;
        var healthy = prefix.StartsWith("/content", StringComparison.Ordinal) ? QuestionsUrl : Host.ContentStoreUrl + "frog-Android";

        using var hit = await services.Client.SendAsync(ServicesFixture.Authorized(faulted, Host.CreateToken()));
        using var spared = await services.Client.SendAsync(ServicesFixture.Authorized(healthy, Host.CreateToken()));

        Assert.Equal(status, (int)hit.StatusCode);
        Assert.Equal(HttpStatusCode.OK, spared.StatusCode);
    }

    [Fact]
    public async Task A_truncated_bundle_announces_its_full_length_sends_half_and_fails_to_read()
    {
        Host.Faults.Set("/content", new RouteFault { TruncateBody = true });

        // ResponseHeadersRead returns as soon as the headers are in. The default option buffers
        // the body first, so the call itself would throw and neither status nor length could be
        // checked.
        using var response = await services.Client.GetAsync(Host.ContentStoreUrl + "frog-Android", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(services.BundleBytes.Length, response.Content.Headers.ContentLength);

        // Lives outside the delegate so that the bytes copied before the failure can still be
        // compared afterwards.
        var received = new MemoryStream();
        var error = await Record.ExceptionAsync(async () =>
        {
            await using var body = await response.Content.ReadAsStreamAsync();
            await body.CopyToAsync(received);
        });

        Assert.True(error is HttpRequestException or IOException, $"got {error?.GetType().Name ?? "no error"}");
        // Exactly the first half must arrive, rounded down by integer division: a bundle of 1,001
        // bytes would give 500.
        Assert.Equal(services.BundleBytes.AsSpan(0, services.BundleBytes.Length / 2).ToArray(), received.ToArray());
    }

    [Fact]
    public async Task A_truncated_quiz_reply_fails_to_read()
    {
        Host.Faults.Set("/api/v1/questions", new RouteFault { TruncateBody = true });

        // The send stays inside the recorded delegate because, with the default completion option,
        // it buffers the body and may itself be what throws.
        var error = await Record.ExceptionAsync(async () =>
        {
            using var response = await services.Client.SendAsync(ServicesFixture.Authorized(QuestionsUrl, Host.CreateToken()));
            await response.Content.ReadAsStringAsync();
        });

        Assert.True(error is HttpRequestException or IOException, $"got {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public async Task A_truncated_error_status_keeps_its_status_and_fails_to_read()
    {
        // Both settings apply together: the client sees 503 rather than 200, and the body still
        // breaks off. Reading only the headers first keeps the two checks apart.
        Host.Faults.Set("/content", new RouteFault { StatusCode = 503, TruncateBody = true });

        using var response = await services.Client.GetAsync(Host.ContentStoreUrl + "frog-Android", HttpCompletionOption.ResponseHeadersRead);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        var error = await Record.ExceptionAsync(() => response.Content.ReadAsByteArrayAsync());
        Assert.True(error is HttpRequestException or IOException, $"got {error?.GetType().Name ?? "no error"}");
    }

    [Theory]
    [InlineData("/content")]
    [InlineData("/api/v1/answers")]
    public async Task A_dropped_connection_gives_no_response_at_all(string prefix)
    {
        Host.Faults.Set(prefix, new RouteFault { DropConnection = true });
        // The random question id need not exist: the connection is dropped before any answer, so
        // no 404 is seen.
        var url = prefix == "/content"
            ? Host.ContentStoreUrl + "frog-Android"
            : $"{Host.QuizBaseUrl}/answers/quizzes/{Host.DefaultQuizId}/questions/{Guid.NewGuid()}";

        await Assert.ThrowsAsync<HttpRequestException>(() => services.Client.SendAsync(ServicesFixture.Authorized(url, Host.CreateToken())));
    }

    [Fact]
    public async Task Clearing_a_fault_brings_the_route_back()
    {
        Host.Faults.Set("/content", new RouteFault { DropConnection = true });
        await Assert.ThrowsAsync<HttpRequestException>(() => services.Client.GetAsync(Host.ContentStoreUrl + "frog-Android"));

        // Clear returns true because a fault was set on exactly this prefix.
        Assert.True(Host.Faults.Clear("/content"));
        using var response = await services.Client.GetAsync(Host.ContentStoreUrl + "frog-Android");

        Assert.Equal(services.BundleBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_longest_matching_prefix_decides()
    {
        // Both prefixes cover the answers path, and the longer one gives 503; the questions path
        // matches only /api and gives 500. Neither request carries a token, so the faults also
        // take effect ahead of the 401 that would otherwise come.
        Host.Faults.Set("/api", new RouteFault { StatusCode = 500 });
        Host.Faults.Set("/api/v1/answers", new RouteFault { StatusCode = 503 });

        using var questions = await services.Client.GetAsync(QuestionsUrl);
        using var answers = await services.Client.GetAsync($"{Host.QuizBaseUrl}/answers/quizzes/{Host.DefaultQuizId}/questions/x");

        Assert.Equal(HttpStatusCode.InternalServerError, questions.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answers.StatusCode);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.OK)]
    [InlineData(401, HttpStatusCode.Unauthorized)]
    public async Task A_replacement_body_is_sent_as_json_with_its_status_on_one_path_only(int? status, HttpStatusCode expected)
    {
        const string body = """{"DATA":[{"ID":"q0","score":null}]}""";
        // The fault is set on a full path, so it covers this one question and leaves the questions
        // route alone. The id q0 need not be known to the host.
        var path = $"/api/v1/answers/quizzes/{Host.DefaultQuizId}/questions/q0";
        Host.Faults.Set(path, new RouteFault { Body = body, StatusCode = status });

        // No token at all: the replacement stands in for the whole route, its check included.
        using var hit = await services.Client.GetAsync(Host.BaseUrl + path);
        using var sibling = await services.Client.SendAsync(ServicesFixture.Authorized(QuestionsUrl, Host.CreateToken()));

        // A body without a status goes out as 200; with 401 set, the same body goes out under that
        // status.
        Assert.Equal(expected, hit.StatusCode);
        Assert.Equal("application/json", hit.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body, await hit.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, sibling.StatusCode);
        Assert.NotEqual(body, await sibling.Content.ReadAsStringAsync());
    }
}
