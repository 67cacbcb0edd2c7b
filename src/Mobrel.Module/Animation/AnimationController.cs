using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;

namespace Mobrel.Module.Animation;

/// <summary>
/// Plays one clip at a chosen frame, or steps a progress value backwards through three fixed sections of the clip
/// (its first, middle and last third, the last one ending at <see cref="endRange"/>). For on-screen controls.
/// </summary>
public sealed class AnimationController : Behaviour
{
    /// <summary>How far one step back moves the progress.</summary>
    public const float PROGRESS_STEP = 0.17f;

    public Animator? animator;

    /// <summary>The clip; its name is also the name of the state that plays it.</summary>
    public AnimationClip? animationClip;

    public int currentFrame;

    /// <summary>Where in the clip the child is, from 0 to 1; set by the scene.</summary>
    public float progress;

    public float endRange = 1f;

    /// <summary>Divided by 60 it is the normalised time <see cref="PlayNextFrames"/> plays at.</summary>
    public float desirFrame;

    /// <summary>Plays the clip's state on the first layer at normalised time <see cref="desirFrame"/> / 60.</summary>
    public void PlayNextFrames()
    {
        if (!Ready(out var anim, out var clip)) return;
        anim.Play(clip.Name, 0, desirFrame * (1f / 60f));
    }

    /// <summary>Steps <see cref="progress"/> back and shows the frame it falls on within the section it was in.</summary>
    public void PlayPreviousFrames()
    {
        if (!Ready(out var anim, out var clip)) return;
        float p = progress;
        var (start, end) = Section(p, endRange);
        progress = MathF.Max(p - PROGRESS_STEP, 0f);
        float t = Math.Clamp(progress - MathF.Floor(progress), 0f, 1f);
        float totalFrames = clip.Length * clip.FrameRate;
        float frames = totalFrames * (start + (end - start) * t);
        currentFrame = (int)MathF.Round(frames, MidpointRounding.ToEven);
        // The frame's time over the clip's length: a frame number divided by the frame rate alone is seconds, which
        // would overshoot the end of any clip longer than one second.
        float normalised = totalFrames > 0 ? currentFrame / totalFrames : 0f;
        anim.Play(clip.Name, -1, normalised);
    }

    public void SetEndRange(float value) => endRange = value;

    /// <summary>The section a progress value falls in: [0.67, end] from 0.83, [0.33, 0.67] from 0.5, else [0, 0.33].</summary>
    public static (float Start, float End) Section(float progress, float endRange) =>
        progress >= 0.83f ? (0.67f, endRange) : progress >= 0.5f ? (0.33f, 0.67f) : (0f, 0.33f);

    private bool Ready(out Animator anim, out AnimationClip clip)
    {
        anim = animator!;
        clip = animationClip!;
        if (animator is { IsDestroyed: false } && animationClip is not null) return true;
        Engine.Log.Warning("AnimationController: no animator or clip set; nothing is played.");
        return false;
    }
}
