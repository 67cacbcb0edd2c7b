using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using SharpGLTF.Schema2;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Frog;

/// <summary>
/// The frog of the frog jump game. Its root "frog" stays where the game puts it; every clip moves the child
/// "FrogBody", so a hop plays in place and ends one row ahead, and the "Empty" state brings the body back to the
/// root once the game has moved the root onto that row.
/// </summary>
public static class FrogModel
{
    public const string AssetName = "frog";
    public const string BodyNode = "FrogBody";
    public const string SplashNode = "Splash";

    /// <summary>
    /// Build declares these on the controller and the manifest lists them. Each trigger used in
    /// TriggeredStates has to appear here too, or its transition would name a trigger that was not
    /// declared.
    /// </summary>
    public static readonly IReadOnlyList<string> Triggers = ["jumpleft", "jumpright", "jumpforward", "Empty", "Fall"];

    /// <summary>Trigger → state it starts from any state.</summary>
    public static readonly IReadOnlyList<(string Trigger, string State, string Clip)> TriggeredStates =
    [
        ("jumpleft", "JumpLeft", "hop_left"),
        ("jumpright", "JumpRight", "hop_right"),
        ("jumpforward", "JumpForward", "hop_forward"),
        ("Empty", "Empty", "empty"),
        ("Fall", "Fall", "fall"),
    ];

    public const string IdleState = "Idle";
    public const string IdleClip = "idle";

    /// <summary>Every hop lasts this long; idle lasts as long too, so a hop's wait is right even if read early.</summary>
    public const float HopSeconds = 1f;

    /// <summary>
    /// A scale that makes the splash too small to see (its 0.07 outer radius shrinks to 0.000007)
    /// yet is not zero, so the node's matrix can still be inverted.
    /// </summary>
    private const float Hidden = 0.0001f;

    /// <summary>How much larger than its pads the frog is drawn.</summary>
    public const float LookScale = 1.4f;

    public static (byte[] Glb, AnimatorController Controller) Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(AssetName).WithTag("Player");
        var body = Child(root, BodyNode);
        // The frog is drawn larger than life on its pond, so a child holding the phone low still sees it at once;
        // its hops keep their length, since they move the body, not this look.
        var look = Child(body, "FrogLook", null, null, new Vector3(LookScale));
        BuildFrog(b, look);
        var splashColour = b.Solid("splash", Colour.Hex(0xE1F5FE), doubleSided: true);
        var splash = b.Part(root, SplashNode, Shapes.Ring(0.05f, 0.07f, 40), splashColour, new Vector3(0, 0.002f, 0), null, new Vector3(Hidden));

        Idle(b.Clip(IdleClip), body, splash);
        Hop(b.Clip("hop_forward"), body, splash, 0);
        Hop(b.Clip("hop_left"), body, splash, 1);
        Hop(b.Clip("hop_right"), body, splash, -1);
        Empty(b.Clip("empty"), body, splash);
        Fall(b.Clip("fall"), body, splash);

