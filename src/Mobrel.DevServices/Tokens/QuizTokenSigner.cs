using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Mobrel.DevServices.Tokens;

/// <summary>
/// Makes the quiz service's bearer tokens (compact signed web tokens with HMAC-SHA256, "HS256") and says what the
/// service accepts: the JWT bearer handler checks them with <see cref="ValidationParameters"/>.
/// </summary>
public sealed class QuizTokenSigner
{
    /// <summary>The issuer every token names.</summary>
    public const string Issuer = "mobrel-devservices";

    /// <summary>The audience every token names.</summary>
    public const string Audience = "mobrel-quiz";

    /// <summary>Clock difference tolerated at the ends of a token's lifetime: issuer and service share a machine.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromSeconds(5);
    private readonly byte[] key;

    /// <summary>Creates a signer for <paramref name="key"/>, which must not be empty.</summary>
    public QuizTokenSigner(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
            throw new ArgumentException("The signing key must not be empty.", nameof(key));
        this.key = key.ToArray();
    }

    /// <summary>A fresh random 256-bit signing key.</summary>
    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(32);

    /// <summary>A token valid from <paramref name="now"/> (default: the current time) for <paramref name="lifetime"/>; a negative lifetime gives an already expired token.</summary>
    public string Create(TimeSpan lifetime, DateTimeOffset? now = null)
    {
        var issuedAt = (now ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds();
        var expires = issuedAt + (long)Math.Floor(lifetime.TotalSeconds);

        var header = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);
        var payload = Base64Url.EncodeToString(Payload(issuedAt, expires));
        var signingInput = header + "." + payload;
        return signingInput + "." + Base64Url.EncodeToString(Sign(signingInput));
    }

    /// <summary>
    /// What the service accepts, for the JWT bearer handler and for <see cref="Validate"/> alike: HS256 only, signed
    /// with this key, from this issuer for this audience, with an expiry, inside its lifetime give or take
    /// <see cref="ClockSkew"/>.
    /// </summary>
    public TokenValidationParameters ValidationParameters(TimeProvider? clock = null) => new()
    {
        // The library's own lifetime check reads the system clock; a given clock (a check "as of" a time) gets the
        // same rule against its own time.
        LifetimeValidator = clock is null ? null : (notBefore, expires, _, _) => WithinLifetime(notBefore, expires, clock.GetUtcNow().UtcDateTime),
        ValidIssuer = Issuer,
        ValidAudience = Audience,
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        ValidateIssuerSigningKey = true,
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        IssuerSigningKey = new SymmetricSecurityKey(key),
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ClockSkew = ClockSkew,
    };

    /// <summary>Checks <paramref name="token"/> at time <paramref name="now"/> as the quiz routes do. Never throws for any input.</summary>
    public TokenCheck Validate(string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token))
            return TokenCheck.Missing;
        try
        {
            var result = new JsonWebTokenHandler().ValidateTokenAsync(token, ValidationParameters(new FixedClock(now))).GetAwaiter().GetResult();
            if (result.IsValid) return TokenCheck.Valid;
            // A token that is not HS256 at all is malformed for this service, whichever check refused it first.
            return new JsonWebToken(token).Alg == SecurityAlgorithms.HmacSha256 ? Classify(result.Exception) : TokenCheck.Malformed;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or System.Text.Json.JsonException or InvalidOperationException or SecurityTokenException)
        {
            return TokenCheck.Malformed;
        }
    }

    /// <summary>Why the handler refused a token, in the service's own words (never the token itself).</summary>
    public static TokenCheck Classify(Exception? refusal) => refusal switch
    {
        SecurityTokenExpiredException or SecurityTokenNotYetValidException or SecurityTokenInvalidLifetimeException => TokenCheck.Expired,
        SecurityTokenInvalidIssuerException => TokenCheck.WrongIssuer,
        SecurityTokenInvalidAudienceException => TokenCheck.WrongAudience,
        SecurityTokenInvalidAlgorithmException or SecurityTokenNoExpirationException => TokenCheck.Malformed,
        SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException => TokenCheck.BadSignature,
        _ => TokenCheck.Malformed,
    };

    private static bool WithinLifetime(DateTime? notBefore, DateTime? expires, DateTime now)
    {
        if (expires is not { } end) throw new SecurityTokenNoExpirationException("The token has no expiry.");
        return now < end.ToUniversalTime() + ClockSkew && (notBefore is not { } start || now >= start.ToUniversalTime() - ClockSkew);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private byte[] Sign(string signingInput) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(signingInput));

    private static byte[] Payload(long issuedAt, long expires)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("iss", Issuer);
            json.WriteString("aud", Audience);
            json.WriteString("sub", "dev-student");
            json.WriteNumber("iat", issuedAt);
            json.WriteNumber("nbf", issuedAt);
            json.WriteNumber("exp", expires);
            json.WriteString("jti", Guid.NewGuid().ToString("N"));
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
