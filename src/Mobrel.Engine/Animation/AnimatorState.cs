namespace Mobrel.Engine.Animation;

/// <summary>A state of an animator layer: a name, the clip it plays (or none: it holds the pose), a speed and looping.</summary>
public sealed class AnimatorState
{
    /// <summary>Seconds a state without a clip lasts (its normalised time grows by one a second).</summary>
    public const float EmptyStateLength = 1f;

    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = false)
    {
        Name = name ?? "";
        Clip = clip;
        Speed = float.IsFinite(speed) ? speed : 1f;
        Loop = loop;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed { get; set; }

    public bool Loop { get; set; }

    /// <summary>Seconds of clip one normalised unit spans.</summary>
    internal float ClipSpan => Clip is { Length: > 0 } c ? c.Length : EmptyStateLength;

    /// <summary>
    /// How long one pass of the state takes at its speed, in seconds. A state at speed 0 reports its clip's length
    /// (it never finishes, but callers waiting for "the length" should not wait forever).
    /// </summary>
    public float Length => Speed == 0 ? ClipSpan : ClipSpan / MathF.Abs(Speed);

    public override string ToString() => $"AnimatorState '{Name}'";
}
