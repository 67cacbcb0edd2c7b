namespace Mobrel.Engine.Web;

/// <summary>Where the body of a completed request that uses a <see cref="Caching.ContentCache"/> came from.</summary>
public enum CacheSource
{
    /// <summary>From the network (or the request used no cache, or it failed).</summary>
    Network,

    /// <summary>From the cache, still fresh: no request was sent.</summary>
    Fresh,

    /// <summary>From the cache, after the server answered 304 Not Modified.</summary>
    Revalidated,

    /// <summary>From the cache because the network failed; the copy may be out of date.</summary>
    Offline,
}
