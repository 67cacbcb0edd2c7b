using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// Where a finger would tap to press something by its name: the centre of an active on-screen control, or of an
/// object with a collider as the main camera sees it. Scripts from outside name what they press ("NextButton")
/// instead of knowing where the scene put it, and the tap then goes through the input like a real finger's.
/// </summary>
public static class PressTarget
{
    /// <summary>
    /// Finds the screen point to tap for <paramref name="name"/>, an object name or a tag. Controls on a screen
    /// canvas come before collider objects, an object's name before another's tag, then scene order; what lies off
    /// the screen or behind the camera is passed over. When nothing fits, <paramref name="problem"/> says why.
    /// </summary>
    public static bool TryFind(GameEngine engine, string name, out Vector2 screenPoint, out string problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        screenPoint = default;
        problem = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "press needs the name or tag of a control";
            return false;
        }

        Vector2? best = null;
        int bestRank = int.MaxValue;
        bool sawOffScreen = false;
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        engine.VisitLive(o =>
        {
            if (!o.ActiveInHierarchy) return false;
            bool byName = o.Name == name;
            if (!byName && o.Tag != name) return false;
            bool isControl = IsOnScreenCanvas(o);
            int rank = (isControl ? 0 : 2) + (byName ? 0 : 1);
            if (rank >= bestRank) return false;
            Vector2? point = isControl ? ControlCentre(o) : ColliderCentre(engine, o);
            if (point is not { } p) return false;
            if (!(p.X >= 0 && p.Y >= 0 && p.X < screen.X && p.Y < screen.Y))
            {
                sawOffScreen = true;
                return false;
            }
            best = p;
            bestRank = rank;
            // Nothing can outrank a control found by its name.
            return rank == 0;
        });

        if (best is { } found)
        {
            screenPoint = found;
            return true;
        }
        problem = sawOffScreen
            ? $"{LogText.Quoted(name)} is off the screen"
            : $"no active control or collider object is named or tagged {LogText.Quoted(name)}";
        return false;
    }

    private static bool IsOnScreenCanvas(SceneObject o)
    {
        if (o.Transform is not RectTransform) return false;
        var canvas = o.GetComponentInParent<Canvas>();
        return canvas is not null && !canvas.RootCanvas.WorldSpace && canvas.RootCanvas.Enabled;
    }

    private static Vector2 ControlCentre(SceneObject o)
    {
        // The layout may be a frame behind a change of screen size; bring it up to date as the event system does.
        o.GetComponentInParent<Canvas>()!.RootCanvas.RefreshLayout();
        var r = ((RectTransform)o.Transform).ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static Vector2? ColliderCentre(GameEngine engine, SceneObject o)
    {
        var collider = o.GetComponent<Collider>();
        if (collider is not { IsQueryable: true }) collider = o.GetComponentInChildren<Collider>();
        if (collider is not { IsQueryable: true }) return null;
        var camera = engine.FindMainCamera<Camera>();
        if (camera is not { IsDrawable: true }) return null;
        var centre = collider is BoxCollider box
            ? Vector3.Transform(box.Center, collider.Transform.LocalToWorldMatrix)
            : collider.Transform.Position;
        var s = camera.WorldToScreenPoint(centre);
        // Behind the camera there is nothing to tap.
        if (!(s.Z > 0)) return new Vector2(-1, -1);
        return new Vector2(s.X, s.Y);
    }
}
