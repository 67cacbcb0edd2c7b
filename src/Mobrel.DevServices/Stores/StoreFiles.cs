using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Mobrel.DevServices.Stores;

/// <summary>Serves a store folder under a path with the standard static-file handling (validators, 304, 206).</summary>
internal static class StoreFiles
{
    /// <summary>
    /// What the stores say about keeping their replies unless told otherwise: a client may keep a bundle but asks
    /// before each use, so a changed bundle shows the next time it is opened and an unchanged one costs a 304.
    /// </summary>
    public const string DefaultCacheControl = "no-cache";

    public static void UseStoreFiles(this IApplicationBuilder app, string prefix, string folder, string cacheControl) =>
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = prefix,
            FileProvider = new StoreFileProvider(folder),
            // Bundles are named by key and platform, with no extension to guess a type from.
            ContentTypeProvider = new FileExtensionContentTypeProvider(new Dictionary<string, string>()),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = ctx => ctx.Context.Response.Headers[HeaderNames.CacheControl] = cacheControl,
        });
}
