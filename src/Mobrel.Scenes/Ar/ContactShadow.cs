using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// A soft round shadow on the surface under the placed model, following it when it is dragged and growing with
/// it when it is zoomed: the model is set down a little above the surface, and its shadow shows where it stands.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Shadow radius per unit of model scale, metres.</summary>
    public const float RadiusPerScale = 0.16f;

    public ARTapToPlace? tapToPlace;
    public MeshRenderer? shadowRenderer;

    protected override void LateUpdate()
    {
        var model = tapToPlace?.objectToPlace;
        bool show = tapToPlace is { IsDestroyed: false, hasPlacedObject: true } && model is { IsDestroyed: false, ActiveInHierarchy: true };
        if (shadowRenderer is not null) shadowRenderer.Enabled = show;
        if (!show) return;
        var p = model!.Transform.Position;
        Transform.Position = new Vector3(p.X, tapToPlace!.placementPose.Position.Y + 0.012f, p.Z);
        float s = model.Transform.LocalScale.X;
        Transform.LocalScale = new Vector3(s, 1f, s);
    }

    /// <summary>A disc of radius <see cref="RadiusPerScale"/>, dark in the middle and fading out at its rim.</summary>
    public static Mesh Mesh(int segments = 40)
    {
        var verts = new Vector3[segments + 1];
        var colours = new Color[segments + 1];
        var tris = new int[segments * 3];
        verts[0] = Vector3.Zero;
        colours[0] = Color.White;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            verts[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * RadiusPerScale;
            colours[i + 1] = new Color(1, 1, 1, 0);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = (i + 1) % segments + 1;
        }
        var mesh = new Mesh { Name = "Contact Shadow", Vertices = verts, Colors = colours, Uv = new Vector2[verts.Length] };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray();
        mesh.Triangles = tris;
        return mesh;
    }

    public static Material Material() =>
        new("ContactShadow") { Color = new Color(0.05f, 0.04f, 0.1f, 0.45f), Transparent = true, Unlit = true, DoubleSided = true };
}
