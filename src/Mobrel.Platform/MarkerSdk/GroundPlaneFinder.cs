using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// The plane finder of the marker AR SDK. Every frame in which the device has a usable pose and the floor lies
/// under the screen centre it runs an automatic hit test: it shows <see cref="PlaneIndicator"/> at the point and
/// raises <see cref="AutomaticHitTest"/>; otherwise the indicator is hidden. A tap (a short touch that hardly
/// moves, not on an on-screen control) on the floor runs an interactive hit test: <see cref="InteractiveHitTest"/>
/// is raised and, when <see cref="ContentPositioning"/> is set, the content is anchored there.
/// </summary>
public sealed class GroundPlaneFinder : Behaviour
{
    /// <summary>Longest touch, in seconds, that counts as a tap.</summary>
    public const float TapSeconds = 0.6f;

    /// <summary>Farthest a touch may wander, in pixels, and still be a tap.</summary>
    public const float TapSlop = 25f;

    /// <summary>The floor is found only this close, in metres.</summary>
    public const float MaxRange = 6f;

    private DeviceWorld? world;
    private double touchStart;
    private float touchTravel;
    private bool touchTracked;

    /// <summary>The indicator shown at the floor point under the screen centre; a flat ring is made when none is set.</summary>
    public SceneObject? PlaneIndicator { get; set; }

    /// <summary>Anchors content where the user taps; optional.</summary>
    public ContentPositioning? ContentPositioning { get; set; }

    /// <summary>The last automatic hit, in the frame it was found (null in frames without one).</summary>
    public HitTestResult? LastAutomaticHit { get; private set; }

    public event Action<HitTestResult>? AutomaticHitTest;

    public event Action<HitTestResult>? InteractiveHitTest;

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    protected override void OnCreate() => world = DevicePlatform.Of(Engine);

    protected override void Start()
    {
        PlaneIndicator ??= CreateIndicator();
        PlaneIndicator.SetActive(false);
    }

    /// <summary>A hit test through a screen point against the floor, or null (no pose, no floor there, unsupported).</summary>
    public HitTestResult? HitTest(Vector2 screenPoint)
    {
        World.Tick();
        var sdk = MarkerArCamera.Find(Engine);
        if (sdk is null || !sdk.IsInitialized || sdk.InitError != MarkerInitError.None || !sdk.HitTestsSupported) return null;
        if (!DevicePoseTracker.AllowsHitTests(sdk.DevicePose.Status)) return null;
        if (!Alive(sdk.Camera)) return null;
        var ray = sdk.Camera.ScreenPointToRay(screenPoint);
        var hit = World.Room.Raycast(ray.Origin, ray.Direction, MaxRange);
        if (hit is not { } h || h.Solid.Kind != SurfaceKind.Floor || !h.IsOnHorizontalSurface || ray.Direction.Y >= 0) return null;
        // On the ground plane itself (the rug lies a few millimetres above it).
        var point = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        // Upright, facing away from the camera like the ground grid a person sees ahead.
        var fwd = sdk.Camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var rotation = flat.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
        return new HitTestResult(point, rotation);
    }

    protected override void Update()
    {
        World.Tick();
        var centre = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f);
        var found = HitTest(centre);
        LastAutomaticHit = found;
        if (found is { } hit)
        {
            if (Alive(PlaneIndicator?.Transform))
            {
                if (!PlaneIndicator.ActiveSelf) PlaneIndicator.SetActive(true);
                PlaneIndicator.Transform.Position = hit.Position + new Vector3(0, 0.004f, 0);
                PlaneIndicator.Transform.Rotation = hit.Rotation;
            }
            AutomaticHitTest?.Invoke(hit);
        }
        else if (PlaneIndicator is not null && SceneObject.Alive(PlaneIndicator) && PlaneIndicator.ActiveSelf)
        {
            PlaneIndicator.SetActive(false);
        }
        DetectTap();
    }

    private void DetectTap()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0)
        {
            touchTracked = false;
            return;
        }
        var t = input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            touchTracked = input.TouchCount == 1 && !OverControl();
            touchStart = World.Now;
            touchTravel = 0;
            return;
        }
        if (!touchTracked) return;
        if (input.TouchCount > 1) touchTracked = false;
        touchTravel = MathF.Max(touchTravel, Vector2.Distance(t.Position, t.StartPosition));
        if (t.Phase == TouchPhase.Canceled) touchTracked = false;
        if (t.Phase != TouchPhase.Ended || !touchTracked) return;
        touchTracked = false;
        if (World.Now - touchStart > TapSeconds || touchTravel > TapSlop) return;
        if (HitTest(t.Position) is not { } hit) return;
        InteractiveHitTest?.Invoke(hit);
        if (Alive(ContentPositioning)) ContentPositioning.PositionContentAtAnchor(hit);
    }

    private bool OverControl()
    {
        var events = Engine.FindObjectOfType<EventSystem>();
        return events is not null && (events.IsPointerOverUI(0) || events.CurrentSelected is not null);
    }

    private SceneObject CreateIndicator()
    {
        var o = Engine.CreateObject("Plane Indicator", Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = IndicatorMesh();
        r.Material = new Material("Plane Indicator") { MainTexture = RingTexture(), Transparent = true, Unlit = true, Color = new Color(1, 1, 1, 0.95f) };
        return o;
    }

    private static Mesh IndicatorMesh()
    {
        const float h = 0.2f;
        var mesh = new Mesh
        {
            Name = "Plane Indicator",
            Vertices = new[] { new Vector3(h, 0, -h), new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    private static Texture2D RingTexture()
    {
        const int size = 128;
        var t = new Texture2D(size, size, TextureFormat.Rgba32) { Name = "Plane Indicator Ring" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathF.Max(0, 1 - MathF.Abs(r - 0.82f) / 0.08f);
                float dot = MathF.Max(0, 1 - r / 0.12f);
                float fill = r < 0.82f ? 0.18f : 0f;
                float a = MathF.Min(1, ring + dot + fill);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }
}
