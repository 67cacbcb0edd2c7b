using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// The guidance of the ground-plane scene: one instruction line (point at the floor → move for better tracking →
/// tap to place → how to move and turn the placed model), a reticle at the screen centre while no floor is found,
/// and the SDK's floor indicator only while a placement could succeed.
/// </summary>
/// <remarks>
/// One instruction at a time, the one that helps: while the status line at the top has something to say (point
/// back where you were, too dark, move slower) the card at the bottom steps aside rather than contradict it; a
/// model back in preview after "Place again" is to be tapped down again, whatever its old anchor does; and on a
/// phone that cannot anchor, the card says so and points at the 3D view. The texts are string table keys. The step runs after every update of the frame, and it has the placement run
/// its own after-update step first, so both read the same frame's floor hit whatever order they were created in.
/// </remarks>
public sealed class GroundPlaneUI : Behaviour
{
    public const string CHAIR_PLACEMENT_HINT = "ground.tapToPlace";
    public const string CHAIR_CONTROLS_WITH_PINCH = "ground.controlsWithPinch";
    public const string CHAIR_CONTROLS_WITHOUT_PINCH = "ground.controlsWithoutPinch";
    public const string POINT_DEVICE_TO_GROUND_HINT = "ground.pointAtFloor";
    public const string MOVE_TO_ANOTHER_PLACE_HINT = "ground.moveForTracking";
    public const string CANNOT_ANCHOR_HINT = "ground.cannotAnchorHint";

    /// <summary>The card that holds <see cref="Instructions"/>; hidden while the status line speaks. May be absent.</summary>
    public SceneObject? InstructionCard;

    /// <summary>The instruction line.</summary>
    public Text? Instructions;

    /// <summary>The reticle at the screen centre, with its one opacity.</summary>
    public CanvasGroup? ScreenReticle;

    private DevicePoseManager? mDevicePoseManager;
    private GroundPlaneFinder? mPlaneFinder;
    private ProductPlacement? mProductPlacement;
    private TouchHandler? mTouchHandler;
    private ContentController? mContentController;
    private bool mIsAnchorTracking;

    private string? shownKey;
    private SceneObject? indicatorSeen;
    private readonly List<Renderer> indicatorRenderers = new();
    private readonly List<Canvas> indicatorCanvases = new();

    /// <summary>The string table key of the instruction on screen.</summary>
    public string? InstructionKey => shownKey;

    /// <summary>The placed content's anchor is being tracked.</summary>
    public bool IsAnchorTracking => mIsAnchorTracking;

    /// <summary>The floor indicator may show: tracking good enough, floor under the centre, and no finger down.</summary>
    public bool SurfaceIndicatorVisibilityConditionsMet =>
        CurrentStatus().IsTrackedOrLimited() && HitReceived() && Engine.Input.TouchCount == 0;

    public void OnAnchorFound() => mIsAnchorTracking = true;

    public void OnAnchorLost() => mIsAnchorTracking = false;

    /// <summary>Switches every renderer and canvas of the floor indicator, inactive parts included; the indicator stays active.</summary>
    public void SetSurfaceIndicatorVisible(bool isVisible)
    {
        var indicator = mPlaneFinder is { IsDestroyed: false } ? mPlaneFinder.PlaneIndicator : null;
        if (indicator is null || !SceneObject.Alive(indicator)) return;
        if (!ReferenceEquals(indicator, indicatorSeen))
        {
            indicatorSeen = indicator;
            indicatorRenderers.Clear();
            indicatorCanvases.Clear();
            indicatorRenderers.AddRange(indicator.GetComponentsInChildren<Renderer>(includeInactive: true));
            indicatorCanvases.AddRange(indicator.GetComponentsInChildren<Canvas>(includeInactive: true));
        }
        foreach (var r in indicatorRenderers)
        {
            if (!r.IsDestroyed) r.Enabled = isVisible;
        }
        foreach (var c in indicatorCanvases)
        {
            if (!c.IsDestroyed) c.Enabled = isVisible;
        }
    }

    protected override void Start()
    {
        mDevicePoseManager = Engine.FindObjectOfType<DevicePoseManager>();
        mPlaneFinder = Engine.FindObjectOfType<GroundPlaneFinder>();
        mProductPlacement = Engine.FindObjectOfType<ProductPlacement>();
        mTouchHandler = Engine.FindObjectOfType<TouchHandler>();
        mContentController = Engine.FindObjectOfType<ContentController>();
        Engine.Strings.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    protected override void LateUpdate()
    {
        mProductPlacement?.EnsureAfterUpdate();
        bool hit = HitReceived();
        bool placed = mProductPlacement is { IsDestroyed: false, IsPlaced: true };
        if (mDevicePoseManager is { IsDestroyed: false, CannotAnchor: true })
        {
            ShowInstruction(CANNOT_ANCHOR_HINT);
        }
        else if (hit && CurrentStatus().IsTrackedAndNormal())
        {
            SetReticleOpacity(0f);
            if (!mIsAnchorTracking || !placed) ShowInstruction(CHAIR_PLACEMENT_HINT);
            else ShowInstruction(mTouchHandler is { IsDestroyed: false, EnablePinchScaling: true } ? CHAIR_CONTROLS_WITH_PINCH : CHAIR_CONTROLS_WITHOUT_PINCH);
        }
        else
        {
            // With a hit but imperfect tracking the reticle keeps its opacity.
            if (!hit) SetReticleOpacity(1f);
            ShowInstruction(hit ? MOVE_TO_ANOTHER_PLACE_HINT : POINT_DEVICE_TO_GROUND_HINT);
        }
        SetSurfaceIndicatorVisible(SurfaceIndicatorVisibilityConditionsMet);
        if (InstructionCard is { IsDestroyed: false } card)
        {
            // Nothing to place yet (still downloading, or the download failed and its card is up): no tap to ask for,
            // and no card behind the failure card.
            bool cannotAnchor = shownKey == CANNOT_ANCHOR_HINT;
            bool show = (cannotAnchor || HasModel()) && !FailureShowing() && (!StatusMessage.IsShowingIn(Engine) || cannotAnchor);
            if (card.ActiveSelf != show) card.SetActive(show);
        }
    }

    private bool HasModel() =>
        mProductPlacement is { IsDestroyed: false, isModelLoaded: true, Model: { } model } && SceneObject.Alive(model);

    private bool FailureShowing() =>
        mContentController is { IsDestroyed: false, failureMessage: { } failure } && SceneObject.Alive(failure) && failure.ActiveSelf;

    private bool HitReceived() => mProductPlacement is { IsDestroyed: false, GroundPlaneHitReceived: true };

    private TargetStatus CurrentStatus() =>
        mDevicePoseManager is { IsDestroyed: false } m ? m.TargetStatus : TargetStatus.NotObserved;

    private void SetReticleOpacity(float a)
    {
        if (ScreenReticle is not null && !ScreenReticle.IsDestroyed) ScreenReticle.Alpha = a;
    }

    // Written only when it changes: the label lays its text out again on every write.
    private void ShowInstruction(string key)
    {
        if (key == shownKey) return;
        shownKey = key;
        WriteInstruction();
    }

    private void WriteInstruction()
    {
        if (Instructions is null || Instructions.IsDestroyed || shownKey is null) return;
        Instructions.Content = Engine.Strings.Get(shownKey);
    }

    private void OnLanguageChanged(string _) => WriteInstruction();
}
