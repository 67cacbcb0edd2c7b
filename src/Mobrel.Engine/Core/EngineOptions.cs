namespace Mobrel.Engine.Core;

/// <summary>How an engine instance is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random integers; null for a random seed.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Data directory; null for the per-user default.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Wall clock for timers and real-time waits; null for the system clock. Tests pass a fake one.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>
    /// Whether the engine collects the young heap when a scene opens and holds collections from a download's start
    /// until the next scene, rather than letting one fall in the middle of a load (<see cref="CollectionPacing"/>).
    /// The app turns it on; tests of the engine leave it off.
    /// </summary>
    public bool PaceCollections { get; set; }
}
