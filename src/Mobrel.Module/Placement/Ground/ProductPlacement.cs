using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// Puts the downloaded model on the floor with the marker AR SDK. In preview the model is see-through, follows
/// the floor point the SDK finds under the screen centre, faces the child, and shows only in frames in which that
/// point was found and tracking is good. When a tap has made the SDK anchor the content
/// (<see cref="OnContentPlaced"/>) it is placed: solid, at the anchor, moved over an invisible floor by a
/// one-finger drag, turned and scaled by <see cref="TouchHandler"/>, with two indicators showing which gesture is
/// on. <see cref="Reset"/> returns it to preview. Sits on the object of the SDK's plane finder.
/// </summary>
/// <remarks>
/// The model keeps its own materials (and the language its content controller chose); preview only turns them
/// see-through. The content controller hands the model over inactive, so the renderer lookup searches inactive
/// objects too and the preview decides when it shows.
/// </remarks>
public sealed class ProductPlacement : Behaviour, IContentPlacementTarget
{
    public const string RESOURCES_CHAIR_BODY = "ChairBody";
    public const string RESOURCES_CHAIR_FRAME = "ChairFrame";
    public const string RESOURCES_CHAIR_SHADOW = "ChairShadow";
    public const string RESOURCES_CHAIR_BODY_TRANSPARENT = "ChairBodyTransparent";
    public const string RESOURCES_CHAIR_FRAME_TRANSPARENT = "ChairFrameTransparent";
    public const string RESOURCES_CHAIR_SHADOW_TRANSPARENT = "ChairShadowTransparent";
    public const string GROUND_PLANE_NAME = MarkerArCamera.EmulatorGroundPlaneName;
    public const string FLOOR_NAME = "Floor";

    /// <summary>Size factor of the preview in emulation, where the editor's ground is seen from close by.</summary>
    public const float EmulationProductSize = 0.1f;

    /// <summary>
    /// The puzzle's content key, copied here when the puzzle opens the AR scenes. The AR scene that opens takes it
    /// (<see cref="TakeFetchedKey"/>) and shows that item, so the puzzle's picture comes to life in AR; a host
    /// message that follows still replaces it.
    /// </summary>
    public static string? ARKeyFetch;

    /// <summary>
    /// Opens the 3D view with the item being placed (for a phone that cannot anchor it): the key waits in
    /// <see cref="ARKeyFetch"/> for the 3D view, which shows it in the child's language.
    /// </summary>
    public void ShowIn3D()
    {
        var key = contentControllerScript is { IsDestroyed: false } c ? c.requestedKey : null;
        Engine.Log.Info($"ProductPlacement: {LogText.Quoted(key)} is shown in 3D instead.");
        LeaveForNextScene(Engine, key);
        Engine.Scenes.LoadScene(Bridge.SceneNames.VrMode);
    }

    // The key as the engine that left it keeps it: engines side by side (tests) never take each other's, and a
    // key is taken once.
    private sealed class LeftForNextScene
    {
        public string? Key;
    }

    /// <summary>Leaves <paramref name="key"/> in <see cref="ARKeyFetch"/> for the next scene of <paramref name="engine"/>.</summary>
    public static void LeaveForNextScene(GameEngine engine, string? key)
    {
        ARKeyFetch = key;
        var slot = engine.TryGetService<LeftForNextScene>();
        if (slot is null) engine.SetService(slot = new LeftForNextScene());
        slot.Key = key;
    }

    /// <summary>
    /// The key this engine's last scene left for the next one, once: later visits from the catalogue do not see it.
    /// </summary>
    public static string? TakeFetchedKey(GameEngine engine)
    {
        var slot = engine.TryGetService<LeftForNextScene>();
        if (slot?.Key is not { Length: > 0 } key) return null;
        slot.Key = null;
        if (ARKeyFetch == key) ARKeyFetch = null;
        return key;
    }

    public ContentController? contentControllerScript;

    /// <summary>A model has been handed over by <see cref="Loadcontent"/>.</summary>
    public bool isModelLoaded;

    /// <summary>The object being placed: the scene's placeholder at first, then each model handed over.</summary>
    public SceneObject? Model;

    public TouchHandler? TouchhandlerScript;

    /// <summary>Drawn under the model.</summary>
    public SceneObject? ChairShadow;

    /// <summary>Shown while a one-finger move is possible.</summary>
    public SceneObject? TranslationIndicator;

    /// <summary>Shown while two fingers touch.</summary>
    public SceneObject? RotationIndicator;

    /// <summary>Size factor of the model on a device, 0.1 to 2.</summary>
    public float ProductSize = 0.65f;

