using Mobrel.Engine.Core;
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

    /// <param name="finderName">
    /// Name of the plane finder's object; the ground-plane scene puts its placement there, under the name the host
    /// addresses it by.
    /// </param>
    public static MarkerArParts Build(SceneContext ctx, string finderName = FinderName)
    {
        var cameraObject = ctx.Create(CameraName);
        cameraObject.Tag = Tags.MainCamera;
        var sdk = cameraObject.AddComponent<MarkerArCamera>();

        var anchor = ctx.Create(StageName).AddComponent<SurfaceAnchor>();

        var finderObject = ctx.Create(finderName);
        var finder = finderObject.AddComponent<GroundPlaneFinder>();
        var positioning = finderObject.AddComponent<ContentPositioning>();
        positioning.AnchorStage = anchor;
        finder.ContentPositioning = positioning;
        return new MarkerArParts(sdk, anchor, finder, positioning);
    }
}

/// <summary>The marker SDK's objects of a scene.</summary>
public sealed record MarkerArParts(MarkerArCamera Sdk, SurfaceAnchor Anchor, GroundPlaneFinder Finder, ContentPositioning Positioning);
