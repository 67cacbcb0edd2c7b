using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Mobrel.DevServices.Stores;

/// <summary>
/// A read-only object store over one folder: <c>GET {prefix}/{name}</c> sends the file of that name. A name it
/// cannot serve (not a plain file name, or one the file system cannot hold) answers 400; a plain name with no file
/// answers 404, and so does a link in the folder to a file outside it. The log says which, and never shows the folder or
/// the name asked for.
/// </summary>
internal static class FileStoreEndpoints
{
    public static void MapFileStore(this IEndpointRouteBuilder app, string prefix, string folder, ILogger log)
    {
        app.MapGet(prefix + "/{name}", (string name) =>
        {
            var path = StoreFileName.Resolve(folder, name);
            if (path is null)
            {
                log.LogInformation("Refused store name under {Prefix}: not a plain file name of at most {Max} bytes", prefix, StoreFileName.MaxNameBytes);
                return Results.BadRequest();
            }

            try
            {
                if (!StoreFileName.ReallyInside(folder, path))
                {
                    log.LogInformation("Refused store file under {Prefix}: it links to a file outside the store's folder", prefix);
                    return Results.NotFound();
                }
                var stream = File.OpenRead(path);
                return Results.File(stream, "application/octet-stream");
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
            {
                return Results.NotFound();
            }
            catch (IOException e)
            {
                // The file system would not take the name (too long for it, say): the name is the caller's fault.
                log.LogInformation("Refused store name under {Prefix}: the file system cannot open it ({Kind})", prefix, e.GetType().Name);
                return Results.BadRequest();
            }
        });
    }
}
