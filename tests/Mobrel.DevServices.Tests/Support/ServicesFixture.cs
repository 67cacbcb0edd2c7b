using System.Net.Http.Headers;

namespace Mobrel.DevServices.Tests.Support;

/// <summary>One running host over a throw-away content folder, shared by the tests of a class.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    public const string SecretText = "outside the store";

    public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "mobrel-devservices-" + Guid.NewGuid().ToString("N"));

    public DevServicesHost Host { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    /// <summary>Bytes of the bundle "frog-Android" in the content store.</summary>
    public byte[] BundleBytes { get; } = Bytes(70_000, seed: 1);

    /// <summary>Bytes of the colouring bundle "page1-Android" in the colouring store.</summary>
    public byte[] PageBytes { get; } = Bytes(5_000, seed: 2);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(ContentRoot, "bundles", "sub"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "coloring"));
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "bundles", "frog-Android"), BundleBytes);
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "bundles", "sub", "inner-Android"), [1, 2, 3]);
        await File.WriteAllBytesAsync(Path.Combine(ContentRoot, "coloring", "page1-Android"), PageBytes);
        await File.WriteAllTextAsync(Path.Combine(ContentRoot, "secret.txt"), SecretText);
        // Links in a store's folder: one to a file outside it, one to a bundle beside it.
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "bundles", "leak-Android"), Path.Combine(ContentRoot, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "bundles", "alias-Android"), "frog-Android");

        Host = await DevServicesHost.StartAsync(new DevServicesOptions { ContentRoot = ContentRoot });
        Client = new HttpClient { BaseAddress = new Uri(Host.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(ContentRoot, recursive: true);
    }

    /// <summary>A GET of <paramref name="url"/> with the "Authorization" header set to "Bearer " + <paramref name="token"/>.</summary>
    public static HttpRequestMessage Authorized(string url, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
