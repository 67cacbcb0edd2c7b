using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Mobrel.DevServices.Stores;

/// <summary>
/// The files of one store folder for the standard static-file handling, which gives each reply its ETag and
/// Last-Modified and answers conditional requests (304) and ranges (206). Only a plain name inside the folder is
/// found (<see cref="StoreFileName"/>); anything else is "not found" here and left to the store's own endpoint,
/// which says 400 or 404. No folder listing.
/// </summary>
internal sealed class StoreFileProvider(string folder) : IFileProvider
{
    public IFileInfo GetFileInfo(string subpath)
    {
        var name = (subpath ?? "").TrimStart('/');
        var path = StoreFileName.Resolve(folder, name);
        // A link to a file outside the folder is not this store's file; one to a file beside it is served as that file
        // (its own size and dates, not the link's).
        if (path is null || !StoreFileName.ReallyInside(folder, path)) return new NotFoundFileInfo(name);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        return info.Exists ? new PhysicalFileInfo(info) : new NotFoundFileInfo(name);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;
}
