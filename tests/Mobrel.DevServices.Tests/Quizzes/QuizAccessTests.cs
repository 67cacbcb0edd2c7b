/*
 * Sends requests with good and bad Authorization headers to the questions and answers routes of
 * the fixture's host. A case is named by a string: AuthorizationFor turns it into a header value,
 * while RouteUrls supplies addresses that exist, asking the host for a real question id through
 * FirstQuestionId. With real addresses a 401 can only come from the token, and with a fresh token
 * a 404 can only come from the identifiers.
 */
using System.Buffers.Text;
using System.Net;
using System.Text;
using Mobrel.DevServices.Tests.Support;
using Mobrel.DevServices.Tokens;

namespace Mobrel.DevServices.Tests.Quizzes;

/// <summary>Bearer tokens guard both quiz routes; unknown identifiers answer 404 only to a caller with a token.</summary>
public sealed class QuizAccessTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    /// <summary>
    /// Each name must have an arm in AuthorizationFor, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> RefusedTokens() =>
        ["no header", "empty bearer", "basic scheme", "one segment", "garbage segments", "other key", "expired", "payload swapped", "alg none"];

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task Both_routes_answer_401_to_a_missing_malformed_badly_signed_or_expired_token(string kind)
    {
        foreach (var url in await RouteUrls())
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            var header = AuthorizationFor(kind);
            // Null means the header is left out altogether. Other values are added without
            // validation, so that malformed ones such as "Bearer " with nothing after it go out as
            // written.
            if (header is not null)
                request.Headers.TryAddWithoutValidation("Authorization", header);

            using var response = await services.Client.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            // Looks for the scheme among the challenges, as a 401 reply has to name one the caller
            // can use.
            Assert.Contains(response.Headers.WwwAuthenticate, h => h.Scheme == "Bearer");
        }
    }

    [Fact]
    public async Task Both_routes_answer_200_to_a_fresh_token()
    {
        var token = services.Host.CreateToken();
        foreach (var url in await RouteUrls())
        {
            using var response = await services.Client.SendAsync(ServicesFixture.Authorized(url, token));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    [Theory]
    [InlineData("questions of an unknown quiz")]
    [InlineData("answers of an unknown quiz")]
    [InlineData("answers of an unknown question")]
    [InlineData("answers of a question of another quiz")]
    public async Task Unknown_identifiers_answer_404(string kind)
    {
        var host = services.Host;
        var unknown = Guid.NewGuid().ToString();
        var defaultQuiz = host.DefaultQuizId;
        // Needs a host with at least two quizzes; with one, the index would throw.
        var otherQuiz = host.QuizIds[1];
        // A question that really exists, but in the other quiz. Asking for it under the default
        // quiz must give 404, which shows that the quiz in the address counts and not the question
        // id alone.
        var otherQuestion = await FirstQuestionId(otherQuiz);
        var url = kind switch
        {
            "questions of an unknown quiz" => $"{host.QuizBaseUrl}/questions/quizzes/{unknown}",
            "answers of an unknown quiz" => $"{host.QuizBaseUrl}/answers/quizzes/{unknown}/questions/{otherQuestion}",
            "answers of an unknown question" => $"{host.QuizBaseUrl}/answers/quizzes/{defaultQuiz}/questions/{unknown}",
            "answers of a question of another quiz" => $"{host.QuizBaseUrl}/answers/quizzes/{defaultQuiz}/questions/{otherQuestion}",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        using var response = await services.Client.SendAsync(ServicesFixture.Authorized(url, host.CreateToken()));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task An_unknown_identifier_without_a_token_answers_401_not_404()
    {
        // The token is checked before the quiz is looked up, so a caller without one cannot tell
        // known identifiers from unknown ones.
        using var response = await services.Client.GetAsync($"{services.Host.QuizBaseUrl}/questions/quizzes/{Guid.NewGuid()}");
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    private string? AuthorizationFor(string kind)
    {
        // Several cases start from a valid token, split into header, payload and signature, and
        // spoil one aspect of it.
        var valid = services.Host.CreateToken();
        var parts = valid.Split('.');
        // "Other key" has a good lifetime but the wrong signature, and "expired" the right key but
        // a lifetime that ended a minute ago, so each tests one check. "Alg none" keeps the valid
        // payload under a header that claims no algorithm, with a filler signature.
        return kind switch
        {
            "no header" => null,
            "empty bearer" => "Bearer ",
            "basic scheme" => "Basic " + Convert.ToBase64String("student:secret"u8),
            "one segment" => "Bearer " + parts[0],
            "garbage segments" => "Bearer not.a.token",
            "other key" => "Bearer " + new QuizTokenSigner(QuizTokenSigner.NewKey()).Create(TimeSpan.FromHours(1)),
            "expired" => "Bearer " + services.Host.CreateToken(TimeSpan.FromMinutes(-1)),
            // A real header and signature with a payload of another (longer-lived) token of another key.
            "payload swapped" => $"Bearer {parts[0]}.{new QuizTokenSigner(QuizTokenSigner.NewKey()).Create(TimeSpan.FromDays(30)).Split('.')[1]}.{parts[2]}",
            "alg none" => $"Bearer {Base64Url.EncodeToString("""{"alg":"none","typ":"JWT"}"""u8)}.{parts[1]}.{Base64Url.EncodeToString(Encoding.UTF8.GetBytes("x"))}",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Building the second address costs a request, because the question id is read from the host,
    /// so the questions route must already work with a valid token.
    /// </summary>
    private async Task<string[]> RouteUrls()
    {
        var quizId = services.Host.DefaultQuizId;
        return
        [
            $"{services.Host.QuizBaseUrl}/questions/quizzes/{quizId}",
            $"{services.Host.QuizBaseUrl}/answers/quizzes/{quizId}/questions/{await FirstQuestionId(quizId)}",
        ];
    }

    private async Task<string> FirstQuestionId(string quizId)
    {
        using var response = await services.Client.SendAsync(
            ServicesFixture.Authorized($"{services.Host.QuizBaseUrl}/questions/quizzes/{quizId}", services.Host.CreateToken()));
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Takes the id of the first entry under data. An empty list or a reply of another shape
        // throws here, so the test fails before its own assertions.
        return json.RootElement.GetProperty("data")[0].GetProperty("id").GetString()!;
    }
}
