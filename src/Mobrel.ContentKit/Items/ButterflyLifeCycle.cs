/*
 * Builds an animated scene in code: Build makes the node tree, hands the nodes that move to the
 * clip methods in a Stages record, then exports the GLB with a controller and the label pictures.
 * The stages all exist in the tree from the start, the eggs at full size and the later ones at the
 * Hidden scale, and the clips swap them by scaling. The five clip methods key the same set of
 * channels, and each starts at time 0 from the pose the one before it ended in. Changing an end
 * key therefore means changing the clips that follow.
 */
using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using SharpGLTF.Schema2;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Items;

/// <summary>
/// The butterfly's life cycle in five numbered steps: "0" eggs on a leaf, "1" a caterpillar hatches and crawls,
/// "2" it turns into a chrysalis hanging from the twig, "3" the butterfly comes out and opens its wings,
/// "4" it flies round the branch. Each clip keys every stage, so a state's end pose is the whole story so far.
/// </summary>
public sealed class ButterflyLifeCycle : ArItem
{
    /// <summary>
    /// List position decides the step, so the order matters. Build types the same five names again
    /// when it creates the clips, and the two sets must agree.
    /// </summary>
    public static readonly IReadOnlyList<string> ClipNames = ["egg", "caterpillar", "chrysalis", "emerging", "flying"];

    public override string Key => "butterflylifecycle8";

    /// <summary>
    /// LabelPlane.Add looks up each code in Languages.Codes with Single, so a missing or repeated
    /// code here throws while the model is being built.
    /// </summary>
    public override IReadOnlyList<LabelText> Labels { get; } =
        [new("en", "Butterfly"), new("fr", "Papillon"), new("es", "Mariposa"), new("ar", "فراشة")];

    public override SKColor SignColour => Colour.Sk(0xF77F00);

    /// <summary>
    /// Just under the twig: its axis is at y 0.245 and its radius is 0.007, which puts the
    /// underside at 0.238.
    /// </summary>
    private static readonly Vector3 ChrysalisHook = new(0.06f, 0.235f, 0f);
    /// <summary>
    /// Shares the hook's x and falls within the height of the pupa, which spans about 0.13 to
    /// 0.216, so the butterfly grows out of the place where the chrysalis shrinks away.
    /// </summary>
    private static readonly Vector3 ButterflyPerch = new(0.06f, 0.15f, 0.02f);
    /// <summary>
    /// Wing angles are degrees of lift from flat: 80 holds the wings nearly upright and together,
    /// 12 nearly level. The 40 of WingsDrying is the pose that ends the emerging clip and both
    /// starts and ends the flying one.
    /// </summary>
    private const float WingsFolded = 80f;
    private const float WingsOpen = 12f;
    private const float WingsDrying = 40f;

    /// <summary>
    /// Nodes come first because the clips refer to them, and ToGlb comes last so that the export
    /// holds the sign and the clips as well.
    /// </summary>
    public override ArModel Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(Key);

        BuildBranch(b, root);
        var eggs = BuildEggs(b, root);
        var (caterpillar, segments) = BuildCaterpillar(b, root);
        var chrysalis = BuildChrysalis(b, root);
        var (butterfly, wingLeft, wingRight) = BuildButterfly(b, root);
        var labels = LabelPlane.Add(b, root, Labels, SignColour, new Vector3(0, 0, 0.17f));

        // Only nodes that a clip moves go in here; the branch and the sign stay still and need no
        // keys.
        var stages = new Stages(eggs, caterpillar, segments, chrysalis, butterfly, wingLeft, wingRight);
        EggClip(b.Clip("egg"), stages);
        CaterpillarClip(b.Clip("caterpillar"), stages);
        ChrysalisClip(b.Clip("chrysalis"), stages);
        EmergingClip(b.Clip("emerging"), stages);
        FlyingClip(b.Clip("flying"), stages);

