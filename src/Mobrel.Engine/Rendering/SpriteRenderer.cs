namespace Mobrel.Engine.Rendering;

/// <summary>Draws a sprite in the object's XY plane, facing +Z, at its size in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Colour multiplied with the sprite's picture (white keeps it as is).</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc/>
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
