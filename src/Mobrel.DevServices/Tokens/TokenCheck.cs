namespace Mobrel.DevServices.Tokens;

/// <summary>Outcome of checking a bearer token; everything but <see cref="Valid"/> is answered with 401.</summary>
public enum TokenCheck
{
    /// <summary>Well formed, signed with the service's key and not expired.</summary>
    Valid,

    /// <summary>No "Authorization" header, or not of the "Bearer" scheme.</summary>
    Missing,

    /// <summary>Not three base64url segments of JSON, or not an HS256 token with an expiry.</summary>
    Malformed,

    /// <summary>The signature does not match the service's key.</summary>
    BadSignature,

    /// <summary>Signed correctly but past its expiry time (or not yet valid).</summary>
    Expired,

    /// <summary>Signed correctly but not issued by this service.</summary>
    WrongIssuer,

    /// <summary>Signed correctly but meant for another audience than the quiz service.</summary>
    WrongAudience,
}
