using System.Globalization;
using System.Numerics;
using Mobrel.ContentKit.Animation;
using SharpGLTF.Schema2;
using ClipSteps = Mobrel.Engine.Animation.ClipSteps;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// The animator controller pack makes from <c>--steps</c> and <c>--loop</c>: state "0" is the idle (the looping clip)
/// or, without one, the model's rest pose, and states "1" to "N" play the steps once each, in the order given, as
/// the animation players walk through them with Next. The players count a controller's distinct clips, so the rest
/// pose is a clip of its own, added to the model.
/// </summary>
public static class StepController
{
    /// <summary>Checks the clip names against the model's; null when they fit, else the one line that says why not.</summary>
    public static string? Check(IReadOnlyList<string> steps, string? loop, IReadOnlyCollection<string> clips)
    {
        foreach (var name in steps.Append(loop).OfType<string>())
            if (!clips.Contains(name))
                return $"the model has no clip '{ModelFile.Shown(name)}'; its clips are: {(clips.Count == 0 ? "none" : string.Join(", ", clips.Select(ModelFile.Shown)))}";
        var twice = steps.GroupBy(s => s, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) return $"--steps names the clip '{ModelFile.Shown(twice.Key)}' twice: each step needs a clip of its own";
        if (loop is not null && steps.Contains(loop))
            return $"--loop names '{ModelFile.Shown(loop)}', which is also a step: the idle needs a clip of its own";
        return null;
    }

    /// <summary>Adds the rest-pose clip to <paramref name="model"/> when state "0" needs it; returns its name or null.</summary>
    public static string? AddRestClip(ModelRoot model, IReadOnlyList<string> steps, string? loop)
    {
        if (loop is not null || steps.Count == 0) return null;
        var name = ClipSteps.RestClipName;
        for (int i = 2; model.LogicalAnimations.Any(a => a.Name == name); i++) name = $"{ClipSteps.RestClipName} {i}";
        var rest = model.CreateAnimation(name);
        var done = new HashSet<(int, PropertyPath)>();
        foreach (var step in steps)
        {
            var animation = model.LogicalAnimations.First(a => a.Name == step);
            foreach (var channel in animation.Channels)
            {
                if (channel.TargetNode is not { } node || !done.Add((node.LogicalIndex, channel.TargetNodePath))) continue;
                var local = node.LocalTransform;
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        rest.CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0f] = local.Translation }, linear: false);
                        break;
                    case PropertyPath.scale:
                        rest.CreateScaleChannel(node, new Dictionary<float, Vector3> { [0f] = local.Scale }, linear: false);
                        break;
                    case PropertyPath.rotation:
                        rest.CreateRotationChannel(node, new Dictionary<float, Quaternion> { [0f] = local.Rotation }, linear: false);
                        break;
                    case PropertyPath.weights when RestWeights(node) is { Length: > 0 } weights:
                        // A model animated by its morph targets alone rests in its node's (or mesh's) own weights.
                        rest.CreateMorphChannel(node, new Dictionary<float, float[]> { [0f] = weights }, weights.Length, linear: false);
                        break;
                }
            }
        }
        return name;
    }

    // The weights a node starts with: its own, else its mesh's, one a morph target (missing ones 0).
    private static float[] RestWeights(Node node)
    {
        int targets = node.Mesh?.Primitives.Select(p => p.MorphTargetsCount).DefaultIfEmpty(0).Max() ?? 0;
        var given = node.MorphWeights is { Count: > 0 } own ? own : node.Mesh?.MorphWeights;
        var weights = new float[targets];
        for (int i = 0; i < targets && given is not null && i < given.Count; i++) weights[i] = given[i];
        return weights;
    }

    public static AnimatorController Build(string name, IReadOnlyList<string> steps, string? loop, string? restClip)
    {
        var controller = new AnimatorController(name, "0");
        controller.AddState(loop is not null ? new AnimatorState("0", loop, 1f, Loop: true) : new AnimatorState("0", restClip));
        for (int i = 0; i < steps.Count; i++)
            controller.AddState(new AnimatorState((i + 1).ToString(CultureInfo.InvariantCulture), steps[i]));
        return controller;
    }
}
