namespace Mobrel.Engine.Animation;

/// <summary>What one layer of an animator is playing: its current state and that state's normalised time.</summary>
internal struct LayerPlayback
{
    public AnimatorState? State;

    /// <summary>Passes through the state: 0 at its start, 1 at its end, above 1 once played through (loops count on).</summary>
    public float NormalizedTime;
}
