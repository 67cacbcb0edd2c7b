using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Visuals;

/// <summary>The room's objects (outside every scene), their renderers for the camera background, and their materials.</summary>
public sealed class RoomView
{
    internal RoomView(SceneObject root, IReadOnlyList<Material> materials, IReadOnlyList<Renderer> renderers)
    {
        Root = root;
        Materials = materials;
        Renderers = renderers;
    }

    public SceneObject Root { get; }

    public IReadOnlyList<Material> Materials { get; }

    /// <summary>Everything the room draws, in the order it was built.</summary>
    public IReadOnlyList<Renderer> Renderers { get; }

    private bool dark;

    /// <summary>Dims every surface of the room (the "too little light" fault) or brings the daylight back.</summary>
    public void SetDark(bool value)
    {
        if (dark == value) return;
        dark = value;
        var c = value ? new Color(0.3f, 0.29f, 0.34f) : Color.White;
        foreach (var m in Materials) m.Color = c;
    }
}
