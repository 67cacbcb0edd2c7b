using Microsoft.Extensions.Logging;

namespace Mobrel.DevServices;

/// <summary>How to start the local services.</summary>
public sealed class DevServicesOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The content folder, laid out as <see cref="Mobrel.Engine.Content.ContentLayout"/> says: the models' bundles in
    /// its bundles folder, the colouring pages' in its coloring folder. Relative paths are taken from the current
    /// directory. Null or a missing folder: every store request answers 404.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>HS256 key the quiz tokens are signed with; null makes a fresh random key for this host.</summary>
    public byte[]? SigningKey { get; init; }

    /// <summary>Lifetime of the tokens <see cref="DevServicesHost.CreateToken()"/> makes.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(8);

    /// <summary>
    /// Where the services log (for example the app's own log). Null: nowhere. Framework categories are held at
    /// warnings whatever is configured here, so request lines and headers are never logged.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>
    /// The Cache-Control value the content and colouring stores send with each file: "no-cache" (the default) lets
    /// a client keep a bundle and ask before each use; "max-age=600" lets it use its copy for ten minutes unasked.
    /// </summary>
    public string StoreCacheControl { get; init; } = Stores.StoreFiles.DefaultCacheControl;
}
