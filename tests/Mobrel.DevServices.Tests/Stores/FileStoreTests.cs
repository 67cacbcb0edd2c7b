using System.Net;
using System.Net.Sockets;
using System.Text;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Stores;

/// <summary>The content and colouring stores send the files of their own folder by plain name, and nothing else.</summary>
public sealed class FileStoreTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task The_content_store_sends_a_bundle_at_the_base_url_followed_by_its_name()
    {
        using var response = await services.Client.GetAsync(services.Host.ContentStoreUrl + "frog-Android");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(services.BundleBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_colouring_store_sends_a_page_bundle_from_its_own_folder()
    {
        using var response = await services.Client.GetAsync(services.Host.ColoringStoreUrl + "page1-Android");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(services.PageBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_link_in_the_store_is_served_only_when_its_file_really_lies_in_the_store()
    {
        using var leak = await services.Client.GetAsync(services.Host.ContentStoreUrl + "leak-Android");
        Assert.Equal(HttpStatusCode.NotFound, leak.StatusCode);
        Assert.DoesNotContain(ServicesFixture.SecretText, await leak.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        using var alias = await services.Client.GetAsync(services.Host.ContentStoreUrl + "alias-Android");
        Assert.Equal(HttpStatusCode.OK, alias.StatusCode);
        Assert.Equal(services.BundleBytes, await alias.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/content/unknown-Android")]
    [InlineData("/content/FROG-Android")]
    [InlineData("/content/frog")]
    [InlineData("/content/page1-Android")]
    [InlineData("/coloring/frog-Android")]
    [InlineData("/coloring/unknown-Android")]
    [InlineData("/content/sub")]
    [InlineData("/content/")]
    public async Task A_name_with_no_file_in_the_store_answers_404(string path)
    {
        using var response = await services.Client.GetAsync(services.Host.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("/content/..%2Fsecret.txt")]
    [InlineData("/content/%2E%2E%2Fsecret.txt")]
    [InlineData("/content/..%5Csecret.txt")]
    [InlineData("/content/..%255Csecret.txt")]
    [InlineData("/content/sub%2Finner-Android")]
    [InlineData("/content/sub%5Cinner-Android")]
    [InlineData("/content/%2Ftmp%2Fsecret.txt")]
    [InlineData("/content/..")]
    [InlineData("/content/%2E%2E")]
    [InlineData("/coloring/..%2Fbundles%2Ffrog-Android")]
    [InlineData("/coloring/..%2F..%2Fsecret.txt")]
    public async Task Names_that_would_leave_the_store_folder_are_refused(string path)
    {
        using var response = await services.Client.GetAsync(new Uri(services.Host.BaseUrl + path));

        Assert.False(response.IsSuccessStatusCode, $"{path} answered {(int)response.StatusCode}");
        Assert.DoesNotContain(ServicesFixture.SecretText, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("/content/../secret.txt")]
    [InlineData("/content/../../secret.txt")]
    [InlineData("/content/sub/inner-Android")]
    [InlineData("/content/..\\secret.txt")]
    [InlineData("/coloring/../bundles/frog-Android")]
    public async Task Raw_request_targets_that_climb_out_are_refused(string target)
    {
        // Sent as written, without a client that tidies dot segments away first.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, services.Host.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var reply = await reader.ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 4", reply);
        Assert.DoesNotContain(ServicesFixture.SecretText, reply);
        Assert.DoesNotContain("\u0001\u0002\u0003", reply);
    }

    [Fact]
    public async Task A_host_without_a_content_folder_answers_404_on_both_stores()
    {
        var missing = Path.Combine(Path.GetTempPath(), "mobrel-missing-" + Guid.NewGuid().ToString("N"));
        foreach (var options in new[] { new DevServicesOptions(), new DevServicesOptions { ContentRoot = missing } })
        {
            await using var host = await DevServicesHost.StartAsync(options);
            using var client = new HttpClient();

            using var bundle = await client.GetAsync(host.ContentStoreUrl + "frog-Android");
            using var page = await client.GetAsync(host.ColoringStoreUrl + "page1-Android");

            Assert.Equal(HttpStatusCode.NotFound, bundle.StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        }
    }
}
