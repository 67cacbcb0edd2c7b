using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Touch spawning on detected surfaces: the first touch that comes down on a trackable puts one object of
/// <see cref="spawnablePrefab"/> there; before that, objects tagged "Spawnable" can be picked up and dragged along
/// the surfaces. The first spawn ends all touch handling. <see cref="ChangePrefabRuntime"/> swaps the object tagged
/// "Player" for another template.
/// </summary>
/// <remarks>A touch that begins on an on-screen control (the swap button) belongs to the control: it neither spawns nor picks up.</remarks>
public sealed class SpawnableManager : Behaviour
{
    public const string IgnoreRaycastLayer = "Ignore Raycast";

    public ArRaycaster? m_RaycastManager;
    public List<ArRaycastHit> m_Hits = new();
    public SceneObject[] spawnablePrefab = [];
    public Camera? arCam;
    public SceneObject? spawnedObject;
    public float objectCount;
    public SceneObject? Plane;

    // Whether the finger now down came down on a control; such a touch is left alone until it lifts.
    private bool touchOnControl;

    protected override void Start()
    {
        spawnedObject = null;
        if (arCam is null) arCam = Engine.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (Plane is null) Plane = Engine.FindWithTag(ModuleTags.Plane);
        var input = Engine.Input;
        if (input.TouchCount == 0 || objectCount != 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) touchOnControl = ScreenControls.IsOverControl(Engine, touch.Position);
        if (touchOnControl) return;
        if (arCam is null || m_RaycastManager is null) return;
        var ray = arCam.ScreenPointToRay(touch.Position);
        if (!m_RaycastManager.Raycast(touch.Position, m_Hits, TrackableKinds.All)) return;
        if (touch.Phase == TouchPhase.Began && spawnedObject is null)
        {
            if (Engine.Physics.Raycast(ray, out var hit))
            {
                if (hit.SceneObject.CompareTag(ModuleTags.Spawnable)) spawnedObject = hit.SceneObject;
                else SpawnPrefab(m_Hits[0].Pose.Position);
            }
        }
        else if (touch.Phase == TouchPhase.Moved && SceneObject.Alive(spawnedObject))
        {
            spawnedObject.Transform.Position = m_Hits[0].Pose.Position;
        }
        if (touch.Phase == TouchPhase.Ended) spawnedObject = null;
    }

    private void SpawnPrefab(System.Numerics.Vector3 position)
    {
        if (spawnablePrefab.Length == 0 || spawnablePrefab[0] is null) return;
        spawnedObject = Engine.Instantiate(spawnablePrefab[0], position, System.Numerics.Quaternion.Identity);
        objectCount++;
        if (Plane is not null) Plane.Layer = Layers.NameToLayer(IgnoreRaycastLayer);
    }

    /// <summary>Puts a copy of <paramref name="Prefab"/> where the object tagged "Player" stands, and removes that object.</summary>
    public void ChangePrefabRuntime(SceneObject Prefab)
    {
        var existing = FirstLivePlayer();
        if (existing is null || Prefab is null) return;
        var copy = Engine.Instantiate(Prefab);
        copy.Transform.Position = existing.Transform.Position;
        copy.Transform.LocalScale = existing.Transform.LocalScale;
        copy.Transform.LocalRotation = existing.Transform.LocalRotation;
        Engine.Destroy(existing);
        Engine.Log.Info("prefab Instantitd");
    }

    // Two swaps in one frame must not both replace the object that is already on its way out.
    private SceneObject? FirstLivePlayer()
    {
        foreach (var o in Engine.FindAllWithTag(ModuleTags.Player))
            if (!o.IsMarkedForDestroy) return o;
        return null;
    }
}
