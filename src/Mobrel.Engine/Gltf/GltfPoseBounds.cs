using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Finds, for each skinned renderer of a freshly made template, bounds that hold its skin in the bind pose and all
/// through every clip: the template is posed by each clip at a few moments a second and then put back as it was, a
/// slice of moments a frame. Framing, culling and hit tests then use one box that does not jump while the model plays.
/// </summary>
internal sealed class GltfPoseBounds
{
    /// <summary>Moments sampled a second of clip, evenly, its first and last included.</summary>
    public const int SamplesPerSecond = 20;

    /// <summary>Most moments sampled a clip, so that a very long clip does not hold up the import.</summary>
    public const int MaxSamplesPerClip = 60;

    private readonly SceneObject root;
    private readonly List<MeshRenderer> renderers;
    private readonly IReadOnlyList<AnimationClip> clips;
    private readonly Vector3[] min;
    private readonly Vector3[] max;
    private List<(Transform T, Vector3 P, Quaternion R, Vector3 S, MeshRenderer? M, float[]? W)>? rest;
    private int clip = -1;
    private int sample;
    private Transform?[]? bound;

    public GltfPoseBounds(SceneObject root, IReadOnlyList<MeshRenderer> skinned, IReadOnlyList<AnimationClip> clips)
    {
        this.root = root;
        this.clips = clips;
        renderers = skinned.Where(r => r.Skin is not null).ToList();
        min = new Vector3[renderers.Count];
        max = new Vector3[renderers.Count];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
    }

    /// <summary>All at once (tests and tools).</summary>
    public static void Fit(SceneObject root, IReadOnlyList<MeshRenderer> skinned, IReadOnlyList<AnimationClip> clips)
    {
        var fit = new GltfPoseBounds(root, skinned, clips);
        while (!fit.Advance(long.MaxValue)) { }
    }

    /// <summary>
    /// Samples poses until <paramref name="deadline"/> (a stopwatch timestamp), at least one a call; true once every
    /// clip is sampled, the bounds are set and the template is back in its rest pose.
    /// </summary>
    public bool Advance(long deadline)
    {
        if (renderers.Count == 0) return true;
        if (clip < 0)
        {
            Take();
            rest = clips.Count > 0 ? Save(root) : null;
            clip = 0;
        }
        while (clip < clips.Count)
        {
            var c = clips[clip];
            bound ??= c.Bind(root.Transform);
            int n = Math.Clamp((int)MathF.Ceiling(c.Length * SamplesPerSecond), 1, MaxSamplesPerClip);
            c.Apply(bound, c.Length * sample / n);
            Take();
            if (++sample > n)
            {
                Restore(rest!);
                clip++;
                sample = 0;
                bound = null;
            }
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline && clip < clips.Count) return false;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var skin = renderers[i].Skin!;
            // A skin that moves no vertex keeps its mesh's own bounds.
            skin.PoseBounds = min[i].X <= max[i].X ? Bounds.FromMinMax(min[i], max[i]) : renderers[i].Mesh?.Bounds ?? default;
            skin.Update(renderers[i].Transform.LocalToWorldMatrix);
        }
        return true;
    }

    private void Take()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var skin = renderers[i].Skin!;
            skin.Update(renderers[i].Transform.LocalToWorldMatrix);
            if (!skin.TryGetCurrentBounds(out var b)) continue;
            min[i] = Vector3.Min(min[i], b.Min);
            max[i] = Vector3.Max(max[i], b.Max);
        }
    }

    private static List<(Transform T, Vector3 P, Quaternion R, Vector3 S, MeshRenderer? M, float[]? W)> Save(SceneObject root)
    {
        var list = new List<(Transform, Vector3, Quaternion, Vector3, MeshRenderer?, float[]?)>();
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var r = t.SceneObject.GetComponent<MeshRenderer>();
            list.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale, r, r?.MorphWeights?.Clone() as float[]));
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return list;
    }

    private static void Restore(List<(Transform T, Vector3 P, Quaternion R, Vector3 S, MeshRenderer? M, float[]? W)> saved)
    {
        foreach (var (t, p, r, s, m, w) in saved)
        {
            t.LocalPosition = p;
            t.LocalRotation = r;
            t.LocalScale = s;
            if (m?.MorphWeights is { } weights && w is not null) Array.Copy(w, weights, Math.Min(w.Length, weights.Length));
        }
    }
}
