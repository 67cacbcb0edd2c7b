using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// A soft round shadow on the surface under the placed model, following it when it is dragged and growing with
/// it when it is zoomed: it shows where the model stands.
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

    /// <summary>
    /// Three flat discs in the x–z plane, one inside the other, drawn in one see-through colour: where they overlap
    /// the shadow is darker, so it is deepest under the model and lightest at its rim.
    /// </summary>
    public static Mesh Mesh(int segments = 40)
    {
        float[] radii = [RadiusPerScale, RadiusPerScale * 0.68f, RadiusPerScale * 0.38f];
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var r in radii)
        {
            int c = verts.Count;
            verts.Add(Vector3.Zero);
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                verts.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
            }
            for (int i = 0; i < segments; i++) tris.AddRange([c, c + 1 + (i + 1) % segments, c + 1 + i]);
        }
        var mesh = new Mesh
        {
            Name = "Contact Shadow",
            Vertices = verts.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray(),
            Uv = new Vector2[verts.Count],
        };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    public static Material Material() => new("ContactShadow")
    {
        Color = new Color(0.06f, 0.04f, 0.12f, 0.2f),
        Transparent = true,
        Unlit = true,
        DoubleSided = true,
    };
}
