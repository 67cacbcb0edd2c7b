/*
 * Assembles a simple frog from three boxes and gives it an animator controller made in code.
 * QuizPanel calls Build when the game has no frog of its own but has rows and a parent for the
 * pond, then adds the FrogController to the result. Controller pairs each trigger with a state and
 * can be used without Build.
 */
using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// A stand-in frog for a checkout without the sample content: a green block with eyes on row 0 and an animator
/// with the frog's triggers and one-second states, so the game still hops and falls (without the jumping pose).
/// </summary>
public static class PlainFrog
{
    public const string Name = "frog";

    /// <summary>
    /// Matched by index with the state names in Controller, so both lists must keep the same order
    /// and length.
    /// </summary>
    public static readonly string[] Triggers = ["jumpleft", "jumpright", "jumpforward", "Empty", "Fall"];

    public static SceneObject Build(GameEngine engine, Transform parent, Vector3 worldPosition)
    {
        var frog = engine.CreateObject(Name, parent);
        frog.Tag = ModuleTags.Player;
        // Set in world space after parenting, so the frog lands on the given point wherever its
        // parent stands.
        frog.Transform.Position = worldPosition;
        var body = engine.CreateObject("FrogBody", frog.Transform);
        Block(engine, body.Transform, "Body", Color.FromHex("#5CCB5F"), new Vector3(0, 0.03f, 0), new Vector3(0.08f, 0.05f, 0.07f));
        Block(engine, body.Transform, "EyeLeft", Color.White, new Vector3(-0.02f, 0.06f, 0.02f), new Vector3(0.022f, 0.022f, 0.022f));
        Block(engine, body.Transform, "EyeRight", Color.White, new Vector3(0.02f, 0.06f, 0.02f), new Vector3(0.022f, 0.022f, 0.022f));
        frog.AddComponent<Animator>().Controller = Controller();
        return frog;
    }

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController(Name);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", null, 1f, loop: true);
        string[] states = ["JumpLeft", "JumpRight", "JumpForward", "Empty", "Fall"];
        for (int i = 0; i < Triggers.Length; i++)
        {
            controller.AddTrigger(Triggers[i]);
            layer.AddState(states[i]);
            // The null source leaves the transition free of any one starting state; the trigger
            // alone picks the target, such as "jumpleft" for "JumpLeft".
            layer.AddTransition(null, states[i], Triggers[i]);
        }
        // Only "Empty" and "Fall" go back to "Idle" by themselves, at exit time and without a
        // trigger. The jump states have no such way back, so another trigger has to end them.
        layer.AddTransition("Empty", "Idle", null, hasExitTime: true);
        layer.AddTransition("Fall", "Idle", null, hasExitTime: true);
        return controller;
    }

    private static void Block(GameEngine engine, Transform parent, string name, Color colour, Vector3 at, Vector3 size)
    {
        var o = engine.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = new Material("plain_" + name.ToLowerInvariant()) { Color = colour };
        // Scale is set on the block itself, and the blocks are siblings, so the flattened body
        // does not distort the eyes.
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
    }
}
