namespace Mobrel.Engine.Rendering;

/// <summary>Draws a sprite in the object's XY plane, facing +Z, at its size in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var s = Sprite.WorldSize;
            var local = new Bounds(new System.Numerics.Vector3((0.5f - Sprite.Pivot.X) * s.X, (0.5f - Sprite.Pivot.Y) * s.Y, 0), new System.Numerics.Vector3(s.X, s.Y, 0));
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
