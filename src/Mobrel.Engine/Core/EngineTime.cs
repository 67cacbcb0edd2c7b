namespace Mobrel.Engine.Core;

/// <summary>Frame time of one engine: scaled and unscaled, with a time scale and a frame counter.</summary>
public sealed class EngineTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Unscaled seconds since the engine started, at the start of this frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <see cref="Time"/> in double precision, for long runs where float seconds lose precision.
    public double TimeExact { get; private set; }

    /// <see cref="UnscaledTime"/> in double precision.
    public double UnscaledTimeExact { get; private set; }

    /// <summary>Scaled seconds this frame lasts.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame lasts, ignoring the time scale (a paused game still has them).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes scaled time and scaled waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Number of the current frame, counted from 0.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
    }

    /// <summary>Back to a time scale of 1, from this very frame on (a scene opening in a frame whose time was frozen).</summary>
    internal void RestoreNormalScale()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime;
    }

    internal void EndFrame()
    {
        FrameCount++;
        TimeExact += DeltaTime;
        UnscaledTimeExact += UnscaledDeltaTime;
    }
}
