using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Json;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Platform;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Tap to place on the surfaces the AR session framework detects. The host names a content item; the content
/// controller loads it under <see cref="spawnObjects"/>; this component takes the model over, shows the placement
/// indicator on the surface under the screen centre with the model hovering above it, and places the model on the
/// first touch. In "Frog Game" the scene's own board is placed the same way, without any download.
/// </summary>
/// <remarks>
/// Two things differ from a literal reading of the placement rules, because read literally they leave the child
/// with nothing to place:
/// <list type="bullet">
/// <item>The takeover skips objects that are pending destruction and waits while the content controller's download
/// runs, so a second model is taken over once it has arrived instead of the previous one, which dies at the end of
/// the frame in which the new request was made.</item>
/// <item>A new <see cref="SpawnModel"/> outside "Frog Game" also clears <see cref="hasPlacedObject"/>, so the new
/// model is previewed and placed like the first one; otherwise it would stay hidden for good.</item>
/// </list>
/// A touch that begins on an on-screen control (the turn and zoom buttons, the host's back control) never places.
/// <para>
/// Heights are measured from the model's lowest point, not its pivot: the preview stands <see cref="PreviewLift"/>
/// over the surface (on it) and the placed model stands on it, at the same spot. Lifting the pivot by fixed amounts
/// (0.15 while previewing, 0.2 once placed) suits only a model whose pivot sits inside it: a model with its pivot at
/// its feet floated 20 cm over the floor, and at the moment of the tap it rose 5 cm towards the camera, grew and
/// moved up the screen while the eye held on to it, so that the room behind seemed to shift and shrink. Now the tap
/// changes nothing of what the camera shows but the model's shadow, the hints and the controls.
/// </para>
/// </remarks>
public sealed class ARTapToPlace : Behaviour
{
    /// <summary>Height of the preview's lowest point above the surface: none, so the tap does not move it.</summary>
    public const float PreviewLift = 0f;

    /// <summary>What the host sends to <see cref="SpawnModel"/>.</summary>
    public sealed class MyDataModel
    {
        public string? ARKey;
        public string? language;
    }

    public SceneObject? objectToPlace;
    public SceneObject? placementIndicator;
    public SceneObject? XROrigin;
    public ArRaycaster? arOrigin;
    public Pose placementPose = Pose.Identity;
    public bool placementPoseIsValid;
    public bool hasPlacedObject;
    public SceneObject? spawnObjects;
    public bool isObjectDwonloaded;
    public ContentController? contentControllerScript;
    public ARButtonsControls? arButtonContolsScript;

    /// <summary>
    /// Set by a scene that places a model of its own, set in the scene (the frog game's board, "Frog Game"): the model
    /// is placed as it is, with no host message read and nothing downloaded or taken over.
    /// </summary>
    public bool placesSceneModel;

    /// <summary>
    /// The language of the last <see cref="SpawnModel"/> message, in any scene. It outlives the scene, so it is kept
    /// by the engine (one app, one engine) rather than by this component; engines side by side keep their own.
    /// </summary>
    public string? lngSelect
    {
        get => Engine.TryGetService<SelectedLanguage>()?.Language;
        private set
        {
            var selected = Engine.TryGetService<SelectedLanguage>();
            if (selected is null) Engine.SetService(selected = new SelectedLanguage());
            selected.Language = value;
        }
    }

    private sealed class SelectedLanguage
    {
        public string? Language;
    }

    // Reused by every screen-centre cast, so a steady frame allocates nothing.
    private readonly List<ArRaycastHit> hits = new();

    // The lowest point of the model being placed, so that it stands on the surface whatever its pivot.
    private readonly Placement.ModelFooting footing = new();
    private SceneObject? footed;

    // The surface the placed model stands on, and its scale when it was last stood there: a zoom or a pinch scales
    // it about its pivot, and it is stood on the surface again.
    private float standY;
    private float stoodScale;

    protected override void Start()
    {
        if (placesSceneModel) SpawnModel("frogGame");
        placementPoseIsValid = false;
        arOrigin = XROrigin?.GetComponent<ArRaycaster>();
        // Opened from the puzzle's AR button: its picture's model comes to life here, in the child's language,
        // without waiting for a host message that the puzzle's host does not send.
        if (!placesSceneModel && Placement.Ground.ProductPlacement.TakeFetchedKey(Engine) is { } key)
            Request(key, Engine.Strings.Language);
    }

    /// <summary>Host receiver: the JSON record with the content key and the language of the model to place.</summary>
    public void SpawnModel(string topicName)
    {
        if (placesSceneModel)
        {
            // The board is the scene's own object: nothing to download and nothing to take over.
            ContentController.onContentLoaded = true;
            isObjectDwonloaded = true;
            return;
        }
        MyDataModel data;
        try
        {
            data = JsonRecords.Read<MyDataModel>(topicName);
        }
        catch (JsonRecordException ex)
        {
            Engine.Log.Error($"ARTapToPlace: the host message could not be read ({LogText.Outside(ex.Message)}); nothing is loaded.");
            return;
        }
        Request(data.ARKey ?? "", data.language);
    }

