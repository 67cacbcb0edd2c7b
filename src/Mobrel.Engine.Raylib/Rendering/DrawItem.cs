using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// One thing to draw in a camera pass: a sub-mesh with its material, or a sprite. <paramref name="Preparing"/> is set
/// for a part of a downloaded model that is drawn out of sight before the model shows (see <see cref="ModelUploads"/>).
/// </summary>
internal readonly record struct DrawItem(Renderer Renderer, int SubMesh, Material? Material, float Depth, int Sequence, ModelUploads.Pending? Preparing = null)
{
    public bool IsSprite => Renderer is SpriteRenderer;

    /// <summary>Later sorting orders first-to-last, then far to near; ties keep the gathering order.</summary>
    public static int BackToFront(DrawItem a, DrawItem b)
    {
        int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public static int ByOrder(DrawItem a, DrawItem b)
    {
        int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public static float ViewDepth(Camera camera, Vector3 point) =>
        Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward);
}