    private MeshRenderer? mChairRenderer;
    private MeshRenderer? mChairShadowRenderer;
    private readonly Material?[] mChairMaterials = new Material?[2];
    private readonly Material?[] mChairMaterialsTransparent = new Material?[2];
    private Material? mChairShadowMaterial;
    private Material? mChairShadowMaterialTransparent;
    private Camera? mMainCamera;
    private string? mFloorName;
    private Vector3 mOriginalChairScale = Vector3.One;
    private bool mIsPlaced;
    // -1, not 0: frame 0 is a real frame, and a scene opened on it has had no hit yet.
    private long mAutomaticHitTestFrameCount = -1;
    private long mAfterUpdateFrame = -1;
    private GroundPlaneFinder? planeFinder;
    private SceneObject? floor;

    // Every renderer of the model, inactive parts included, and their see-through look.
    private readonly List<MeshRenderer> modelRenderers = new();
    private readonly SeeThroughLook seeThrough = new();
    private SceneObject? loggedModel;
    private MarkerArCamera? sdk;

    /// <summary>True in a frame in which the SDK reported an automatic hit test (from the after-update step on).</summary>
    public bool GroundPlaneHitReceived { get; private set; }

    /// <summary>The placed phase: the model sits at its anchor and follows the gestures.</summary>
    public bool IsPlaced => mIsPlaced;

    /// <summary>Name of the object that counts as floor for a drag.</summary>
    public string? FloorName => mFloorName;

    /// <summary>The preview's size factor: <see cref="ProductSize"/> on a device, 0.1 in emulation.</summary>
    public Vector3 ProductScale
    {
        get
        {
            float f = IsEmulation() ? EmulationProductSize : Math.Clamp(ProductSize, 0.1f, 2f);
            return new Vector3(f, f, f);
        }
    }

    /// <summary>Raised after each return to preview (a new model, a reset control, a device-pose reset).</summary>
    public event Action? ReturnedToPreview;

    public static void ResetStatics() => ARKeyFetch = null;

    // The model stands on the floor by its lowest point, whatever its pivot; after a pinch it is stood there again.
    private readonly ModelFooting footing = new();
    private float floorY;
    private float stoodScale;

    /// <summary>Host receiver: "key_language". Asks the content controller for that key in that language.</summary>
    public void SpawnModel(string topicName)
    {
        var pieces = (topicName ?? "").Split('_');
        if (pieces.Length < 2)
        {
            Engine.Log.Error($"ProductPlacement.SpawnModel: {LogText.Quoted(topicName)} has no \"_\" before a language code; nothing is loaded.");
            return;
        }
        string key = pieces[0], language = pieces[1];
        Engine.Log.Info($"ProductPlacement.SpawnModel language: {LogText.Outside(language)}");
        if (contentControllerScript is null || contentControllerScript.IsDestroyed)
        {
            Engine.Log.Error("ProductPlacement has no content controller; nothing is loaded.");
            return;
        }
        contentControllerScript.LoadContent(key, language);
    }

