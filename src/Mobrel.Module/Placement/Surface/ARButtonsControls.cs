using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// The three on-screen buttons of a placed model, found by their tags when the object starts: a quarter turn that
/// eases out, and a zoom in or out by the factor <see cref="zoomIncrement"/> spread over <see cref="zoomDuration"/>.
/// A turn press while a turn runs is ignored; a zoom press while a zoom runs takes it one step further; a turn and
/// a zoom may run together.
/// </summary>
/// <remarks>
/// A zoom step multiplies the size, and the limits are factors of the size the model arrived at: a fixed 0.15
/// added to a model that arrives at scale 2 is a step a child hardly sees (three presses gave × 1.23), and fixed
/// limits of 0.4 and 3 left such a model almost no room to grow. An animation whose model is destroyed on the way
/// ends at once and clears its busy flag, so the button works for the next model.
/// </remarks>
public sealed class ARButtonsControls : Behaviour
{
    public const string RotateTag = ModuleTags.RotateButton, ZoomInTag = ModuleTags.ZoomInButton, ZoomOutTag = ModuleTags.ZoomOutButton;

    public Button? rotateButton;
    public Button? zoomInButton;
    public Button? zoomOutButton;
    public SceneObject? selectedObject;
    public bool isRotating;
    public float rotationAngle = -90f;
    public float rotationSpeed = 8f;
    public bool isZooming;
    public float zoomDuration = 0.5f;
    public float zoomMinScale = 0.4f;
    public float zoomMaxScale = 3f;

    /// <summary>Factor of one zoom-in step (one zoom-out step divides by it).</summary>
    public float zoomIncrement = 1.25f;

    /// <summary>The selected model's scale when it was selected; the zoom limits are factors of it.</summary>
    public float baseScale = 1f;

    // The running zoom: from this scale to the target, this far into its half second.
    private float zoomFrom, zoomTarget, zoomElapsed;

    protected override void Start()
    {
        var rotate = Engine.FindWithTag(RotateTag)?.GetComponent<Button>();
        var zoomIn = Engine.FindWithTag(ZoomInTag)?.GetComponent<Button>();
        var zoomOut = Engine.FindWithTag(ZoomOutTag)?.GetComponent<Button>();
        if (rotate is null || zoomIn is null || zoomOut is null) return;
        rotateButton = rotate;
        zoomInButton = zoomIn;
        zoomOutButton = zoomOut;
        rotateButton.OnClick.AddListener(OnRotateButtonClick);
        zoomInButton.OnClick.AddListener(OnZoomInButtonClick);
        zoomOutButton.OnClick.AddListener(OnZoomOutButtonClick);
    }

    // Deactivating the object ends its routines; the flags must not outlive them.
    protected override void OnDisable()
    {
        isRotating = false;
        isZooming = false;
    }

    /// <summary>The buttons act on <paramref name="obj"/> from now on.</summary>
    public void SelectObject(SceneObject? obj)
    {
        selectedObject = obj;
        float s = SceneObject.Alive(obj) ? obj.Transform.LocalScale.X : 1f;
        baseScale = s > 0f ? s : 1f;
    }

    public void OnRotateButtonClick()
    {
        if (isRotating || !SceneObject.Alive(selectedObject)) return;
        Engine.Log.Info("Rotate clicked");
        StartRoutine(RotateObjectSmoothly(selectedObject!));
    }

    public void OnZoomInButtonClick() => ZoomBy(zoomIncrement);

    public void OnZoomOutButtonClick() => ZoomBy(1f / zoomIncrement);

    // A press while a zoom runs counts too: a child taps three times and expects three steps. The running zoom
    // heads for the new target from where it is, over a fresh half second.
    private void ZoomBy(float factor)
    {
        if (!SceneObject.Alive(selectedObject)) return;
        var model = selectedObject!;
        float from = isZooming ? zoomTarget : model.Transform.LocalScale.X;
        float target = from * factor;
        float lower = zoomMinScale * baseScale, upper = zoomMaxScale * baseScale;
        if (target < lower) target = lower;
        else if (target > upper) target = upper;
        zoomTarget = target;
        zoomFrom = model.Transform.LocalScale.X;
        zoomElapsed = 0f;
        if (!isZooming) StartRoutine(Zoom(model));
    }

    private IEnumerator<Wait?> RotateObjectSmoothly(SceneObject model)
    {
        isRotating = true;
        float target = model.Transform.EulerAngles.Y + rotationAngle;
        float current = model.Transform.EulerAngles.Y;
        while (MathF.Abs(target - current) > 0.01f)
        {
            float delta = target - current;
            delta = Math.Clamp(delta - MathF.Floor(delta / 360f) * 360f, 0f, 360f);
            if (delta > 180f) delta -= 360f;
            float t = MathUtil.Clamp01(Engine.Time.DeltaTime * rotationSpeed);
            current += delta * t;
            model.Transform.Rotation = MathUtil.Euler(0f, current, 0f);
            yield return Wait.NextFrame;
            if (model.IsDestroyed || model.IsMarkedForDestroy) break;
        }
        isRotating = false;
    }

    private IEnumerator<Wait?> Zoom(SceneObject model)
    {
        isZooming = true;
        while (zoomElapsed < zoomDuration)
        {
            float scale = zoomFrom + (zoomTarget - zoomFrom) * MathUtil.Clamp01(zoomElapsed / zoomDuration);
            model.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            zoomElapsed += Engine.Time.DeltaTime;
            yield return Wait.NextFrame;
            if (model.IsDestroyed || model.IsMarkedForDestroy || !ReferenceEquals(model, selectedObject))
            {
                isZooming = false;
                yield break;
            }
        }
        model.Transform.LocalScale = new System.Numerics.Vector3(zoomTarget, zoomTarget, zoomTarget);
        isZooming = false;
    }
}
