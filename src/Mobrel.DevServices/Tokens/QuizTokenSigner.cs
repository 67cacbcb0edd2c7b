using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Mobrel.DevServices.Tokens;

/// <summary>
/// Makes and checks the quiz service's bearer tokens: compact signed web tokens with HMAC-SHA256 ("HS256").
/// Only what the quiz service needs is checked: the algorithm, the signature, the expiry and not-before times.
/// </summary>
public sealed class QuizTokenSigner
{
    private const string Issuer = "mobrel-devservices";
    private const string Audience = "mobrel-quiz";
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

    /// <summary>Checks <paramref name="token"/> at time <paramref name="now"/>. Never throws for any input.</summary>
    public TokenCheck Validate(string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token))
            return TokenCheck.Missing;

        var parts = token.Split('.');
        if (parts.Length != 3 || parts.Any(p => p.Length == 0))
            return TokenCheck.Malformed;

        try
        {
            using var header = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[0]));
            if (header.RootElement.ValueKind != JsonValueKind.Object
                || !header.RootElement.TryGetProperty("alg", out var alg)
                || alg.ValueKind != JsonValueKind.String
                || alg.GetString() != "HS256")
                return TokenCheck.Malformed;

            var signature = Base64Url.DecodeFromChars(parts[2]);
            var expected = Sign(parts[0] + "." + parts[1]);
            if (!CryptographicOperations.FixedTimeEquals(signature, expected))
                return TokenCheck.BadSignature;

            using var payload = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            var claims = payload.RootElement;
            if (claims.ValueKind != JsonValueKind.Object
                || !claims.TryGetProperty("exp", out var exp)
                || exp.ValueKind != JsonValueKind.Number
                || !exp.TryGetInt64(out var expires))
                return TokenCheck.Malformed;

            var seconds = now.ToUnixTimeSeconds();
            if (seconds >= expires)
                return TokenCheck.Expired;
            if (claims.TryGetProperty("nbf", out var nbf) && nbf.TryGetInt64(out var notBefore) && seconds < notBefore)
                return TokenCheck.Expired;
            return TokenCheck.Valid;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return TokenCheck.Malformed;
        }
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
