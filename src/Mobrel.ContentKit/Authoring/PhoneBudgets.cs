namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// What a mid-range phone shows smoothly for one model beside the camera feed, as the tool checks it (docs/authoring.md
/// says the same). Going over one does not stop a model from showing; it tells the author where it will be slow.
/// </summary>
public static class PhoneBudgets
{
    /// <summary>Triangles drawn for the whole model.</summary>
    public const long Triangles = 100_000;

    /// <summary>Joints of one skin.</summary>
    public const int JointsPerSkin = 128;

    /// <summary>The longer side of one picture, in pixels.</summary>
    public const int TextureSide = 2048;

    /// <summary>Picture memory on the GPU, all pictures together, with their mipmaps (RGBA, 4 bytes a pixel).</summary>
    public const long TextureBytes = 64L * 1024 * 1024;

    /// <summary>The model file inside the bundle: what a child waits for on a slow connection.</summary>
    public const long FileBytes = 16L * 1024 * 1024;
}
