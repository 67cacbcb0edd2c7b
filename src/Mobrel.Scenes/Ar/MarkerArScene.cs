using Mobrel.Engine.Scenes;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The marker AR SDK's side of a scene: its camera (the scene's main camera, with the device pose), the anchor
/// stage that placed content will sit under, and the plane finder that shows its indicator on the floor under the
/// screen centre and anchors the stage where the child taps.
/// </summary>
public static class MarkerArScene
{
    public const string CameraName = "AR Camera";
    public const string StageName = "Ground Plane Stage";
    public const string FinderName = "Plane Finder";

    public static MarkerArParts Build(SceneContext ctx)
    {
        var cameraObject = ctx.Create(CameraName);
        cameraObject.Tag = "MainCamera";
        var sdk = cameraObject.AddComponent<MarkerArCamera>();

        var anchor = ctx.Create(StageName).AddComponent<SurfaceAnchor>();

        var finderObject = ctx.Create(FinderName);
        var finder = finderObject.AddComponent<GroundPlaneFinder>();
        var positioning = finderObject.AddComponent<ContentPositioning>();
        positioning.AnchorStage = anchor;
        finder.ContentPositioning = positioning;
        return new MarkerArParts(sdk, anchor, finder, positioning);
    }
}

/// <summary>The marker SDK's objects of a scene.</summary>
public sealed record MarkerArParts(MarkerArCamera Sdk, SurfaceAnchor Anchor, GroundPlaneFinder Finder, ContentPositioning Positioning);