        // The test is true for steps 0 and 4, the two clips that end in the pose they start from
        // and so can repeat without a jump.
        var controller = AnimatorController.NumberedSteps(Key, ClipNames, i => i == 0 || i == ClipNames.Count - 1);
        return new ArModel(b.ToGlb(), controller, labels);
    }

    /// <summary>
    /// The nodes the clips drive. Eggs and chrysalis are sized and turned, the caterpillar sized
    /// and moved, its segments moved, the butterfly sized, moved and turned, the wings only turned.
    /// A new node or channel needs keys in all five clips.
    /// </summary>
    private sealed record Stages(Node Eggs, Node Caterpillar, IReadOnlyList<Node> Segments, Node Chrysalis, Node Butterfly, Node WingLeft, Node WingRight);

    private static void BuildBranch(ModelBuilder b, Node root)
    {
        var leafGreen = b.Solid("leaf", Colour.Hex(0x4CAF50));
        var vein = b.Solid("leaf_vein", Colour.Hex(0x2E7D32));
        var bark = b.Solid("bark", Colour.Hex(0x8D6E63));
        // A unit sphere flattened by its scale: centre 0.012 plus half thickness 0.012 puts the
        // top of the leaf at y 0.024, the height at which the caterpillar is placed.
        var leaf = b.Part(root, "Leaf", Shapes.Sphere(1f), leafGreen, new Vector3(0.01f, 0.012f, 0), Euler(0, 18, 0), new Vector3(0.16f, 0.012f, 0.085f));
        leaf.WithCollider(NodeExtras.BoxCollider);
        b.Part(root, "LeafVein", Shapes.Box(new Vector3(0.27f, 0.004f, 0.006f)), vein, new Vector3(0.01f, 0.024f, 0), Euler(0, 18, 0));
        b.Part(root, "Stem", Shapes.Cylinder(0.009f, 0.25f), bark, new Vector3(-0.14f, 0, -0.02f));
        // The cylinder rises from its base, so the turn of -90 about Z lays it along +X, from the
        // stem at x -0.14 to x 0.1, where TwigLeaf sits.
        b.Part(root, "Twig", Shapes.Cylinder(0.007f, 0.24f), bark, new Vector3(-0.14f, 0.245f, -0.02f), Euler(0, 0, -90));
        b.Part(root, "TwigLeaf", Shapes.Sphere(1f), leafGreen, new Vector3(0.1f, 0.255f, -0.02f), Euler(0, 0, 25), new Vector3(0.035f, 0.008f, 0.02f));
    }

    private static Node BuildEggs(ModelBuilder b, Node root)
    {
        var shell = b.Solid("egg_shell", Colour.Hex(0xFFF1A8));
        // The pivot is at the foot of the eggs, not their middle, so they rock on the leaf and
        // shrink down towards it.
        var eggs = Child(root, "Egg", new Vector3(0.03f, 0.026f, 0.015f));
        var places = new[] { new Vector3(0, 0, 0), new Vector3(0.028f, 0, 0.01f), new Vector3(0.012f, 0, -0.024f) };
        for (var i = 0; i < places.Length; i++)
            b.Part(eggs, $"Egg{i + 1}", Shapes.Sphere(0.014f, 16, 12), shell, places[i] + new Vector3(0, 0.017f, 0), null, new Vector3(1, 1.3f, 1));
        return eggs;
    }

    private static (Node, IReadOnlyList<Node>) BuildCaterpillar(ModelBuilder b, Node root)
    {
        var lime = b.Solid("caterpillar_lime", Colour.Hex(0x8BC34A));
        var yellow = b.Solid("caterpillar_yellow", Colour.Hex(0xFFD600));
        var white = b.Solid("eye_white", Colour.Hex(0xFFFFFF));
        var black = b.Solid("eye_black", Colour.Hex(0x212121));
        var red = b.Solid("antenna_tip", Colour.Hex(0xE53935));
        // Starts hidden, like the chrysalis and the butterfly, so the tree shows only the eggs
        // even before a clip plays. The same offset is the first position key in the egg and
        // caterpillar clips.
        var caterpillar = Child(root, "Caterpillar", new Vector3(0, 0.024f, 0), null, new Vector3(Hidden));
        var segments = new List<Node>();
        for (var i = 0; i < 6; i++)
        {
            // Centres are 0.026 apart with a radius of 0.019, so the balls overlap into one body,
            // and the height of 0.019 rests them on the parent's origin. Segments repeats this
            // position formula, and the two must stay equal or the body jumps when a clip starts.
            var seg = b.Part(caterpillar, $"Segment{i + 1}", Shapes.Sphere(0.019f, 16, 12), i % 2 == 0 ? lime : yellow, new Vector3(-0.07f + i * 0.026f, 0.019f, 0));
            segments.Add(seg);
        }
        // The head is not added to the segment list, so it does not take part in the crawling
        // wave; it moves only with the caterpillar node.
        var head = b.Part(caterpillar, "Head", Shapes.Sphere(0.024f, 20, 14), lime, new Vector3(0.09f, 0.026f, 0));
        head.WithCollider(NodeExtras.BoxCollider);
        foreach (var side in new[] { 1f, -1f })
        {
            b.Part(head, side > 0 ? "EyeLeft" : "EyeRight", Shapes.Sphere(0.008f, 12, 8), white, new Vector3(0.014f, 0.008f, 0.012f * side));
            b.Part(head, side > 0 ? "PupilLeft" : "PupilRight", Shapes.Sphere(0.0045f, 10, 6), black, new Vector3(0.02f, 0.009f, 0.014f * side));
            var antenna = b.Part(head, side > 0 ? "AntennaLeft" : "AntennaRight", Shapes.Cylinder(0.0018f, 0.03f, 8), black, new Vector3(0, 0.018f, 0.008f * side), Euler(20 * side, 0, -20));
            // The tip is a child of the antenna at y 0.03, the antenna's own length, so it stays
            // on the end whatever the tilt.
            b.Part(antenna, "Tip", Shapes.Sphere(0.005f, 10, 6), red, new Vector3(0, 0.03f, 0));
        }
        return (caterpillar, segments);
    }

    private static Node BuildChrysalis(ModelBuilder b, Node root)
    {
        var jade = b.Solid("chrysalis_jade", Colour.Hex(0x26A69A));
        var gold = b.Solid("chrysalis_gold", Colour.Hex(0xFFCA28));
        var bark = b.Solid("bark", Colour.Hex(0x8D6E63));
        // The pivot is the hook on the twig, so a turn of this node makes the chrysalis swing.
        var chrysalis = Child(root, "Chrysalis", ChrysalisHook, null, new Vector3(Hidden));
        b.Part(chrysalis, "Thread", Shapes.Cylinder(0.002f, 0.02f, 8), bark, new Vector3(0, -0.02f, 0));
        var body = b.Part(chrysalis, "Pupa", Shapes.Sphere(0.026f, 20, 16), jade, new Vector3(0, -0.062f, 0), null, new Vector3(0.85f, 1.65f, 0.85f));
        body.WithCollider(NodeExtras.BoxCollider);
        for (var i = 0; i < 5; i++)
        {
            // Five dots 72 degrees apart. At this height the pupa's radius is about 0.020, so a
            // ring of 0.022 leaves the dots standing out of its surface.
            var a = i * MathF.Tau / 5;
            b.Part(chrysalis, $"GoldDot{i + 1}", Shapes.Sphere(0.004f, 8, 6), gold, new Vector3(0.022f * MathF.Cos(a), -0.045f, 0.022f * MathF.Sin(a)));
        }
        return chrysalis;
    }

    private static (Node, Node, Node) BuildButterfly(ModelBuilder b, Node root)
    {
        var bodyColour = b.Solid("butterfly_body", Colour.Hex(0x3E2723));
        var orange = b.Solid("wing_orange", Colour.Hex(0xFF7043), doubleSided: true);
        var purple = b.Solid("wing_purple", Colour.Hex(0x9C27B0), doubleSided: true);
        var spot = b.Solid("wing_spot", Colour.Hex(0xFFEB3B), doubleSided: true);
        var black = b.Solid("eye_black", Colour.Hex(0x212121));
        var butterfly = Child(root, "Butterfly", ButterflyPerch, null, new Vector3(Hidden));
        var body = b.Part(butterfly, "Body", Shapes.Sphere(0.01f, 12, 10), bodyColour, Vector3.Zero, null, new Vector3(1, 1, 4.2f));
        body.WithCollider(NodeExtras.BoxCollider);
        b.Part(butterfly, "HeadBall", Shapes.Sphere(0.011f, 12, 10), bodyColour, new Vector3(0, 0.002f, 0.046f));
        foreach (var side in new[] { 1f, -1f })
            b.Part(butterfly, side > 0 ? "FeelerLeft" : "FeelerRight", Shapes.Cylinder(0.0015f, 0.035f, 6), black, new Vector3(0.004f * side, 0.008f, 0.05f), Euler(55, 0, -25 * side));

        // Builds one wing for side 1 (+X) or -1 (-X), mirroring offsets and angles by the sign.
        // Inside this method the local function hides the static Wing, which returns a rotation
        // instead of a node.
        Node Wing(string name, float side)
        {
            // Hinged on the body's long axis: turning about Z lifts the wing.
            var wing = Child(butterfly, name, Vector3.Zero, Euler(0, 0, WingsFolded * side));
            // The offset from the hinge equals the half width, 0.058, so the inner edge reaches
            // the body and the wing swings from there instead of about its middle.
            b.Part(wing, "Upper", Shapes.Sphere(1f, 20, 12), orange, new Vector3(0.058f * side, 0, 0.022f), Euler(0, 20 * side, 0), new Vector3(0.058f, 0.003f, 0.04f));
            b.Part(wing, "Lower", Shapes.Sphere(1f, 20, 12), purple, new Vector3(0.044f * side, 0, -0.032f), Euler(0, -25 * side, 0), new Vector3(0.042f, 0.003f, 0.03f));
            b.Part(wing, "Spot", Shapes.Sphere(1f, 12, 8), spot, new Vector3(0.07f * side, 0.002f, 0.028f), null, new Vector3(0.016f, 0.0035f, 0.013f));
            return wing;
        }

        return (butterfly, Wing("WingLeft", 1), Wing("WingRight", -1));
    }

    /// <summary>
    /// Opposite signs lift both wings: +80 raises the one on +X and -80 the one on -X.
    /// </summary>
    private static Quaternion Wing(float angle, float side) => Euler(0, 0, angle * side);

    /// <summary>
    /// Drives both wings from one list of angles, so they cannot fall out of step.
    /// </summary>
    private static void Wings(Clip clip, Stages s, params (float Time, float Angle)[] keys)
    {
        clip.Turn(s.WingLeft, keys.Select(k => (k.Time, Wing(k.Angle, 1))).ToArray());
        clip.Turn(s.WingRight, keys.Select(k => (k.Time, Wing(k.Angle, -1))).ToArray());
    }

    /// <summary>
    /// Gives each segment nine evenly spaced position keys that form a wave running from the tail
    /// (index 0) towards the head. A lift of 0 keeps the body at rest but still writes the keys, so
    /// the channel is present in the clip.
    /// </summary>
    private static void Segments(Clip clip, Stages s, float duration, float lift)
    {
        for (var i = 0; i < s.Segments.Count; i++)
        {
            var rest = new Vector3(-0.07f + i * 0.026f, 0.019f, 0);
            var keys = new List<(float, Vector3)>();
            for (var k = 0; k <= 8; k++)
            {
                var t = duration * k / 8;
                // Each key advances the sine by 90 degrees, giving two waves a clip, and each
                // segment lags the one behind it by 0.9 radians. Max cuts off the lower half so
                // that no segment sinks into the leaf. With lift 0.012 at k = 1, segment 0 rises
                // the full 0.012 and segment 1 about 0.0075.
                var wave = lift * MathF.Max(0, MathF.Sin(k * MathF.PI / 2 - i * 0.9f));
                // The first and last keys are forced to rest so that clips join up. Without this,
                // segment 4 would start raised by about 0.44 of the lift, since sin(-3.6) is
                // positive.
                keys.Add((t, rest + new Vector3(0, k == 0 || k == 8 ? 0 : wave, 0)));
            }
            clip.Move(s.Segments[i], keys.ToArray());
        }
    }

    /// <summary>
    /// Only the eggs move, rocking 6 degrees each way and back to upright. The other keys hold the
    /// hidden stages in their starting pose.
    /// </summary>
    private static void EggClip(Clip clip, Stages s)
    {
        const float d = 2f;
        clip.Size(s.Eggs, (0, 1), (d, 1));
        clip.Turn(s.Eggs, (0, Quaternion.Identity), (0.5f, Euler(0, 0, 6)), (1f, Quaternion.Identity), (1.5f, Euler(0, 0, -6)), (d, Quaternion.Identity));
        clip.Size(s.Caterpillar, (0, Hidden), (d, Hidden));
        clip.Move(s.Caterpillar, (0, new Vector3(0, 0.024f, 0)), (d, new Vector3(0, 0.024f, 0)));
        Segments(clip, s, d, 0);
        clip.Size(s.Chrysalis, (0, Hidden), (d, Hidden));
        clip.Turn(s.Chrysalis, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Butterfly, (0, Hidden), (d, Hidden));
        clip.Move(s.Butterfly, (0, ButterflyPerch), (d, ButterflyPerch));
        clip.Turn(s.Butterfly, (0, Quaternion.Identity), (d, Quaternion.Identity));
        Wings(clip, s, (0, WingsFolded), (d, WingsFolded));
    }

    /// <summary>
    /// The eggs swell, then vanish by 0.7, while the caterpillar begins to grow at 0.5, so the leaf
    /// is not left empty between them. It overshoots to 1.1, settles at 1.5 and only then crawls.
    /// </summary>
    private static void CaterpillarClip(Clip clip, Stages s)
    {
        const float d = 3f;
        clip.Size(s.Eggs, (0, 1), (0.3f, 1.25f), (0.7f, Hidden), (d, Hidden));
        clip.Turn(s.Eggs, (0, Quaternion.Identity), (0.15f, Euler(0, 0, 10)), (0.3f, Euler(0, 0, -10)), (0.45f, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Caterpillar, (0, Hidden), (0.5f, Hidden), (1.2f, 1.1f), (1.5f, 1f), (d, 1f));
        clip.Move(s.Caterpillar, (0, new Vector3(0, 0.024f, 0)), (1.5f, new Vector3(0, 0.024f, 0)), (d, new Vector3(0.03f, 0.024f, 0.01f)));
        Segments(clip, s, d, 0.012f);
        clip.Size(s.Chrysalis, (0, Hidden), (d, Hidden));
        clip.Turn(s.Chrysalis, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Butterfly, (0, Hidden), (d, Hidden));
        clip.Move(s.Butterfly, (0, ButterflyPerch), (d, ButterflyPerch));
        clip.Turn(s.Butterfly, (0, Quaternion.Identity), (d, Quaternion.Identity));
        Wings(clip, s, (0, WingsFolded), (d, WingsFolded));
    }

    /// <summary>
    /// The caterpillar climbs towards the hook and shrinks away by 1.2, overlapping the chrysalis,
    /// which grows from 0.9. The swing waits until 2.1, when the chrysalis has settled at full
    /// size.
    /// </summary>
    private static void ChrysalisClip(Clip clip, Stages s)
    {
        const float d = 3f;
        clip.Size(s.Eggs, (0, Hidden), (d, Hidden));
        clip.Turn(s.Eggs, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Caterpillar, (0, 1f), (0.6f, 1.05f), (1.2f, Hidden), (d, Hidden));
        clip.Move(s.Caterpillar, (0, new Vector3(0.03f, 0.024f, 0.01f)), (1.2f, new Vector3(0.05f, 0.12f, 0)), (d, new Vector3(0.05f, 0.12f, 0)));
        Segments(clip, s, d, 0.006f);
        clip.Size(s.Chrysalis, (0, Hidden), (0.9f, Hidden), (1.8f, 1.1f), (2.1f, 1f), (d, 1f));
        clip.Turn(s.Chrysalis, (0, Quaternion.Identity), (2.1f, Quaternion.Identity), (2.4f, Euler(0, 0, 8)), (2.7f, Euler(0, 0, -8)), (d, Quaternion.Identity));
        clip.Size(s.Butterfly, (0, Hidden), (d, Hidden));
        clip.Move(s.Butterfly, (0, ButterflyPerch), (d, ButterflyPerch));
        clip.Turn(s.Butterfly, (0, Quaternion.Identity), (d, Quaternion.Identity));
        Wings(clip, s, (0, WingsFolded), (d, WingsFolded));
    }

    /// <summary>
    /// The chrysalis shakes faster and wider than before, then bursts: it starts to shrink at 0.9,
    /// the moment the butterfly starts to grow. The wings stay folded until the butterfly is full
    /// size at 1.7, then open to 30, close to 65 and rest at 40.
    /// </summary>
    private static void EmergingClip(Clip clip, Stages s)
    {
        const float d = 3.5f;
        clip.Size(s.Eggs, (0, Hidden), (d, Hidden));
        clip.Turn(s.Eggs, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Caterpillar, (0, Hidden), (d, Hidden));
        clip.Move(s.Caterpillar, (0, new Vector3(0.05f, 0.12f, 0)), (d, new Vector3(0.05f, 0.12f, 0)));
        Segments(clip, s, d, 0);
        clip.Size(s.Chrysalis, (0, 1f), (0.9f, 1.08f), (1.5f, Hidden), (d, Hidden));
        clip.Turn(s.Chrysalis, (0, Quaternion.Identity), (0.2f, Euler(0, 0, 12)), (0.4f, Euler(0, 0, -12)), (0.6f, Euler(0, 0, 12)), (0.8f, Euler(0, 0, -12)), (1f, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Butterfly, (0, Hidden), (0.9f, Hidden), (1.7f, 1f), (d, 1f));
        clip.Move(s.Butterfly, (0, ButterflyPerch), (d, ButterflyPerch));
        clip.Turn(s.Butterfly, (0, Quaternion.Identity), (d, Quaternion.Identity));
        Wings(clip, s, (0, WingsFolded), (1.8f, WingsFolded), (2.4f, 30f), (2.8f, 65f), (d, WingsDrying));
    }

    private static void FlyingClip(Clip clip, Stages s)
    {
        const float d = 4f;
        clip.Size(s.Eggs, (0, Hidden), (d, Hidden));
        clip.Turn(s.Eggs, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Caterpillar, (0, Hidden), (d, Hidden));
        clip.Move(s.Caterpillar, (0, new Vector3(0.05f, 0.12f, 0)), (d, new Vector3(0.05f, 0.12f, 0)));
        Segments(clip, s, d, 0);
        clip.Size(s.Chrysalis, (0, Hidden), (d, Hidden));
        clip.Turn(s.Chrysalis, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Size(s.Butterfly, (0, 1f), (d, 1f));
        // A loop round the branch that starts and ends on the perch, so the looping state has no jump.
        var path = new[]
        {
            (0f, ButterflyPerch, 0f),
            (0.8f, new Vector3(0.15f, 0.3f, 0.1f), 60f),
            (1.6f, new Vector3(0.02f, 0.38f, 0.16f), 170f),
            (2.4f, new Vector3(-0.14f, 0.32f, 0.04f), 250f),
            (3.2f, new Vector3(-0.05f, 0.22f, -0.08f), 320f),
            (d, ButterflyPerch, 360f),
        };
        clip.Move(s.Butterfly, path.Select(p => (p.Item1, p.Item2)).ToArray());
        clip.Turn(s.Butterfly, path.Select(p => (p.Item1, Euler(0, -p.Item3, 0))).ToArray());
        var flaps = new List<(float, float)>();
        // Seventeen keys, 0.25 apart, alternate between 70 on odd steps and 12 on even ones, which
        // makes eight beats. Both ends use the drying angle instead, to match the end of the
        // emerging clip and the clip's own start.
        for (var k = 0; k <= 16; k++)
            flaps.Add((d * k / 16, k == 0 || k == 16 ? WingsDrying : k % 2 == 0 ? WingsOpen : 70f));
        Wings(clip, s, flaps.ToArray());
    }
}
