/*
 * Checks how ServiceEndpoints.ResolveAsync chooses between configured services and embedded ones.
 * With the store and quiz addresses all given, it starts nothing and passes them on; with some
 * missing, it starts a DevServicesHost and takes the missing ones from it. In both cases the quiz
 * token must stay out of the notes.
 */
using Mobrel.Desktop.Services;
using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Tests.Settings;

public sealed class ServiceEndpointsTests
{
    /// <summary>
    /// Passes the values as the command line layer, with no files and an empty environment, so only
    /// what a test lists is set.
    /// </summary>
    private static DesktopSettings Settings(params (SettingKey, string)[] values) =>
        SettingsLoader.Load(null, null, new Dictionary<string, string?>(), values.ToDictionary(v => v.Item1, v => v.Item2));

    [Fact]
    public async Task ConfiguredServicesAreUsedAsGivenAndNothingIsStarted()
    {
        const string token = "configured-secret-token";
        var s = Settings(
            (SettingKeys.ContentStoreUrl, "https://store.example/content"),
            (SettingKeys.ColoringStoreUrl, "https://store.example/coloring/"),
            (SettingKeys.QuizBaseUrl, "https://quiz.example/api/v1/"),
            (SettingKeys.QuizId, "quiz-7"),
            (SettingKeys.QuizToken, token));

        await using var endpoints = await ServiceEndpoints.ResolveAsync(s, null);

        Assert.Null(endpoints.Embedded);
        // Trailing slashes are made uniform: store addresses end with one, added here to
        // "/content", while the quiz address loses its own.
        Assert.Equal("https://store.example/content/", endpoints.Deployment.ContentStoreUrl);
        Assert.Equal("https://store.example/coloring/", endpoints.Deployment.ColoringStoreUrl);
        Assert.Equal("https://quiz.example/api/v1", endpoints.Deployment.QuizBaseUrl);
        Assert.Equal(("quiz-7", token), (endpoints.Deployment.QuizId, endpoints.Deployment.QuizToken));
        Assert.DoesNotContain(endpoints.Notes, n => n.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, endpoints.Deployment.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task UnsetAddressesStartTheEmbeddedServicesWithAFreshToken()
    {
        // The content store is configured and stays as given, although the embedded host runs for
        // the others.
        var s = Settings((SettingKeys.ContentStoreUrl, "https://store.example/content/"), (SettingKeys.QuizToken, "from-elsewhere"));

        await using var endpoints = await ServiceEndpoints.ResolveAsync(s, null);

        var embedded = Assert.IsType<DevServices.DevServicesHost>(endpoints.Embedded);
        Assert.Equal("https://store.example/content/", endpoints.Deployment.ContentStoreUrl);
        Assert.Equal(embedded.ColoringStoreUrl, endpoints.Deployment.ColoringStoreUrl);
        Assert.Equal(embedded.QuizBaseUrl, endpoints.Deployment.QuizBaseUrl);
        Assert.Equal(embedded.DefaultQuizId, endpoints.Deployment.QuizId);
        // The quiz address comes from the embedded host, so the token set for another service is
        // not used with it.
        Assert.NotEqual("from-elsewhere", endpoints.Deployment.QuizToken);
        Assert.NotEmpty(endpoints.Deployment.QuizToken);
        Assert.DoesNotContain(endpoints.Notes, n => n.Contains(endpoints.Deployment.QuizToken, StringComparison.Ordinal));
    }
}
