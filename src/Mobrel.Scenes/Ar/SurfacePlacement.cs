using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Tap to place as the surface scenes share it: the placement indicator (hidden until a surface lies under the
/// screen centre), <see cref="ARTapToPlace"/> on the object the host addresses, and the hint cards of which
/// <see cref="PlacementHints"/> shows the one that helps.
/// </summary>
public static class SurfacePlacement
{
    public const string IndicatorName = "Placement Indicator";
    public const string CanvasName = "SurfaceCanvas";
    public const string FindHintName = "FindFloorHint";
    public const string TapHintName = "TapHint";
    public const string FoundHintName = "FloorFoundHint";

    /// <summary>Above the session scene's own drawing, below the shell (which sits above every scene canvas).</summary>
    public const int SortingOrder = 10;

    public static SurfacePlacementParts Build(SceneContext ctx, SessionArParts session, string tapHintKey)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var indicator = ctx.Create(IndicatorName);
        var renderer = indicator.AddComponent<MeshRenderer>();
        renderer.Mesh = PlacementIndicatorMesh.Build();
        renderer.Materials = PlacementIndicatorMesh.Materials();
        indicator.AddComponent<IndicatorPulse>();
        indicator.SetActive(false);

        var tap = ctx.Create(HostObjects.ARTapToPlace).AddComponent<ARTapToPlace>();
        tap.placementIndicator = indicator;
        tap.XROrigin = session.Rig.SceneObject;

        var canvas = UIFactory.Canvas(ctx, CanvasName, SortingOrder);
        var find = SurfaceHint.Build(canvas.Transform, FindHintName, "surface.findFloor");
        var tapHint = SurfaceHint.Build(canvas.Transform, TapHintName, tapHintKey);
        tapHint.SetActive(false);
        var found = SurfaceHint.Build(canvas.Transform, FoundHintName, "surface.floorFound");
        found.SetActive(false);
        var hintsObject = ctx.Create("Indicator Status");
        var status = hintsObject.AddComponent<IndicatorStatus>();
        status.placementIndicator = indicator;
        var hints = hintsObject.AddComponent<PlacementHints>();
        hints.tapToPlace = tap;
        hints.planes = session.Planes;
        hints.findHint = find;
        hints.foundHint = found;
        hints.tapHint = tapHint;
        // A sound when the floor is first found under the screen's centre and when the model (or pond) is placed.
        Sound.CueWhen.On(hintsObject, Sound.SoundCue.FloorFound, () => indicator.ActiveSelf && !tap.hasPlacedObject);
        Sound.CueWhen.On(hintsObject, Sound.SoundCue.Placed, () => tap.hasPlacedObject);
        return new SurfacePlacementParts(tap, indicator, canvas, find, tapHint, status, hints);
    }
}

/// <summary>The tap-to-place objects of a surface scene.</summary>
public sealed record SurfacePlacementParts(ARTapToPlace TapToPlace, SceneObject Indicator, Canvas Canvas, SceneObject FindHint, SceneObject TapHint, IndicatorStatus Status, PlacementHints Hints);
