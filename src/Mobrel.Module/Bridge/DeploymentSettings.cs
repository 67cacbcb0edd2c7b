namespace Mobrel.Module.Bridge;

/// <summary>
/// Where the module's services are, for one run: set by the app on the engine (<c>engine.SetService</c>) before the
/// first scene opens. The quiz token is a secret: it is kept here for the quiz client and never printed.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>Base URL of the content store, ending in "/": a bundle is this + key + "-" + platform.</summary>
    public string ContentStoreUrl { get; init; } = "";

    /// <summary>Base URL of the colouring bundles, ending in "/".</summary>
    public string ColoringStoreUrl { get; init; } = "";

    /// <summary>Base URL of the quiz service (its path ends in the API version, no trailing slash).</summary>
    public string QuizBaseUrl { get; init; } = "";

    /// <summary>The quiz the quiz client asks for.</summary>
    public string QuizId { get; init; } = "";

    /// <summary>The package name the module asks the Android package manager for to learn whether the platform's AR
    /// services are installed ("SwitchARBackend").</summary>
    public string ARServicesPackageName { get; init; } = DefaultARServicesPackageName;

    /// <summary>The AR services' package name when the deployment names none.</summary>
    public const string DefaultARServicesPackageName = "org.mobrel.arservices";

    /// <summary>The quiz service's bearer token. Never log it.</summary>
    public string QuizToken { get; init; } = "";

    /// <summary>Every setting but the token, which shows only whether it is set.</summary>
    public override string ToString() =>
        $"content store {ContentStoreUrl}, colouring store {ColoringStoreUrl}, quiz service {QuizBaseUrl}, quiz {QuizId}, AR services package {ARServicesPackageName}, token {(QuizToken.Length > 0 ? "set" : "not set")}";
}
