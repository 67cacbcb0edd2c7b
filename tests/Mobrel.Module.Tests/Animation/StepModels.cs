using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;

namespace Mobrel.Module.Tests.Animation;

/// <summary>
/// Models with numbered step states: state "i" plays clip i, which moves only the node "N{i}" from x = 0 at its
/// start to x = i + 1 at its end (1 s). A node's x so tells whether, and how far, its state was played.
/// </summary>
internal static class StepModels
{
    /// <summary>
    /// A model under <paramref name="parent"/> with <paramref name="clips"/> clips and a state per clip, "0" …;
    /// the state numbered <paramref name="missing"/> is left out (its clip is played by a state of another name).
    /// </summary>
    public static (SceneObject Root, Animator Animator) Create(GameEngine engine, Transform parent, int clips, int? missing = null, string name = "model")
    {
        var root = engine.CreateObject(name, parent);
        var controller = new AnimatorController(name + " controller");
        var layer = controller.AddLayer("Base");
        var clipList = new List<AnimationClip>();
        for (int i = 0; i < clips; i++)
        {
            engine.CreateObject($"N{i}", root.Transform);
            clipList.Add(new AnimationClip($"clip{i}", [new TransformCurve($"N{i}", CurveProperty.Translation, [0f, 1f], [Vector4.Zero, new Vector4(i + 1, 0, 0, 0)])]));
        }
        // One clip still gives the steps "0" and "1", as a single looping display clip does.
        int stateCount = clips == 1 ? 2 : clips;
        for (int i = 0; i < stateCount && clipList.Count > 0; i++)
            layer.AddState(i == missing ? "unnumbered" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), clipList[Math.Min(i, clipList.Count - 1)]);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, animator);
    }

    public static float X(SceneObject root, int node) => root.Transform.Find($"N{node}")!.LocalPosition.X;
}
