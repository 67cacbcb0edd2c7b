using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;
using Mobrel.Module.Bridge;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Lives on a placed model: one finger dragged over a detected plane moves it along the plane, two fingers pinch
/// it bigger or smaller and twist it about the vertical. In "Frog Game" the pinch keeps the board between 0.04 and
/// 0.1; elsewhere between <see cref="minScale"/> and <see cref="maxScale"/>.
/// </summary>
/// <remarks>A finger that comes down on an on-screen control does not arm the drag: that touch belongs to the control.</remarks>
public sealed class ARObjectInteractions : Behaviour
{
    /// <summary>Pinch limits of the frog board.</summary>
    public const float FrogMinScale = 0.04f, FrogMaxScale = 0.1f;

    /// <summary>Drag distance per pixel before <see cref="scalingSpeed"/>.</summary>
    public const float DragFactor = 15f;

    public ArRaycaster? arRaycastManager;
    public bool isSelected;
    public Vector2 lastTouchPosition;
    public float rotationSpeed = 5f;
    public float scalingSpeed = 0.00005f;
    public float minScale = 0.4f;
    public float maxScale = 3f;
    public List<ArRaycastHit> hits = new();
    public float initialDistance;
    public string ActiveSceneName = "";

    protected override void OnCreate() => arRaycastManager = Engine.FindObjectOfType<ArRaycaster>();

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
            if (isSelected) lastTouchPosition = touch.Position;
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            if (!isSelected) return;
            var delta = touch.Position - lastTouchPosition;
            // The position advances even when the finger is off every plane: that movement is lost, not saved up.
            lastTouchPosition = touch.Position;
            if (!RaycastPolygons(touch.Position)) return;
            var step = Vector3.Transform(new Vector3(delta.X * DragFactor, 0f, delta.Y * DragFactor), hits[0].Pose.Rotation);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + step.X * scalingSpeed, p.Y, p.Z + step.Z * scalingSpeed);
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            isSelected = false;
        }
    }

    private void TwoFingers(Touch t0, Touch t1)
    {
        if (t1.Phase == TouchPhase.Began) initialDistance = Vector2.Distance(t0.Position, t1.Position);
        float d = Vector2.Distance(t0.Position, t1.Position) - initialDistance;
        if (MathF.Abs(d) > 0.001f)
        {
            float s = (d * scalingSpeed + 1f) * Transform.LocalScale.X;
            bool frog = ActiveSceneName == SceneNames.FrogGame;
            float lower = frog ? FrogMinScale : minScale;
            float upper = frog ? FrogMaxScale : maxScale;
            s = s < lower ? lower : MathF.Min(s, upper);
            Transform.LocalScale = new Vector3(s, s, s);
        }
        if (t0.Phase == TouchPhase.Moved && t1.Phase == TouchPhase.Moved)
        {
            float angle = TwistAngle(t0.Position, t0.DeltaPosition, t1.Position, t1.DeltaPosition);
            Transform.Rotation = Quaternion.Normalize(
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * rotationSpeed * MathUtil.Deg2Rad) * Transform.Rotation);
        }
    }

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