    private void Request(string key, string? language)
    {
        objectToPlace = null;
        hasPlacedObject = false;
        lngSelect = language;
        Engine.Log.Info(LogText.Outside(lngSelect));
        // The host names the child's language with each item: the scene's hints speak it too.
        if (!string.IsNullOrEmpty(language) && Bridge.LanguageTag.IsValid(language)) Engine.Strings.SetLanguage(language);
        if (contentControllerScript is null || contentControllerScript.IsDestroyed)
            Engine.Log.Error("ARTapToPlace has no content controller; nothing is loaded.");
        else
            contentControllerScript.LoadContent(key, language);
        isObjectDwonloaded = false;
    }

    protected override void Update()
    {
        if (!ContentController.onContentLoaded) return;
        if (!isObjectDwonloaded) TakeOver();
        if (!SceneObject.Alive(objectToPlace)) return;
        UpdatePlacementPose();
        UpdatePlacementIndicator();
        if (!hasPlacedObject && placementPoseIsValid && Engine.Input.TouchCount > 0)
        {
            var touch = Engine.Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !ScreenControls.IsOverControl(Engine, touch.Position)) PlaceObject();
        }
        else if (hasPlacedObject && objectToPlace.Transform.LocalScale.X != stoodScale)
        {
            Footing().StandOn(standY);
            stoodScale = objectToPlace.Transform.LocalScale.X;
        }
    }

    // The model of the current load: the first child of the content parent that is not about to be destroyed, and
    // only once the controller's download is over. Until then the takeover is simply tried again next frame.
    private void TakeOver()
    {
        if (!SceneObject.Alive(spawnObjects)) return;
        if (contentControllerScript is { IsDestroyed: false, isContentLoaded: false }) return;
        SceneObject? model = null;
        var parent = spawnObjects.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.IsDestroyed || child.IsMarkedForDestroy) continue;
            model = child;
            break;
        }
        if (model is null) return;
        objectToPlace = model;
        if (model.GetComponent<ARObjectInteractions>() is null) model.AddComponent<ARObjectInteractions>();
        arButtonContolsScript?.SelectObject(model);
        isObjectDwonloaded = true;
    }

    private void UpdatePlacementPose()
    {
        try
        {
            var camera = CurrentCamera() ?? throw new InvalidOperationException("no AR camera");
            var centre = camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 0f));
            arOrigin!.Raycast(new Vector2(centre.X, centre.Y), hits, TrackableKinds.Planes);
            placementPoseIsValid = hits.Count > 0;
            if (!placementPoseIsValid) return;
            var bearing = Bearing(camera.Transform.Forward);
            placementPose = new Pose(hits[0].Pose.Position, BearingRotation(bearing));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Engine.Log.Error("Placement Pose Error");
        }
    }

    private Camera? CurrentCamera()
    {
        var rig = XROrigin?.GetComponent<ArCameraRig>();
        if (rig?.Camera is { IsDestroyed: false } c) return c;
        return Engine.FindMainCamera<Camera>();
    }

    /// <summary>The camera's forward flattened onto the floor and normalised; zero when it looks straight down or up.</summary>
    public static Vector3 Bearing(Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        float length = flat.Length();
        return length <= 1e-5f ? Vector3.Zero : flat / length;
    }

    /// <summary>A turn about the vertical only, looking along the bearing; the identity for a zero bearing.</summary>
    public static Quaternion BearingRotation(Vector3 bearing) =>
        bearing == Vector3.Zero ? Quaternion.Identity : MathUtil.LookRotation(bearing, Vector3.UnitY);

    /// <summary>The pose's rotation turned half round, so that the model's front faces the camera.</summary>
    public Quaternion FacingRotation =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * placementPose.Rotation);

    private void UpdatePlacementIndicator()
    {
        if (placementPoseIsValid && !hasPlacedObject && SceneObject.Alive(objectToPlace))
        {
            placementIndicator?.SetActive(true);
            objectToPlace.SetActive(true);
            placementIndicator?.Transform.SetPositionAndRotation(placementPose.Position, placementPose.Rotation);
            objectToPlace.Transform.SetPositionAndRotation(placementPose.Position, FacingRotation);
            Footing().StandOn(placementPose.Position.Y, PreviewLift);
        }
        else
        {
            placementIndicator?.SetActive(false);
        }
    }

    private void PlaceObject()
    {
        if (SceneObject.Alive(objectToPlace))
        {
            objectToPlace.Transform.SetPositionAndRotation(placementPose.Position, FacingRotation);
            standY = placementPose.Position.Y;
            Footing().StandOn(standY);
            stoodScale = objectToPlace.Transform.LocalScale.X;
        }
        hasPlacedObject = true;
    }

    private Placement.ModelFooting Footing()
    {
        if (!ReferenceEquals(footed, objectToPlace))
        {
            footed = objectToPlace;
            footing.Track(objectToPlace);
        }
        return footing;
    }
}
