using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Items;

/// <summary>
/// A ringed planet on a stand with a moon going round it. State "0" plays "spin", the slow turn it shows from the
/// start; its one step, state "1", plays "dance": the planet bobs up and down, turns three times as fast and the
/// moon races round, so the child sees the step do something.
/// </summary>
public sealed class SpinningPlanet : ArItem
{
    public const string ClipName = "spin";
    public const string StepClipName = "dance";

    private static readonly Vector3 Centre = new(0, 0.22f, 0);

    public override string Key => "spinningplanet";

    public override IReadOnlyList<LabelText> Labels { get; } =
        [new("en", "Planet"), new("fr", "Planète"), new("es", "Planeta"), new("ar", "كوكب")];

    public override SKColor SignColour => Colour.Sk(0x5E35B1);

    public override ArModel Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(Key);

        var standColour = b.Solid("stand", Colour.Hex(0x283593));
        b.Part(root, "Stand", Shapes.Cylinder(0.075f, 0.02f), standColour);
        b.Part(root, "Pole", Shapes.Cylinder(0.006f, Centre.Y - 0.1f), standColour, new Vector3(0, 0.02f, 0));

        // Node names stay clear of "Plane": objects named with it are language planes to the content controller.
        var tilt = Child(root, "Globe", Centre, Euler(0, 0, 18));
        var surface = b.Textured("planet_surface", SurfaceTexture(), doubleSided: false);
        var body = b.Part(tilt, "GlobeBody", Shapes.Sphere(0.1f, 40, 24), surface);
        body.WithCollider(NodeExtras.BoxCollider);
        var ringColour = b.Solid("planet_ring", Colour.Hex(0xFFD166), doubleSided: true);
        var ringInner = b.Solid("planet_ring_inner", Colour.Hex(0xF4A261), doubleSided: true);
        b.Part(tilt, "Ring", Shapes.Ring(0.155f, 0.2f, 64), ringColour);
        b.Part(tilt, "RingInner", Shapes.Ring(0.125f, 0.153f, 64), ringInner);

        var orbit = Child(root, "MoonOrbit", Centre);
        var moonColour = b.Solid("moon", Colour.Hex(0xE0E0E0));
        var craterColour = b.Solid("moon_crater", Colour.Hex(0xBDBDBD));
        var moon = b.Part(orbit, "Moon", Shapes.Sphere(0.026f, 20, 14), moonColour, new Vector3(0.27f, 0.05f, 0));
        b.Part(moon, "Crater", Shapes.Sphere(0.008f, 10, 8), craterColour, new Vector3(0.006f, 0.012f, 0.02f));

        var labels = LabelPlane.Add(b, root, Labels, SignColour, new Vector3(0, 0, 0.2f));

        b.Clip(ClipName)
            .Spin(body, Vector3.UnitY, 6f)
            .Spin(orbit, Vector3.UnitY, 6f);

        const float beat = 2f;
        var bob = Vector3.UnitY * 0.05f;
        b.Clip(StepClipName)
            .Move(tilt, (0, Centre), (beat / 4, Centre + bob), (beat / 2, Centre), (3 * beat / 4, Centre + bob), (beat, Centre))
            .Spin(body, Vector3.UnitY, beat, turns: 1f)
            .Spin(orbit, Vector3.UnitY, beat, turns: 2f);

        var controller = new AnimatorController("spinningplanet", "0")
            .AddState(new AnimatorState("0", ClipName, 1f, true))
            .AddState(new AnimatorState("1", StepClipName, 1f, true));
        return new ArModel(b.ToGlb(), controller, labels);
    }

    /// <summary>Bands, swirls and a big red spot, wrapped round the sphere (u around, v from pole to pole).</summary>
    public static byte[] SurfaceTexture()
    {
        return Pictures.Png(512, 256, canvas =>
        {
            uint[] bands = [0xF6E7C1, 0xE9B872, 0xD9822B, 0xF2D7A0, 0xC8553D, 0xF6E7C1, 0xE9B872, 0xB5651D, 0xF2D7A0];
            var h = 256f / bands.Length;
            for (var i = 0; i < bands.Length; i++)
            {
                using var paint = Pictures.Fill(Colour.Sk(bands[i]));
                var top = i * h;
                var band = i;
                using var path = Pictures.Path(p =>
                {
                    p.MoveTo(0, top);
                    for (var x = 0; x <= 512; x += 16)
                        p.LineTo(x, top + 4 * MathF.Sin(x / 512f * MathF.Tau * 3 + band));
                    p.LineTo(512, top + h + 6);
                    p.LineTo(0, top + h + 6);
                    p.Close();
                });
                canvas.DrawPath(path, paint);
            }
            Pictures.Oval(canvas, new SKRect(300, 140, 380, 175), Colour.Sk(0xB23A48), Colour.Sk(0x8C2A38), 4);
            Pictures.Oval(canvas, new SKRect(90, 60, 130, 76), Colour.Sk(0xFFF4D6), Colour.Sk(0xE9B872), 3);
        });
    }
}
