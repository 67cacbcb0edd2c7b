using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;
using Mobrel.Module.Bridge;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Lives on a placed model: one finger dragged over a detected plane moves it with the finger, two fingers pinch
/// it bigger or smaller and twist it about the vertical. In "Frog Game" the pinch keeps the board between 0.04 and
/// 0.1; elsewhere between <see cref="minScale"/> and <see cref="maxScale"/> times the size it arrived at.
/// </summary>
/// <remarks>
/// Each gesture follows the fingers, as a child expects of a thing under them: the spot of the floor that the
/// finger took stays under the finger, whichever way the phone faces; the spread of two fingers scales the model by
/// the same factor as their distance grew since they came down; and the model turns as far as the line between the
/// fingers turned on the screen, the same way round. (Moving along the plane's own axes, growing by a fixed share
/// per frame and turning five times the fingers' angle the other way, as first built, left the model running off
/// from the finger.) A finger that comes down on an on-screen control does not arm the drag: that touch belongs to
/// the control.
/// </remarks>
public sealed class ARObjectInteractions : Behaviour
{
    /// <summary>Pixels two fingers must be apart before their spread scales the model.</summary>
    public const float MinPinchSpan = 24f;

    /// <summary>Pinch limits of the frog board.</summary>
    public const float FrogMinScale = 0.04f, FrogMaxScale = 0.1f;

    public ArRaycaster? arRaycastManager;
    public bool isSelected;
    public Vector2 lastTouchPosition;
    public float rotationSpeed = 1f;
    public float minScale = 0.4f;
    public float maxScale = 3f;
    public List<ArRaycastHit> hits = new();
    public float initialDistance;
    public string ActiveSceneName = "";

    /// <summary>Set by the scene whose board this is ("Frog Game"): a pinch keeps to the board's own limits.</summary>
    public bool frogBoardLimits;

    /// <summary>The model's scale when it arrived; the pinch limits outside "Frog Game" are factors of it.</summary>
    public float baseScale = 1f;

    // Where the dragging finger took hold, from the model's position (on the floor, across it).
    private Vector3 grabOffset;

    // The model's scale when the second finger came down.
    private float pinchStartScale;

    protected override void OnCreate()
    {
        arRaycastManager = Engine.FindObjectOfType<ArRaycaster>();
        baseScale = Transform.LocalScale.X > 0f ? Transform.LocalScale.X : 1f;
    }

    protected override void Start() => ActiveSceneName = Engine.Scenes.ActiveScene.Name;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        Drag(input.GetTouch(0));
        if (input.TouchCount == 2) TwoFingers(input.GetTouch(0), input.GetTouch(1));
    }

    private void Drag(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            isSelected = !ScreenControls.IsOverControl(Engine, touch.Position) && RaycastPolygons(touch.Position);
            if (!isSelected) return;
            lastTouchPosition = touch.Position;
            var p = Transform.Position;
            var hold = hits[0].Pose.Position;
            grabOffset = new Vector3(p.X - hold.X, 0f, p.Z - hold.Z);
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            if (!isSelected) return;
            lastTouchPosition = touch.Position;
            // Off every plane the model waits where it is; back on one, it is under the finger again.
            if (!RaycastPolygons(touch.Position)) return;
            var under = hits[0].Pose.Position;
            Transform.Position = new Vector3(under.X + grabOffset.X, Transform.Position.Y, under.Z + grabOffset.Z);
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            isSelected = false;
        }
    }

    private void TwoFingers(Touch t0, Touch t1)
    {
        float distance = Vector2.Distance(t0.Position, t1.Position);
        // Fingers that come down on one spot (the desktop's pinch starts at the press point) are measured from
        // when they are a little apart: a first spread of a pixel would turn the next few into a leap.
        if (t1.Phase == TouchPhase.Began || initialDistance < MinPinchSpan)
        {
            initialDistance = distance;
            pinchStartScale = Transform.LocalScale.X;
        }
        if (initialDistance >= MinPinchSpan && MathF.Abs(distance - initialDistance) > 0.001f)
        {
            float s = pinchStartScale * distance / initialDistance;
            var (lower, upper) = ScaleLimits();
            s = s < lower ? lower : MathF.Min(s, upper);
            Transform.LocalScale = new Vector3(s, s, s);
        }
        if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
        {
            // The twist angle is negative for a counter-clockwise turn on the screen, which, seen from above the
            // floor, is a turn to the left about the vertical: the model turns that way.
            float angle = TwistAngle(t0.Position, t0.DeltaPosition, t1.Position, t1.DeltaPosition);
            Transform.Rotation = Quaternion.Normalize(
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * rotationSpeed * MathUtil.Deg2Rad) * Transform.Rotation);
        }
    }

    /// <summary>The smallest and largest scale a pinch can give this model.</summary>
    public (float Lower, float Upper) ScaleLimits() =>
        frogBoardLimits ? (FrogMinScale, FrogMaxScale) : (minScale * baseScale, maxScale * baseScale);

    /// <summary>
    /// The signed angle, in degrees, between the line from finger 1 to finger 0 in the previous frame and now:
    /// negative when the line turned counter-clockwise on the screen.
    /// </summary>
    public static float TwistAngle(Vector2 position0, Vector2 movement0, Vector2 position1, Vector2 movement1)
    {
        var cur = position0 - position1;
        var prev = (position0 - movement0) - (position1 - movement1);
        double n = Math.Sqrt((double)prev.LengthSquared() * cur.LengthSquared());
        float a = n < 1e-15 ? 0f : (float)(Math.Acos(Math.Clamp(Vector2.Dot(prev, cur) / n, -1.0, 1.0)) * 57.29578);
        return prev.X * cur.Y - prev.Y * cur.X > 0 ? -a : a;
    }

    private bool RaycastPolygons(Vector2 screenPoint) =>
        arRaycastManager is { IsDestroyed: false } caster && caster.Raycast(screenPoint, hits, TrackableKinds.PlaneWithinPolygon);
}
