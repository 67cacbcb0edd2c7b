using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.UI;

#pragma warning disable CS8981 // Scenes refer to this component by its lower-case name.

/// <summary>Stretches its sprite so that it exactly fills the main orthographic camera's view, once at start.</summary>
public sealed class fit : Behaviour
{
    protected override void Start() => Resize();

    /// <summary>Scales the object so its sprite covers the camera's view; the screen's proportions win over the sprite's.</summary>
    public void Resize()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        // Without a sprite (or a camera) there is nothing to measure; the scale stays as the scene set it.
        if (renderer.Sprite is not { } sprite) return;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null) return;
        Transform.LocalScale = Vector3.One;
        var bounds = sprite.WorldSize;
        if (bounds.X <= 0 || bounds.Y <= 0 || Engine.Screen.Height <= 0) return;
        float worldScreenHeight = camera.OrthographicSize * 2f;
        float worldScreenWidth = worldScreenHeight / Engine.Screen.Height * Engine.Screen.Width;
        var scale = Transform.LocalScale;
        scale.X = worldScreenWidth / bounds.X;
        Transform.LocalScale = scale;
        scale.Y = worldScreenHeight / bounds.Y;
        Transform.LocalScale = scale;
    }
}
