using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.VrMode;

/// <summary>
/// Circles the camera round the model: one finger (or the mouse) turns the view, two fingers pinch to zoom and the
/// scroll wheel zooms too. Only fingers that came down on empty space count: a press on a button or panel (the back
/// control, the retry card) belongs to that control, even when it then slides off it. When a new model appears under
/// <see cref="contentRoot"/> the view frames it, and the stage under it is sized to fit: models from a millimetre to
/// a kilometre across are framed alike, with the camera's near and far planes and the zoom limits following the
/// model's size.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>Where downloaded models appear (the content controller's object).</summary>
    public Transform? contentRoot;

    /// <summary>The round stage drawn under the model; moved and sized with each new model.</summary>
    public Transform? stage;

    public Vector3 Target = new(0, 0.15f, 0);
    public float Distance = 1.6f;
    // The camera starts on the model's front (+Z) side, a little to its right and above.
    public float Yaw = 200f;
    public float Pitch = 18f;
    public float MinPitch = -5f;
    public float MaxPitch = 80f;
    public float MinDistance = 0.25f;
    public float MaxDistance = 6f;
    public float DegreesPerPixel = 0.35f;
    public float ScrollZoomStep = 0.12f;

    private SceneObject? framed;
    private float pinchSpan;

    // Fingers seen coming down outside every UI element. A finger already down when the scene opened (the press on
    // the catalogue's button that opened it) is not among them.
    private readonly HashSet<int> freeFingers = new();
    private readonly List<Touch> free = new();

    protected override void LateUpdate()
    {
        if (contentRoot is not null && contentRoot.ChildCount > 0)
        {
            var model = contentRoot.GetChild(contentRoot.ChildCount - 1).SceneObject;
            if (!ReferenceEquals(model, framed) && !model.IsMarkedForDestroy) Frame(model);
        }
        ReadInput(Engine.Input);
        Apply();
    }

    /// <summary>Aims at the model's middle from a distance where all of it fits the view.</summary>
    public void Frame(SceneObject model)
    {
        framed = model;
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // The name plate floats over the model wherever the model was made to hold it: the view keeps room for it
        // above the model, not where it was.
        var plate = model.GetComponentInChildren<NamePlate>(includeInactive: true);
        renderers.RemoveAll(r => plate is not null && ReferenceEquals(r.SceneObject, plate.SceneObject) || r.SceneObject.Name == NamePlate.StandName);
        if (renderers.Count == 0) return;
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds = bounds.Encapsulate(r.Bounds.Min).Encapsulate(r.Bounds.Max);
        if (plate is not null) bounds = bounds.Encapsulate(bounds.Max + new Vector3(0, plate.Headroom, 0));
        // A model with no extent at all (a single point) still gets a view of its own size order.
        float radius = Math.Max(bounds.Extents.Length(), MinRadius);
        Target = bounds.Center;
        float fit = FitDistance(radius);
        Distance = fit;
        // The closest view still shows the model nearly whole, from well outside it: zoomed in to just outside its
        // bounding sphere, a pinch went into the model (its stick across the screen, its eggs filling it).
        MinDistance = Math.Max(fit * 0.6f, radius * 1.15f);
        MaxDistance = fit * 4f;
        float stageRadius = radius;
        if (stage is not null)
        {
            float across = Math.Max(bounds.Extents.X, bounds.Extents.Z);
            stageRadius = Math.Max(across * 1.15f, radius * 0.8f);
            stage.Position = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
            // The stage's thickness grows with it, so a tiny model does not stand on a tall drum.
            stage.LocalScale = new Vector3(stageRadius, stageRadius, stageRadius);
        }
        if (GetComponent<Camera>() is { } camera)
        {
            // Depth precision is spent between the planes: they hug what can be seen from the zoom limits (the
            // model and its stage), whatever the model's size, rather than staying at fixed metres.
            float reach = Math.Max(radius, stageRadius * 1.05f);
            camera.NearClip = Math.Max(MinDistance - reach, 0f) * 0.5f + radius * 0.01f;
            camera.FarClip = MaxDistance + reach * 2f;
        }
    }

    /// <summary>Pixels two fingers must be apart before their spread zooms.</summary>
    public const float MinPinchSpan = 24f;

    /// <summary>The smallest radius a framed model is taken to have (a tenth of a millimetre).</summary>
    public const float MinRadius = 1e-4f;

    private float FitDistance(float radius)
    {
        var camera = GetComponent<Camera>();
        float vfov = (camera?.FieldOfView ?? 60f) * MathUtil.Deg2Rad;
        float aspect = camera?.Aspect ?? 0.5625f;
        float hfov = 2f * MathF.Atan(MathF.Tan(vfov / 2f) * aspect);
        float half = Math.Min(vfov, hfov) / 2f;
        // The bounding sphere over-estimates a model's size, so a little less than the full fit frames it well.
        return radius / MathF.Sin(half) * 0.85f;
    }

    private void ReadInput(InputState input)
    {
        free.Clear();
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                if (UIRaycaster.RaycastTop(Engine, t.Position) is null) freeFingers.Add(t.FingerId);
                else freeFingers.Remove(t.FingerId);
            }
            if (freeFingers.Contains(t.FingerId)) free.Add(t);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) freeFingers.Remove(t.FingerId);
        }
        // Fingers gone without an end (a lost frame) are forgotten too.
        if (freeFingers.Count > 0) ForgetFingersGone(input.Touches);

        if (free.Count >= 2)
        {
            var a = free[0];
            var b = free[1];
            float span = Vector2.Distance(a.Position, b.Position);
            bool starting = a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began || pinchSpan <= 0f;
            // Frame by frame the ratios multiply up to the spread since the fingers came apart, so the view follows
            // them. Fingers that start on one spot (the desktop's pinch starts at the press point) are not measured
            // until they are a little apart: a spread of a pixel or two would make the first step a leap in.
            if (!starting && pinchSpan >= MinPinchSpan && span >= MinPinchSpan) Distance *= pinchSpan / span;
            pinchSpan = span;
        }
        else
        {
            pinchSpan = 0f;
            // Fingers on controls are left out entirely: one finger on empty space turns the view.
            if (free.Count == 1)
            {
                var t = free[0];
                if (t.Phase == TouchPhase.Moved)
                {
                    // The model follows the finger: dragging right turns it right, so the camera goes the other way.
                    Yaw -= t.DeltaPosition.X * DegreesPerPixel;
                    Pitch -= t.DeltaPosition.Y * DegreesPerPixel;
                }
            }
        }
        if (input.ScrollDelta != 0f) Distance *= MathF.Pow(1f - ScrollZoomStep, input.ScrollDelta);
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Yaw = ((Yaw % 360f) + 360f) % 360f;
        Distance = Math.Clamp(float.IsFinite(Distance) ? Distance : MaxDistance, MinDistance, MaxDistance);
    }

    private void Apply()
    {
        var offset = Vector3.Transform(new Vector3(0, 0, -Distance), MathUtil.Euler(Pitch, Yaw, 0));
        Transform.Position = Target + offset;
        Transform.LookAt(Target);
    }

    private readonly List<int> goneScratch = new();

    // Without a lambda: one capturing the input would be allocated on every frame, touches or not.
    private void ForgetFingersGone(IReadOnlyList<Touch> touches)
    {
        goneScratch.Clear();
        foreach (var id in freeFingers)
        {
            bool present = false;
            for (int i = 0; i < touches.Count && !present; i++) present = touches[i].FingerId == id;
            if (!present) goneScratch.Add(id);
        }
        foreach (var id in goneScratch) freeFingers.Remove(id);
    }
}
