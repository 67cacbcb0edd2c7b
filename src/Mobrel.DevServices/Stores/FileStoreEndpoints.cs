using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Mobrel.DevServices.Stores;

/// <summary>A read-only object store over one folder: <c>GET {prefix}/{name}</c> sends the file of that name.</summary>
internal static class FileStoreEndpoints
{
    public static void MapFileStore(this IEndpointRouteBuilder app, string prefix, string folder, ILogger log)
    {
        app.MapGet(prefix + "/{name}", (string name) =>
        {
            var path = StoreFileName.Resolve(folder, name);
            if (path is null)
            {
                log.LogInformation("Refused store name under {Prefix}: not a plain file name", prefix);
                return Results.BadRequest();
            }

            try
            {
                var stream = File.OpenRead(path);
                return Results.File(stream, "application/octet-stream");
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
            {
                return Results.NotFound();
            }
        });
    }
}
