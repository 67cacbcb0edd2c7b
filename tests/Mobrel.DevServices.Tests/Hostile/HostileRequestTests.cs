/*
 * Runs a host on a temporary folder with one small bundle, a signing key the tests know and a
 * logger that captures its lines, then sends it overlong names and handmade tokens. B64 and Sign
 * build the tokens, so claims and algorithm can vary while the key stays right. xUnit calls
 * InitializeAsync before and DisposeAsync after each test case, so each has its own host, folder
 * and log.
 */
using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Hostile;

/// <summary>Requests a hostile caller sends the dev services: names they cannot serve and tokens they must refuse.</summary>
public sealed class HostileRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Given to the host and also used to sign here, so a refusal in these tests cannot come from a
    /// wrong key.
    /// </summary>
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("a signing key known to this test only!!");
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-hostile-").FullName;
    private readonly CapturingLoggerProvider logs = new();
    private DevServicesHost host = null!;
    private HttpClient client = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        File.WriteAllBytes(Path.Combine(folder, "bundles", "frog-Android"), [1, 2, 3]);
        host = await DevServicesHost.StartAsync(new DevServicesOptions
        {
            ContentRoot = folder,
            SigningKey = Key,
            ConfigureLogging = l => l.AddProvider(logs),
        });
        client = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        // The host is stopped before the folder it was given as content root is deleted.
        client.Dispose();
        await host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// 256 is the first length past the 255 bytes that the test below still expects to be looked
    /// up; the others lie further out.
    /// </summary>
    [Theory]
    [InlineData(256)]
    [InlineData(300)]
    [InlineData(5000)]
    public async Task A_name_too_long_for_the_file_system_answers_400_and_the_log_shows_neither_path_nor_name(int length)
    {
        var name = new string('n', length);
        using var response = await client.GetAsync(host.ContentStoreUrl + name);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain(logs.Lines, l => l.Contains(folder, StringComparison.Ordinal));
        // Looks for the first 200 characters only, so a name that was shortened before logging is
        // found too. The shortest name has 256 characters, so the slice stays in range.
        Assert.DoesNotContain(logs.Lines, l => l.Contains(name[..200], StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_name_of_255_bytes_is_still_looked_up_and_just_not_found()
    {
        // Each n is one byte in UTF-8, so this is exactly 255 bytes: the answer is 404 where one
        // more byte gives 400.
        using var response = await client.GetAsync(host.ContentStoreUrl + new string('n', 255));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Apart from the first row, which lacks both issuer and audience, each row departs in one
    /// point from the claims accepted in the test further down. The exp claim counts seconds since
    /// the Unix epoch, so 9999999999 lies far ahead and 1000000000 long past.
    /// </summary>
    public static TheoryData<string, string> ForeignTokens => new()
    {
        { "no issuer or audience", """{"sub":"x","exp":9999999999}""" },
        { "another issuer", """{"iss":"someone-else","aud":"mobrel-quiz","exp":9999999999}""" },
        { "another audience", """{"iss":"mobrel-devservices","aud":"another-service","exp":9999999999}""" },
        { "no expiry", """{"iss":"mobrel-devservices","aud":"mobrel-quiz"}""" },
        { "a lifetime long over", """{"iss":"mobrel-devservices","aud":"mobrel-quiz","exp":1000000000}""" },
    };

    [Theory]
    [MemberData(nameof(ForeignTokens))]
    public async Task A_token_signed_with_the_right_key_but_not_for_this_service_answers_401_Bearer(string what, string claims)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{host.QuizBaseUrl}/questions/quizzes/{host.DefaultQuizId}");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Sign("""{"alg":"HS256","typ":"JWT"}""", claims));

        using var response = await client.SendAsync(request);

        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{what}: {(int)response.StatusCode}");
        // Single demands exactly one challenge, and the comparison demands the bare scheme,
        // without parameters that tell why the token was refused.
        Assert.Equal("Bearer", Assert.Single(response.Headers.WwwAuthenticate).ToString());
        Assert.Contains("\"success\":false", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_token_the_service_issued_is_accepted_and_one_of_another_algorithm_with_the_same_key_is_not()
    {
        using (var ok = new HttpRequestMessage(HttpMethod.Get, $"{host.QuizBaseUrl}/questions/quizzes/{host.DefaultQuizId}"))
        {
            // This token is built here, not fetched from the host. Its acceptance shows that Sign
            // yields valid tokens, so the refusals in the theory above come from the claims.
            ok.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Sign("""{"alg":"HS256","typ":"JWT"}""", """{"iss":"mobrel-devservices","aud":"mobrel-quiz","exp":9999999999}"""));
            using var response = await client.SendAsync(ok);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        using var other = new HttpRequestMessage(HttpMethod.Get, $"{host.QuizBaseUrl}/questions/quizzes/{host.DefaultQuizId}");
        var claims = """{"iss":"mobrel-devservices","aud":"mobrel-quiz","exp":9999999999}""";
        // The claims are the accepted ones and the HMAC-SHA512 signature is correct for the same
        // key, so only the algorithm can cause the refusal. Sign cannot be used, as it computes
        // HMAC-SHA256 whatever the header says.
        var input = B64("""{"alg":"HS512","typ":"JWT"}""") + "." + B64(claims);
        other.Headers.TryAddWithoutValidation("Authorization", $"Bearer {input}.{Base64Url.EncodeToString(HMACSHA512.HashData(Key, Encoding.UTF8.GetBytes(input)))}");
        using var refused = await client.SendAsync(other);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        // The refusal is logged by its reason; the token is not.
        Assert.Contains(logs.Lines, l => l.Contains("Quiz request refused: token", StringComparison.Ordinal));
        // The input is the token without its signature, so a line holding the whole token would
        // contain it as well.
        Assert.DoesNotContain(logs.Lines, l => l.Contains(input, StringComparison.Ordinal));
    }

    private static string B64(string json) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Follows the JWT compact form: the signature covers the encoded header and claims joined by a
    /// dot, not the raw JSON. Signing the JSON itself would make every token invalid and the claim
    /// tests would pass for the wrong reason.
    /// </summary>
    private static string Sign(string header, string claims)
    {
        var input = B64(header) + "." + B64(claims);
        return input + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(input)));
    }
}
