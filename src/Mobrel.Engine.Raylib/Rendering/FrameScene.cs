using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>What one frame draws, gathered in a single walk over the live objects.</summary>
internal sealed class FrameScene
{
    public List<Camera> Cameras { get; } = new();

    public List<Renderer> Renderers { get; } = new();

    /// <summary>The tint each button lays over its target graphic.</summary>
    public Dictionary<Graphic, Mobrel.Engine.Rendering.Color> Tints { get; } = new();

    public GameEngine? Engine { get; private set; }

    private readonly Func<SceneObject, bool> visit;

    public FrameScene() => visit = Visit;

    public void Collect(GameEngine engine)
    {
        Clear();
        Engine = engine;
        engine.VisitLive(visit);
        // Stable insertion sort: cameras of equal depth keep scene order.
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Cameras[j].Depth > c.Depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }
            Cameras[j + 1] = c;
        }
    }

    /// <summary>Lets go of the frame's objects, so nothing drawn is kept alive by the drawing layer.</summary>
    public void Clear()
    {
        Engine = null;
        Cameras.Clear();
        Renderers.Clear();
        Tints.Clear();
    }

    private bool Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Camera c when c.IsDrawable:
                    Cameras.Add(c);
                    break;
                case MeshRenderer or SpriteRenderer when !components[i].IsDestroyed && ((Renderer)components[i]).Enabled:
                    Renderers.Add((Renderer)components[i]);
                    break;
                case Button b when !b.IsDestroyed && b.TargetGraphic is { } g:
                    Tints[g] = b.CurrentTint;
                    break;
            }
        }
        return false;
    }
}
