using Mobrel.Desktop.Settings;
using Mobrel.DevServices;
using Mobrel.Module.Bridge;

namespace Mobrel.Desktop.Services;

/// <summary>
/// Decides where the module's services are for this run: the configured addresses, and the embedded dev services
/// for every address left unset. In embedded mode the quiz token is made fresh by the services for this run.
/// </summary>
public sealed class ServiceEndpoints : IAsyncDisposable
{
    private ServiceEndpoints(DeploymentSettings deployment, DevServicesHost? embedded, IReadOnlyList<string> notes)
    {
        Deployment = deployment;
        Embedded = embedded;
        Notes = notes;
    }

    /// <summary>The addresses, quiz and token handed to the module.</summary>
    public DeploymentSettings Deployment { get; }

    /// <summary>The embedded services, when some address was unset.</summary>
    public DevServicesHost? Embedded { get; }

    /// <summary>What was decided, for the log; never holds the token.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Starts the embedded services if an address is unset and returns the addresses to use.</summary>
    public static async Task<ServiceEndpoints> ResolveAsync(DesktopSettings settings, string? contentFolder, CancellationToken cancel = default)
    {
        var notes = new List<string>();
        bool needEmbedded = settings.ContentStoreUrl is null || settings.ColoringStoreUrl is null || settings.QuizBaseUrl is null;
        DevServicesHost? embedded = null;
        if (needEmbedded)
        {
            embedded = await DevServicesHost.StartAsync(new DevServicesOptions { Port = 0, ContentRoot = contentFolder }, cancel);
            notes.Add($"Embedded dev services on {embedded.BaseUrl}, serving {contentFolder ?? "no content folder"}.");
        }

        string content = settings.ContentStoreUrl is { } c ? WithSlash(c) : embedded!.ContentStoreUrl;
        string coloring = settings.ColoringStoreUrl is { } k ? WithSlash(k) : embedded!.ColoringStoreUrl;
        string quizUrl;
        string quizId;
        string token;
        if (settings.QuizBaseUrl is { } q)
        {
            quizUrl = q.TrimEnd('/');
            quizId = settings.QuizId ?? "";
            token = settings.QuizToken ?? "";
            if (token.Length == 0) notes.Add("No quiz token is set for the configured quiz service; its requests will be refused.");
        }
        else
        {
            quizUrl = embedded!.QuizBaseUrl;
            quizId = settings.QuizId ?? embedded.DefaultQuizId;
            // Tokens from elsewhere are not signed with this run's fresh key, so the embedded service makes its own.
            token = embedded.CreateToken();
            if (settings.QuizToken is not null) notes.Add("The configured quiz token is not used with the embedded quiz service; it made one for this run.");
        }

        var deployment = new DeploymentSettings
        {
            ContentStoreUrl = content,
            ColoringStoreUrl = coloring,
            QuizBaseUrl = quizUrl,
            QuizId = quizId,
            QuizToken = token,
            ARServicesPackageName = settings.ArServicesPackageName,
        };
        notes.Add("Services: " + deployment);
        return new ServiceEndpoints(deployment, embedded, notes);
    }

    public async ValueTask DisposeAsync()
    {
        if (Embedded is not null) await Embedded.DisposeAsync();
    }

    // A base URL is followed directly by the bundle's name, so it must end in "/".
    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
