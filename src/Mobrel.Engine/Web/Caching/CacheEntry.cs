namespace Mobrel.Engine.Web.Caching;

/// <summary>
/// What the cache keeps beside one stored reply body: its address, its validators, when it was fetched and for how
/// long it stays fresh, and the SHA-256 of the body it must still have when read back.
/// </summary>
public sealed record CacheEntry
{
    /// <summary>The address the body was fetched from.</summary>
    public required string Url { get; init; }

    /// <summary>The reply's ETag, as sent (quotes and weak prefix included); null when it had none.</summary>
    public string? ETag { get; init; }

    /// <summary>The reply's Last-Modified, as sent; null when it had none.</summary>
    public string? LastModified { get; init; }

    /// <summary>When the reply (or the last 304 that confirmed it) arrived.</summary>
    public DateTimeOffset FetchedAt { get; init; }

    /// <summary>How old the reply already was when it arrived (its Age header), in seconds.</summary>
    public long AgeAtFetch { get; init; }

    /// <summary>Seconds the reply stays fresh from its origin; null when it must be revalidated before every use.</summary>
    public long? FreshFor { get; init; }

    /// <summary>Lower-case hexadecimal SHA-256 of the body.</summary>
    public required string Sha256 { get; init; }

    /// <summary>Body length in bytes.</summary>
    public long Size { get; init; }

    /// <summary>When the entry was last stored or read: the least recently used go first when the cache is full.</summary>
    public DateTimeOffset LastUsed { get; init; }

    /// <summary>Whether the stored reply may be used at <paramref name="now"/> without asking the server.</summary>
    public bool IsFresh(DateTimeOffset now) =>
        FreshFor is { } lifetime && AgeAtFetch + Math.Max(0, (long)(now - FetchedAt).TotalSeconds) < lifetime;

    /// <summary>Whether the server can be asked whether the stored reply is still current.</summary>
    public bool HasValidators => ETag is not null || LastModified is not null;
}
