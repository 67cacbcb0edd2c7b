using Mobrel.Engine.Content;

namespace Mobrel.Module.Content;

/// <summary>
/// The address of a content bundle on the store: the store's base URL, the content key as one escaped path segment,
/// "-" and the platform name, with nothing in between.
/// </summary>
public static class BundleAddress
{
    public static string For(string baseUrl, string key, string platform) =>
        baseUrl + ContentLayout.BundleName(UrlPathSegment.Escape(key), platform);
}
