using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Mobrel.DevServices.Faults;
using Mobrel.DevServices.Quizzes;
using Mobrel.DevServices.Quizzes.Catalog;
using Mobrel.DevServices.Stores;
using Mobrel.DevServices.Tokens;
using Mobrel.Engine.Content;

namespace Mobrel.DevServices;

/// <summary>
/// The local content store, colouring store and quiz service, listening on 127.0.0.1 only. The app embeds it on
/// a free port; the standalone program runs the same host.
/// </summary>
public sealed class DevServicesHost : IAsyncDisposable
{
    /// <summary>Path of the content store; a bundle is at <see cref="ContentStoreUrl"/> + <see cref="ContentLayout.BundleName(string)"/>.</summary>
    public const string ContentPath = "/content";

    /// <summary>Path of the colouring store; a colouring bundle is at <see cref="ColoringStoreUrl"/> + its name.</summary>
    public const string ColoringPath = "/coloring";

    private readonly WebApplication app;
    private readonly QuizTokenSigner signer;
    private readonly TimeSpan tokenLifetime;
    private int stopped;

    private DevServicesHost(WebApplication app, QuizTokenSigner signer, TimeSpan tokenLifetime, FaultSwitch faults, int port, string? contentRoot)
    {
        this.app = app;
        this.signer = signer;
        this.tokenLifetime = tokenLifetime;
        Faults = faults;
        Port = port;
        ContentRoot = contentRoot;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    /// <summary>The port actually bound.</summary>
    public int Port { get; }

    /// <summary>Full path of the content folder served, or null when none was given.</summary>
    public string? ContentRoot { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Base URL of the content store, ending in "/".</summary>
    public string ContentStoreUrl => BaseUrl + ContentPath + "/";

    /// <summary>Base URL of the colouring store, ending in "/".</summary>
    public string ColoringStoreUrl => BaseUrl + ColoringPath + "/";

    /// <summary>Base URL of the quiz service: its path ends in "/api/v1", with no trailing slash.</summary>
    public string QuizBaseUrl => BaseUrl + QuizEndpoints.BasePath;

    /// <summary>Identifier of the quiz the app asks for by default.</summary>
    public string DefaultQuizId => SampleQuizzes.All[0].Id;

    /// <summary>Identifiers of every quiz served, the default first.</summary>
    public IReadOnlyList<string> QuizIds { get; } = SampleQuizzes.All.Select(q => q.Id).ToList();

    /// <summary>Faults to inject per route prefix, for tests.</summary>
    public FaultSwitch Faults { get; }

    /// <summary>Starts the services and returns once they accept connections.</summary>
    public static async Task<DevServicesHost> StartAsync(DevServicesOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "The port must be 0 to 65535.");

        var signer = new QuizTokenSigner(options.SigningKey ?? QuizTokenSigner.NewKey());
        var faults = new FaultSwitch();
        var contentRoot = options.ContentRoot is null ? null : Path.GetFullPath(options.ContentRoot);

        // The empty builder reads no settings files or environment, so nothing outside can turn on request or
        // header logging, nor move the services off the loopback address.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(DevServicesHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.Protocols = HttpProtocols.Http1);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddQuizAuthentication(signer);
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("System", LogLevel.Warning);
        // Start and stop failures reach the caller as exceptions; logging them as well only doubles them.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Mobrel.DevServices");
        app.UseMiddleware<FaultMiddleware>(faults);
        var noFolder = Path.Combine(AppContext.BaseDirectory, "no-content-folder-given");
        var bundles = contentRoot is null ? noFolder : Path.Combine(contentRoot, ContentLayout.BundlesFolder);
        var coloring = contentRoot is null ? noFolder : Path.Combine(contentRoot, ContentLayout.ColoringFolder);
        var cacheControl = string.IsNullOrWhiteSpace(options.StoreCacheControl) || options.StoreCacheControl.Any(char.IsControl)
            ? StoreFiles.DefaultCacheControl
            : options.StoreCacheControl;
        app.UseStoreFiles(ContentPath, bundles, cacheControl);
        app.UseStoreFiles(ColoringPath, coloring, cacheControl);
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapFileStore(ContentPath, bundles, log);
        app.MapFileStore(ColoringPath, coloring, log);
        app.MapQuizService(new QuizCatalog(SampleQuizzes.All));

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // A taken port, most often: free what was built before the caller hears of it.
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no address.");
        var host = new DevServicesHost(app, signer, options.TokenLifetime, faults, new Uri(address).Port, contentRoot);
        log.LogInformation("Local services listening on {BaseUrl}", host.BaseUrl);
        return host;
    }

    /// <summary>A quiz bearer token for this host, valid for the configured lifetime. Never log it.</summary>
    public string CreateToken() => signer.Create(tokenLifetime);

    /// <summary>A quiz bearer token for this host valid for <paramref name="lifetime"/> (negative: already expired).</summary>
    public string CreateToken(TimeSpan lifetime) => signer.Create(lifetime);

    /// <summary>Stops listening and lets requests in flight finish. Safe to call more than once.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
            await app.StopAsync(cancellationToken);
    }

    /// <summary>Stops the services and frees them.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
    }
}
