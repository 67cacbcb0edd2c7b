using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Finds, for each skinned renderer of a freshly made template, bounds that hold its skin in the bind pose and all
/// through every clip: the template is posed by each clip at a few moments a second and then put back as it was.
/// Framing, culling and hit tests then use one box that does not jump while the model plays.
/// </summary>
internal static class GltfPoseBounds
{
    /// <summary>Moments sampled a second of clip; a clip's keys are sampled too.</summary>
    public const int SamplesPerSecond = 30;

    /// <summary>Most moments sampled a clip, so that a very long clip does not hold up the import.</summary>
    public const int MaxSamplesPerClip = 240;

    public static void Fit(SceneObject root, IReadOnlyList<MeshRenderer> skinned, IReadOnlyList<AnimationClip> clips)
    {
        var renderers = skinned.Where(r => r.Skin is not null).ToList();
        if (renderers.Count == 0) return;
        var min = new Vector3[renderers.Count];
        var max = new Vector3[renderers.Count];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        Take(renderers, min, max);
        if (clips.Count > 0)
        {
            var rest = Save(root);
            foreach (var clip in clips)
            {
                var bound = clip.Bind(root.Transform);
                foreach (var t in Moments(clip))
                {
                    clip.Apply(bound, t);
                    Take(renderers, min, max);
                }
                Restore(rest);
            }
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var skin = renderers[i].Skin!;
            // A skin that moves no vertex keeps its mesh's own bounds.
            skin.PoseBounds = min[i].X <= max[i].X ? Bounds.FromMinMax(min[i], max[i]) : renderers[i].Mesh?.Bounds ?? default;
            skin.Update(renderers[i].Transform.LocalToWorldMatrix);
        }
    }

    private static void Take(List<MeshRenderer> renderers, Vector3[] min, Vector3[] max)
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

    private static IEnumerable<float> Moments(AnimationClip clip)
    {
        int n = Math.Clamp((int)MathF.Ceiling(clip.Length * SamplesPerSecond), 1, MaxSamplesPerClip);
        for (int i = 0; i <= n; i++) yield return clip.Length * i / n;
        int keys = 0;
        foreach (var c in clip.Curves)
        {
            foreach (var t in c.Times)
            {
                if (++keys > MaxSamplesPerClip) yield break;
                yield return t;
            }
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
