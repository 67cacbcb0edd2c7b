namespace Mobrel.Engine.Animation;

/// <summary>A state of an animator layer: a name, the clip it plays (or none: it holds the pose), a speed and looping.</summary>
public sealed class AnimatorState
{
    /// <summary>Seconds a state without a clip lasts (its normalised time grows by one a second).</summary>
    public const float EmptyStateLength = 1f;

    /// <summary>A state; a non-finite <paramref name="speed"/> is taken as 1.</summary>
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = false)
    {
        Name = name ?? "";
        Clip = clip;
        Speed = float.IsFinite(speed) ? speed : 1f;
        Loop = loop;
    }

    /// <summary>
    /// The state's name, unique within its layer; <see cref="Animator.Play"/> and transitions refer to it.
    /// </summary>
    public string Name { get; }

    /// <summary>The clip played; null holds the pose for <see cref="EmptyStateLength"/> seconds a pass.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed { get; set; }

    /// <summary>
    /// Whether the state wraps at its end; otherwise it holds its last pose (normalised time keeps growing past 1).
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of clip one normalised unit spans.</summary>
    internal float ClipSpan => Clip is { Length: > 0 } c ? c.Length : EmptyStateLength;

    /// <summary>
    /// How long one pass of the state takes at its speed, in seconds. A state at speed 0 reports its clip's length
    /// (it never finishes, but callers waiting for "the length" should not wait forever).
    /// </summary>
    public float Length => Speed == 0 ? ClipSpan : ClipSpan / MathF.Abs(Speed);

    /// <summary>The state's name, for logs.</summary>
    public override string ToString() => $"AnimatorState '{Name}'";
}