    /// <summary>Takes over the model the content controller has just loaded; it starts in preview.</summary>
    public void Loadcontent(SceneObject Obj)
    {
        Model = Obj;
        TouchhandlerScript?.TransFormAllObjects(Obj?.Transform);
        modelRenderers.Clear();
        seeThrough.Clear();
        mChairRenderer = null;
        if (Obj is not null && SceneObject.Alive(Obj))
        {
            // Inactive parts count: the model arrives inactive and the preview decides when it shows.
            modelRenderers.AddRange(Obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            mChairRenderer = modelRenderers.Count > 0 ? modelRenderers[0] : null;
            mOriginalChairScale = Obj.Transform.LocalScale;
        }
        footing.Track(Obj);
        isModelLoaded = true;
        Reset();
    }

    /// <summary>Back to preview: the model at the anchor's origin, unturned, at its handed-over scale times the size factor.</summary>
    public void Reset()
    {
        if (ModelAlive())
        {
            var t = Model.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalEulerAngles = Vector3.Zero;
            t.LocalScale = mOriginalChairScale * ProductScale;
        }
        mIsPlaced = false;
        ReturnedToPreview?.Invoke();
    }

    /// <summary>The SDK anchored the content after a tap: the model sits at the anchor, faces the child and shows.</summary>
    public void OnContentPlaced()
    {
        Engine.Log.Info("OnContentPlaced() called.");
        if (ModelAlive())
        {
            Model.Transform.LocalPosition = Vector3.Zero;
            RotateTowardsCamera(Model);
            StandOnFloor(Model.Transform.Position.Y);
        }
        mIsPlaced = true;
        // A tap can land in a frame in which the preview was hidden; a placed model must not stay invisible.
        if (isModelLoaded && mChairRenderer is not null) ShowModel(true);
    }

    /// <summary>The plane finder found the floor under the screen centre (every such frame).</summary>
    public void OnAutomaticHitTest(HitTestResult result)
    {
        mAutomaticHitTestFrameCount = Engine.Time.FrameCount;
        if (mIsPlaced || !ModelAlive()) return;
        if (!ReferenceEquals(loggedModel, Model))
        {
            // Once per model: a line every frame would bury the log.
            loggedModel = Model;
            Engine.Log.Info($"ProductPlacement previews {LogText.Quoted(Model.Name)} on the floor.");
        }
        Model.Transform.Position = result.Position;
        StandOnFloor(result.Position.Y);
    }

    private void StandOnFloor(float y)
    {
        floorY = y;
        footing.StandOn(y);
        if (ModelAlive()) stoodScale = Model.Transform.LocalScale.X;
    }

    /// <summary>
    /// Runs this frame's after-update step now if it has not run yet. Guidance calls it before reading
    /// <see cref="GroundPlaneHitReceived"/>, so it sees this frame's hit whatever order the after-update steps run in.
    /// </summary>
    public void EnsureAfterUpdate()
    {
        if (mAfterUpdateFrame == Engine.Time.FrameCount || !IsActiveAndEnabled) return;
        mAfterUpdateFrame = Engine.Time.FrameCount;
        AfterUpdate();
    }

    protected override void Start()
    {
        planeFinder = GetComponent<GroundPlaneFinder>();
        mMainCamera = Sdk()?.Camera;
        mChairShadowRenderer = ChairShadow?.GetComponent<MeshRenderer>();
        SetupMaterials();
        SetupFloor();
        // Opened from the puzzle's AR button: its picture's model is placed here, in the child's language.
        if (TakeFetchedKey(Engine) is { } key && contentControllerScript is { IsDestroyed: false })
        {
            Engine.Log.Info($"ProductPlacement: the puzzle's item {LogText.Quoted(key)} comes to be placed.");
            contentControllerScript.LoadContent(key, Engine.Strings.Language);
        }
    }

    protected override void Update()
    {
        if (isModelLoaded) EnablePreviewModeTransparency(!mIsPlaced);
        if (!mIsPlaced)
        {
            if (isModelLoaded && mChairRenderer is not null && ModelAlive()) RotateTowardsCamera(Model!);
            if (ModelAlive())
            {
                SetActive(RotationIndicator, false);
                SetActive(TranslationIndicator, false);
            }
            return;
        }
        changePlaneBehaviour();
        var input = Engine.Input;
        SetActive(RotationIndicator, input.TouchCount == 2);
        SetActive(TranslationIndicator,
            (TouchHandler.sIsSingleFingerDragging(input) || TouchHandler.sIsSingleFingerStationary(input)) && !ControlSelected());
        SnapProductToMousePosition();
        if (ModelAlive() && Model.Transform.LocalScale.X != stoodScale) StandOnFloor(floorY);
    }

    protected override void LateUpdate() => EnsureAfterUpdate();

    protected override void OnDestroy()
    {
        // The floor may sit outside this object; it belongs to this placement and goes with it.
        if (SceneObject.Alive(floor) && !floor.IsMarkedForDestroy) Engine.Destroy(floor);
    }

    private void AfterUpdate()
    {
        GroundPlaneHitReceived = mAutomaticHitTestFrameCount == Engine.Time.FrameCount;
        if (mIsPlaced)
        {
            // After every update of the frame, so nothing that showed the indicator meanwhile wins.
            changePlaneBehaviour();
            return;
        }
        if (!isModelLoaded) return;
        var status = Sdk()?.DevicePose.Status ?? TargetStatus.NotObserved;
        bool show = status.IsTrackedOrLimited() && GroundPlaneHitReceived;
        if (mChairRenderer is not null) ShowModel(show);
    }

    private void SetupMaterials()
    {
        mChairMaterials[0] = Engine.Resources.Load<Material>(RESOURCES_CHAIR_BODY);
        mChairMaterials[1] = Engine.Resources.Load<Material>(RESOURCES_CHAIR_FRAME);
        mChairMaterialsTransparent[0] = Engine.Resources.Load<Material>(RESOURCES_CHAIR_BODY_TRANSPARENT);
        mChairMaterialsTransparent[1] = Engine.Resources.Load<Material>(RESOURCES_CHAIR_FRAME_TRANSPARENT);
        mChairShadowMaterial = Engine.Resources.Load<Material>(RESOURCES_CHAIR_SHADOW);
        mChairShadowMaterialTransparent = Engine.Resources.Load<Material>(RESOURCES_CHAIR_SHADOW_TRANSPARENT);
    }

    private void SetupFloor()
    {
        if (IsEmulation())
        {
            // The emulator brings its own ground object under that name.
            mFloorName = GROUND_PLANE_NAME;
            return;
        }
        mFloorName = FLOOR_NAME;
        floor = Engine.CreateObject(FLOOR_NAME);
        floor.Transform.SetParent(FloorParent(), worldPositionStays: true);
        floor.Transform.Position = Vector3.Zero;
        floor.Transform.Rotation = Quaternion.Identity;
        floor.Transform.LocalScale = Vector3.One;
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 0f, 100f);
    }

