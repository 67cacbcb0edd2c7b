using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// The three on-screen buttons of a placed model, found by their tags when the object starts: a quarter turn that
/// eases out, and a zoom in or out by <see cref="zoomIncrement"/> spread over <see cref="zoomDuration"/>. A press of
/// a kind whose animation still runs is ignored; a turn and a zoom may run together.
/// </summary>
/// <remarks>
/// An animation whose model is destroyed on the way ends at once and clears its busy flag, so the button works for
/// the next model.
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
    public float zoomIncrement = 0.15f;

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
    public void SelectObject(SceneObject? obj) => selectedObject = obj;

    public void OnRotateButtonClick()
    {
        if (isRotating || !SceneObject.Alive(selectedObject)) return;
        Engine.Log.Info("Rotate clicked");
        StartRoutine(RotateObjectSmoothly(selectedObject!));
    }

    public void OnZoomInButtonClick()
    {
        if (isZooming || !SceneObject.Alive(selectedObject)) return;
        StartRoutine(ZoomInObjectSmoothly(selectedObject!));
    }

    public void OnZoomOutButtonClick()
    {
        if (isZooming || !SceneObject.Alive(selectedObject)) return;
        StartRoutine(ZoomOutObjectSmoothly(selectedObject!));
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

    private IEnumerator<Wait?> ZoomInObjectSmoothly(SceneObject model) => Zoom(model, +zoomIncrement);

    private IEnumerator<Wait?> ZoomOutObjectSmoothly(SceneObject model) => Zoom(model, -zoomIncrement);

    private IEnumerator<Wait?> Zoom(SceneObject model, float change)
    {
        isZooming = true;
        float initial = model.Transform.LocalScale.X;
        float target = initial + change;
        if (target < zoomMinScale) target = zoomMinScale;
        else if (target > zoomMaxScale) target = zoomMaxScale;
        float elapsed = 0f;
        while (elapsed < zoomDuration)
        {
            float scale = initial + (target - initial) * MathUtil.Clamp01(elapsed / zoomDuration);
            model.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            elapsed += Engine.Time.DeltaTime;
            yield return Wait.NextFrame;
            if (model.IsDestroyed || model.IsMarkedForDestroy)
            {
                isZooming = false;
                yield break;
            }
        }
        model.Transform.LocalScale = new System.Numerics.Vector3(target, target, target);
        isZooming = false;
    }
}
