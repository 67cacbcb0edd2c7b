using Mobrel.Engine.Web;

namespace Mobrel.Module.Content;

/// <summary>
/// How far the bundle a scene is waiting for has come, for its loading ring: the fraction of the body received
/// when the reply said how long it is, else unknown (the ring spins). Read every frame without allocating.
/// </summary>
public sealed class LoadProgress
{
    private WebRequest? request;
    private bool arrived;

    /// <summary>Whether a download is being followed (from its start until the model is shown or it fails).</summary>
    public bool IsActive { get; private set; }

    /// <summary>Whether the size of the body is known, so <see cref="Fraction"/> means something.</summary>
    public bool IsKnown => arrived || request is { ExpectedBytes: > 0 };

    /// <summary>0 to 1: the share of the body received; 1 once it is all in (decoding and building still to come).</summary>
    public float Fraction => arrived ? 1f : request is { ExpectedBytes: > 0 } r ? r.DownloadProgress : 0f;

    internal void Follow(WebRequest r)
    {
        request = r;
        arrived = false;
        IsActive = true;
    }

    /// <summary>The body is in: the ring stays full while the model is made.</summary>
    internal void BodyArrived()
    {
        arrived = request is { ExpectedBytes: > 0 } || arrived;
        request = null;
    }

    internal void End()
    {
        request = null;
        arrived = false;
        IsActive = false;
    }
}
