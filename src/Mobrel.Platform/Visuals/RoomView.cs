using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Visuals;

/// <summary>The room's scene objects: the root (shown while an AR camera is live) and the materials dimmed by darkness.</summary>
public sealed class RoomView
{
    internal RoomView(SceneObject root, IReadOnlyList<Material> materials)
    {
        Root = root;
        Materials = materials;
    }

    public SceneObject Root { get; }

    public IReadOnlyList<Material> Materials { get; }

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
