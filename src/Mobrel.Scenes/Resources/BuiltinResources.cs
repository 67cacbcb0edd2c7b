using Mobrel.Engine.Content;
using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Resources;

/// <summary>Registers the app's built-in resources that do not belong to one game: placement materials, overlays.</summary>
public static class BuiltinResources
{
    public static void RegisterShared(GameEngine engine, string? contentDir)
    {
        StatusOverlay.Register(engine);
        var materials = contentDir is null ? null : ContentLayout.Local(contentDir, ContentLayout.Materials);
        if (materials is not null && File.Exists(materials)) PlacementMaterials.Register(engine, materials);
        else engine.Log.Warning("Placement materials not found: the sample content folder has no materials.json.");
    }
}
