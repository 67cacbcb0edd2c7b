/*
 * Checks QuizTokenSigner by making tokens with Create and judging them with Validate at chosen
 * instants. Both calls take the current time as an argument, so no test depends on the real clock.
 * The tests share the fixed instant Now and the key text; xUnit builds a new instance of the class
 * for each test case, and with it a new signer. Where a test needs a header or payload that Create
 * does not produce, it signs the token by hand with the same key.
 */
using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Mobrel.DevServices.Tokens;

namespace Mobrel.DevServices.Tests.Tokens;

public sealed class QuizTokenSignerTests
{
    /// <summary>
    /// A whole second in UTC, so comparing it with the iat and exp claims, which count whole Unix
    /// seconds, loses nothing to rounding.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 14, 9, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// The hand-signed tokens further down repeat this 32-byte key text. If the two differ, those
    /// cases end in BadSignature instead of the result they test.
    /// </summary>
    private readonly QuizTokenSigner signer = new(Encoding.UTF8.GetBytes("a test key that is long enough!!"));

    [Fact]
    public void A_token_is_three_base64url_segments_of_an_hs256_header_and_an_expiring_payload()
    {
        var token = signer.Create(TimeSpan.FromMinutes(90), Now);

        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        // The pattern has no '+', '/' or '=', so plain base64 or padding fails here, and so does
        // an empty segment.
        Assert.All(parts, p => Assert.Matches("^[A-Za-z0-9_-]+$", p));
        using var header = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[0]));
        using var payload = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
        Assert.Equal("HS256", header.RootElement.GetProperty("alg").GetString());
        Assert.Equal(Now.ToUnixTimeSeconds(), payload.RootElement.GetProperty("iat").GetInt64());
        Assert.Equal(Now.AddMinutes(90).ToUnixTimeSeconds(), payload.RootElement.GetProperty("exp").GetInt64());
        // An HMAC-SHA256 signature is 32 bytes whatever the length of the input.
        Assert.Equal(32, Base64Url.DecodeFromChars(parts[2]).Length);
    }

    // The clock skew of five seconds stretches both ends of the lifetime.
    [Theory]
    [InlineData(0, TokenCheck.Valid)]
    [InlineData(59, TokenCheck.Valid)]
    [InlineData(64, TokenCheck.Valid)]
    [InlineData(65, TokenCheck.Expired)]
    [InlineData(3600, TokenCheck.Expired)]
    [InlineData(-5, TokenCheck.Valid)]
    [InlineData(-6, TokenCheck.Expired)]
    public void A_token_is_valid_from_its_issue_until_its_expiry(int secondsLater, TokenCheck expected)
    {
        // The token expires at Now + 60 s. With the skew, 64 s passes and 65 s does not, so the
        // late end is exclusive; 5 s early passes and 6 s early does not, so the early end is
        // inclusive. Too early is also reported as Expired.
        var token = signer.Create(TimeSpan.FromSeconds(60), Now);
        Assert.Equal(expected, signer.Validate(token, Now.AddSeconds(secondsLater)));
    }

    /// <summary>
    /// Create accepts the negative lifetime without throwing. The expiry lies five minutes before
    /// Now, well past the skew.
    /// </summary>
    [Fact]
    public void A_negative_lifetime_makes_an_expired_token() =>
        Assert.Equal(TokenCheck.Expired, signer.Validate(signer.Create(TimeSpan.FromMinutes(-5), Now), Now));

    [Fact]
    public void A_token_of_another_key_or_with_a_changed_payload_has_a_bad_signature()
    {
        var other = new QuizTokenSigner(QuizTokenSigner.NewKey()).Create(TimeSpan.FromHours(1), Now);
        var mine = signer.Create(TimeSpan.FromHours(1), Now).Split('.');
        // Same key as mine but a later expiry, so its payload differs. Putting that payload
        // between the header and signature of mine leaves a signature made over other text.
        var longer = signer.Create(TimeSpan.FromDays(365), Now).Split('.');

        Assert.Equal(TokenCheck.BadSignature, signer.Validate(other, Now));
        Assert.Equal(TokenCheck.BadSignature, signer.Validate($"{mine[0]}.{longer[1]}.{mine[2]}", Now));
    }

    /// <summary>
    /// Only null and empty text count as Missing. The last three rows have three non-empty segments
    /// and still give Malformed rather than BadSignature.
    /// </summary>
    [Theory]
    [InlineData(null, TokenCheck.Missing)]
    [InlineData("", TokenCheck.Missing)]
    [InlineData("abc", TokenCheck.Malformed)]
    [InlineData("a.b", TokenCheck.Malformed)]
    [InlineData("a..c", TokenCheck.Malformed)]
    [InlineData("a.b.c.d", TokenCheck.Malformed)]
    [InlineData("%%%.%%%.%%%", TokenCheck.Malformed)]
    [InlineData("e30.e30.AAAA", TokenCheck.Malformed)]
    [InlineData("W10.W10.AAAA", TokenCheck.Malformed)]
    [InlineData("bm90IGpzb24.e30.AAAA", TokenCheck.Malformed)]
    public void Garbage_is_refused_without_throwing(string? token, TokenCheck expected) =>
        Assert.Equal(expected, signer.Validate(token, Now));

    /// <summary>
    /// Each token here carries a correct signature, so the result depends on header and payload
    /// alone. A start time far after Now gives Expired. With both issuer and audience absent the
    /// answer is WrongAudience, so the audience is reported ahead of the issuer. The valid row has
    /// no iat, so that claim is not required.
    /// </summary>
    [Theory]
    [InlineData("""{"alg":"none","typ":"JWT"}""", """{"exp":9999999999}""", TokenCheck.Malformed)]
    [InlineData("""{"alg":"HS512","typ":"JWT"}""", """{"exp":9999999999}""", TokenCheck.Malformed)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"sub":"x"}""", TokenCheck.Malformed)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":"tomorrow"}""", TokenCheck.Malformed)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """[1,2]""", TokenCheck.Malformed)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999,"nbf":9999999990,"iss":"mobrel-devservices","aud":"mobrel-quiz"}""", TokenCheck.Expired)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999,"iss":"mobrel-devservices","aud":"mobrel-quiz"}""", TokenCheck.Valid)]
    // Signed with the service's own key, yet not issued by it or not for the quiz service.
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999}""", TokenCheck.WrongAudience)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999,"aud":"mobrel-quiz"}""", TokenCheck.WrongIssuer)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999,"iss":"someone-else","aud":"mobrel-quiz"}""", TokenCheck.WrongIssuer)]
    [InlineData("""{"alg":"HS256","typ":"JWT"}""", """{"exp":9999999999,"iss":"mobrel-devservices","aud":"another-service"}""", TokenCheck.WrongAudience)]
    public void Correctly_signed_tokens_still_need_hs256_and_a_numeric_expiry(string header, string payload, TokenCheck expected)
    {
        var key = Encoding.UTF8.GetBytes("a test key that is long enough!!");
        // The signature covers the two encoded segments and the dot between them, not the raw
        // JSON.
        var input = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(header)) + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload));
        var signature = System.Security.Cryptography.HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(input));

        Assert.Equal(expected, signer.Validate(input + "." + Base64Url.EncodeToString(signature), Now));
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException; a derived type such as ArgumentNullException
    /// would fail the test.
    /// </summary>
    [Fact]
    public void An_empty_key_is_refused() =>
        Assert.Throws<ArgumentException>(() => new QuizTokenSigner(ReadOnlySpan<byte>.Empty));
}