        var controller = new AnimatorController(AssetName, IdleState);
        foreach (var trigger in Triggers)
            controller.AddTrigger(trigger);
        controller.AddState(new AnimatorState(IdleState, IdleClip, 1f, true));
        foreach (var (trigger, state, clip) in TriggeredStates)
            controller.AddState(new AnimatorState(state, clip));
        foreach (var (trigger, state, _) in TriggeredStates)
            controller.AddTransition(new AnimatorTransition(AnimatorTransition.AnyState, state, trigger));
        // A hop holds its landing pose until the game says "Empty"; a fall and the reset go back to idle.
        controller.AddTransition(new AnimatorTransition("Empty", IdleState, null, true, 1f));
        controller.AddTransition(new AnimatorTransition("Fall", IdleState, null, true, 1f));
        return (b.ToGlb(), controller);
    }

    private static void BuildFrog(ModelBuilder b, Node body)
    {
        // A deeper green than the lily pads and a yellow belly, so the frog stands out from what it sits on.
        var green = b.Solid("frog_green", Colour.Hex(0x1FA03A));
        var belly = b.Solid("frog_belly", Colour.Hex(0xFFE066));
        var white = b.Solid("frog_eye", Colour.Hex(0xFFFFFF));
        var black = b.Solid("frog_pupil", Colour.Hex(0x1B1B1B));
        var cheek = b.Solid("frog_cheek", Colour.Hex(0xFF8FA3));
        var mouth = b.Solid("frog_mouth", Colour.Hex(0x2E7D32));
        var trunk = b.Part(body, "Body", Shapes.Sphere(0.04f, 28, 18), green, new Vector3(0, 0.036f, 0), null, new Vector3(1.1f, 0.78f, 1f));
        trunk.WithCollider(NodeExtras.BoxCollider);
        b.Part(body, "Belly", Shapes.Sphere(0.03f, 20, 14), belly, new Vector3(0, 0.03f, 0.016f), null, new Vector3(1.1f, 0.8f, 0.9f));
        foreach (var side in new[] { 1f, -1f })
        {
            var name = side > 0 ? "Left" : "Right";
            b.Part(body, "Eye" + name, Shapes.Sphere(0.016f, 18, 12), green, new Vector3(0.022f * side, 0.066f, 0.014f));
            b.Part(body, "EyeWhite" + name, Shapes.Sphere(0.0125f, 16, 12), white, new Vector3(0.023f * side, 0.069f, 0.021f));
            b.Part(body, "Pupil" + name, Shapes.Sphere(0.0065f, 12, 8), black, new Vector3(0.024f * side, 0.071f, 0.031f));
            b.Part(body, "Cheek" + name, Shapes.Sphere(0.007f, 12, 8), cheek, new Vector3(0.03f * side, 0.042f, 0.03f), null, new Vector3(1, 0.7f, 0.5f));
            b.Part(body, "BackLeg" + name, Shapes.Sphere(0.022f, 18, 12), green, new Vector3(0.042f * side, 0.014f, -0.012f), null, new Vector3(0.8f, 0.5f, 1.4f));
            b.Part(body, "Foot" + name, Shapes.Sphere(0.012f, 14, 10), green, new Vector3(0.028f * side, 0.005f, 0.034f), null, new Vector3(1.1f, 0.45f, 1.3f));
        }
        b.Part(body, "Mouth", Shapes.Box(new Vector3(0.03f, 0.003f, 0.004f)), mouth, new Vector3(0, 0.045f, 0.037f));
    }

    /// <summary>
    /// Keys the same pose at both ends, so the clip holds the node at its parent's origin for its
    /// whole length instead of leaving those channels without keys.
    /// </summary>
    private static void Rest(Clip clip, Node node, float duration, bool includeScale = true)
    {
        clip.Move(node, (0, Vector3.Zero), (duration, Vector3.Zero));
        clip.Turn(node, (0, Quaternion.Identity), (duration, Quaternion.Identity));
        if (includeScale)
            clip.Size(node, (0, 1), (duration, 1));
    }

    /// <summary>
    /// Clips that do not use the splash still key it as hidden, so a ring left visible by an
    /// interrupted fall does not linger.
    /// </summary>
    private static void NoSplash(Clip clip, Node splash, float duration) => clip.Size(splash, (0, Hidden), (duration, Hidden));

    /// <summary>
    /// First and last keys are equal, so the breathing repeats without a seam.
    /// </summary>
    private static void Idle(Clip clip, Node body, Node splash)
    {
        const float d = HopSeconds;
        clip.Move(body, (0, Vector3.Zero), (d, Vector3.Zero));
        clip.Turn(body, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Scale(body, (0, Vector3.One), (d / 2, new Vector3(1.03f, 0.95f, 1.03f)), (d, Vector3.One));
        NoSplash(clip, splash, d);
    }

    /// <summary>A hop one row forward; <paramref name="side"/> +1 bends it to the frog's left (+X), −1 to its right.</summary>
    private static void Hop(Clip clip, Node body, Node splash, float side)
    {
        var z = FrogBoard.RowSpacing;
        var swing = 0.07f * side;
        // The repeated zero key holds the body on its pad for 0.15 s while it crouches. The arc
        // peaks half-way at height 0.1 and z = 0.075, lands at 0.9 s and stays at z = 0.15. A side
        // hop bulges to x = ±0.07 but comes back to x = 0, so all three hops end on the same spot.
        clip.Move(body,
            (0f, Vector3.Zero),
            (0.15f, Vector3.Zero),
            (0.3f, new Vector3(swing * 0.4f, 0.03f, z * 0.15f)),
            (0.55f, new Vector3(swing, 0.1f, z * 0.5f)),
            (0.8f, new Vector3(swing * 0.4f, 0.03f, z * 0.85f)),
            (0.9f, new Vector3(0, 0, z)),
            (HopSeconds, new Vector3(0, 0, z)));
        // Leans forward to crouch, tips back on take-off and forward again to land. The yaw
        // follows the side and is gone by 0.85 s, so the frog lands facing straight ahead.
        clip.Turn(body,
            (0f, Quaternion.Identity),
            (0.15f, Euler(8, 0, 0)),
            (0.35f, Euler(-18, 35 * side, 0)),
            (0.6f, Euler(0, 30 * side, 0)),
            (0.85f, Euler(12, 0, 0)),
            (HopSeconds, Quaternion.Identity));
        // Squash and stretch: the body widens as it flattens and narrows as it lengthens. Rotation
        // and scale end at rest, which leaves only the row's offset for the "Empty" clip to take
        // away.
        clip.Scale(body,
            (0f, Vector3.One),
            (0.15f, new Vector3(1.15f, 0.78f, 1.15f)),
            (0.3f, new Vector3(0.9f, 1.18f, 0.9f)),
            (0.8f, new Vector3(0.95f, 1.08f, 0.95f)),
            (0.9f, new Vector3(1.15f, 0.8f, 1.15f)),
            (HopSeconds, Vector3.One));
        NoSplash(clip, splash, HopSeconds);
    }

    /// <summary>
    /// Short, because the body's return to zero is meant to coincide with the root's move: the root
    /// goes 0.15 ahead, the body 0.15 back, and the frog appears to stay put.
    /// </summary>
    private static void Empty(Clip clip, Node body, Node splash)
    {
        const float d = 0.1f;
        Rest(clip, body, d);
        NoSplash(clip, splash, d);
    }

    /// <summary>The frog wobbles, slips into the water with a splash and climbs back onto its own pad.</summary>
    private static void Fall(Clip clip, Node body, Node splash)
    {
        // Slides towards +X and is deepest, at y = −0.075, at 1 s; it then rises above the pad at
        // 1.3 s before settling at zero.
        clip.Move(body,
            (0f, Vector3.Zero),
            (0.4f, new Vector3(0.01f, 0, 0)),
            (0.7f, new Vector3(0.05f, -0.03f, 0.01f)),
            (1f, new Vector3(0.06f, -0.075f, 0.01f)),
            (1.3f, new Vector3(0.03f, 0.035f, 0)),
            (1.6f, Vector3.Zero));
        // A negative angle about Z tips the frog's top towards +X, the side it slips to.
        clip.Turn(body,
            (0f, Quaternion.Identity),
            (0.2f, Euler(0, 0, -18)),
            (0.4f, Euler(0, 0, 22)),
            (0.7f, Euler(10, 0, -75)),
            (1f, Euler(0, 0, -90)),
            (1.3f, Euler(-10, 0, -15)),
            (1.6f, Quaternion.Identity));
        clip.Scale(body, (0f, Vector3.One), (1f, new Vector3(0.9f)), (1.6f, Vector3.One));
        clip.Move(splash, (0f, new Vector3(0.06f, 0.002f, 0.01f)), (1.6f, new Vector3(0.06f, 0.002f, 0.01f)));
        // Stays hidden until the body goes under at 0.7 s, spreads to 1.6 times its size by 1.2 s
        // and is gone before the frog is back. The ring's fixed place, x = 0.06 and z = 0.01, is
        // where the body sinks deepest.
        clip.Size(splash, (0f, Hidden), (0.7f, Hidden), (0.85f, 0.6f), (1.2f, 1.6f), (1.35f, Hidden), (1.6f, Hidden));
    }
}
