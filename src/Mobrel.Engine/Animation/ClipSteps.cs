using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Animation;

/// <summary>
/// The controller a model gets when it brings clips but no animator controller, so its clips can still be played
/// the way every content model's are: numbered steps. State "0" holds the model's rest pose; states "1" to "N" play
/// the clips in file order, once each; every clip is also a state of its own name (where that name is free), for
/// players that ask for a clip by name.
/// </summary>
public static class ClipSteps
{
    /// <summary>Name of the rest-pose clip that state "0" plays.</summary>
    public const string RestClipName = "rest pose";

    /// <summary>
    /// A one-layer controller over <paramref name="clips"/>; the rest pose is read from the hierarchy under
    /// <paramref name="root"/> as it is now. Null without clips.
    /// </summary>
    public static AnimatorController? For(IReadOnlyList<AnimationClip> clips, Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (clips is null || clips.Count == 0) return null;
        var controller = new AnimatorController("steps");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("0", RestPose(clips, root));
        for (int i = 0; i < clips.Count; i++) layer.AddState((i + 1).ToString(CultureInfo.InvariantCulture), clips[i]);
        foreach (var clip in clips)
        {
            if (clip.Name.Length > 0 && layer.FindState(clip.Name) is null) layer.AddState(clip.Name, clip);
        }
        layer.DefaultState = "0";
        return controller;
    }

    /// <summary>A clip of one key a curve: every property any of the clips drives, at its value now.</summary>
    public static AnimationClip RestPose(IReadOnlyList<AnimationClip> clips, Transform root)
    {
        var curves = new List<TransformCurve>();
        var seen = new HashSet<(string, CurveProperty, int)>();
        foreach (var clip in clips)
        {
            foreach (var c in clip.Curves)
            {
                if (!seen.Add((c.Path, c.Property, c.WeightOffset))) continue;
                var t = c.Path.Length == 0 ? root : root.Find(c.Path);
                if (t is null) continue;
                Vector4? value = c.Property switch
                {
                    CurveProperty.Translation => new Vector4(t.LocalPosition, 0),
                    CurveProperty.Scale => new Vector4(t.LocalScale, 0),
                    CurveProperty.Rotation => new Vector4(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W),
                    _ => Weights(t, c.WeightOffset),
                };
                if (value is { } v) curves.Add(new TransformCurve(c.Path, c.Property, [0f], [v], CurveInterpolation.Step, weightOffset: c.WeightOffset));
            }
        }
        return new AnimationClip(RestClipName, curves, 0f);
    }

    private static Vector4? Weights(Transform t, int offset)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>()?.MorphWeights is not { } w) return null;
        float At(int i) => offset + i < w.Length ? w[offset + i] : 0f;
        return new Vector4(At(0), At(1), At(2), At(3));
    }
}