    // Beside the model, unless the model's parent is the content controller's object: every load empties that, and
    // a floor inside it would go with the first model and take dragging with it.
    private Transform? FloorParent()
    {
        var parent = ModelAlive() ? Model.Transform.Parent : null;
        var controller = contentControllerScript;
        while (parent is not null && controller is not null && !controller.IsDestroyed && ReferenceEquals(parent, controller.Transform))
            parent = parent.Parent;
        return parent;
    }

    private void EnablePreviewModeTransparency(bool previewEnabled)
    {
        if (mChairRenderer is null) return;
        for (int i = 0; i < modelRenderers.Count; i++)
        {
            var r = modelRenderers[i];
            if (r.IsDestroyed) continue;
            seeThrough.Apply(r, previewEnabled);
            // A slot left without any material gets the placement's own pair rather than drawing nothing.
            if (r.Materials.Count == 0 || r.Material is null)
            {
                var fallback = previewEnabled ? mChairMaterialsTransparent[0] : mChairMaterials[0];
                if (fallback is not null) r.Material = fallback;
            }
        }
        if (mChairShadowRenderer is not null && !mChairShadowRenderer.IsDestroyed)
        {
            var shadow = previewEnabled ? mChairShadowMaterialTransparent : mChairShadowMaterial;
            if (shadow is not null && !ReferenceEquals(mChairShadowRenderer.Material, shadow)) mChairShadowRenderer.Material = shadow;
        }
    }

    private void ShowModel(bool show)
    {
        if (ModelAlive() && Model.ActiveSelf != show) Model.SetActive(show);
        if (mChairShadowRenderer is not null && !mChairShadowRenderer.IsDestroyed) mChairShadowRenderer.Enabled = show;
        if (mChairRenderer is not null && !mChairRenderer.IsDestroyed) mChairRenderer.Enabled = show;
    }

    /// <summary>Turns the object about the vertical only, so that its front (+Z) faces the camera.</summary>
    private void RotateTowardsCamera(SceneObject augmentation)
    {
        if (mMainCamera is null || mMainCamera.IsDestroyed) mMainCamera = Sdk()?.Camera;
        if (mMainCamera is null) return;
        var toCamera = mMainCamera.Transform.Position - augmentation.Transform.Position;
        toCamera.Y = 0;
        if (toCamera.LengthSquared() < 1e-10f) return;
        augmentation.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
    }

    /// <summary>Placed phase: a one-finger drag slides the model over the floor under the finger.</summary>
    private void SnapProductToMousePosition()
    {
        var input = Engine.Input;
        bool emulatedPress = IsEmulation() && input.GetMouseButton(0);
        if (!(TouchHandler.sIsSingleFingerDragging(input) || emulatedPress) || ControlSelected()) return;
        if (!ModelAlive()) return;
        if (mMainCamera is null || mMainCamera.IsDestroyed) mMainCamera = Sdk()?.Camera;
        if (mMainCamera is null) return;
        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        var ray = mMainCamera.ScreenPointToRay(pointer);
        var hits = Engine.Physics.RaycastAll(ray, float.PositiveInfinity, Layers.AllLayers);
        foreach (var hit in hits)
        {
            // The model's own colliders are not in the way: once it sits under the finger, every ray meets it first.
            if (hit.Transform.IsChildOf(Model.Transform)) continue;
            if (hit.SceneObject.Name == mFloorName)
            {
                Model.Transform.Position = hit.Point;
                StandOnFloor(hit.Point.Y);
            }
            return;
        }
    }

    /// <summary>Hides the plane finder's indicator while the model is placed.</summary>
    private void changePlaneBehaviour()
    {
        var indicator = planeFinder?.PlaneIndicator;
        if (indicator is not null && SceneObject.Alive(indicator) && indicator.ActiveSelf) indicator.SetActive(false);
    }

    private bool ControlSelected() => EventSystem.Current(Engine)?.CurrentSelected is not null;

    [MemberNotNullWhen(true, nameof(Model))]
    private bool ModelAlive() => SceneObject.Remains(Model);

    private bool IsEmulation() => Sdk()?.IsEmulation ?? false;

    // Looked up again only when gone: a scene search every frame would cost more than the frame's work.
    private MarkerArCamera? Sdk()
    {
        if (sdk is null || sdk.IsDestroyed || sdk.Engine != Engine) sdk = MarkerArCamera.Find(Engine);
        return sdk;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && SceneObject.Alive(o) && o.ActiveSelf != active) o.SetActive(active);
    }
}
