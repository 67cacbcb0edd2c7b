using System.Diagnostics;
using Mobrel.Engine.Gltf;

namespace Mobrel.Engine.Content;

/// <summary>
/// An asset being loaded from a bundle a slice a frame (<see cref="ContentBundle.BeginLoadAsset"/>). Call
/// <see cref="Step"/> once a frame until it returns true; then <see cref="Asset"/> holds what
/// <see cref="ContentBundle.LoadAsset(string)"/> would have returned.
/// </summary>
public sealed class AssetLoad
{
    private readonly ContentBundle bundle;

    internal AssetLoad(ContentBundle bundle, string name)
    {
        this.bundle = bundle;
        Name = name;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>Whether the load has ended, with an asset or without.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded asset once done; null when it could not be loaded (the reason is in the log).</summary>
    public object? Asset { get; private set; }

    internal GltfImportContext? Building { get; set; }

    internal BundleAsset? Entry { get; set; }

    /// <summary>
    /// Loads on for about <paramref name="budget"/> (at least one piece of work a call); true once done.
    /// </summary>
    public bool Step(TimeSpan budget)
    {
        if (IsDone) return true;
        long deadline = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        return bundle.Advance(this, deadline);
    }

    internal void Finish(object? asset)
    {
        Asset = asset;
        IsDone = true;
        Building = null;
    }
}
