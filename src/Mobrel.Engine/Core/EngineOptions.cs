namespace Mobrel.Engine.Core;

/// <summary>How an engine instance is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random integers; null for a random seed.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Data directory; null for the per-user default.</summary>
    public string? DataDirectory { get; set; }
}
