using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Content;

/// <summary>
/// Keeps a model's name plate (its language plane) readable from wherever the child looks: the plate floats a
/// little over the top of the model, clear of it, and turns to face the camera every frame. Left where the model
/// was made, a flat sign in front of the model read mirrored from behind, showed only its edge (its stand, a green
/// stick) after a quarter turn, and covered the model's lower part in the 3D view.
/// </summary>
/// <remarks>
/// The content controller puts this on every language plane whose material it chose. The sign's stand, named
/// <see cref="StandName"/>, no longer has a sign on it and is hidden. The model's parts are gathered once, so a
/// frame allocates nothing; parts that a step hides do not count towards the top, so the plate follows a model
/// that grows.
/// </remarks>
public sealed class NamePlate : Behaviour
{
    /// <summary>The name of the stand that held the sign in the model as it was made.</summary>
    public const string StandName = "LabelStand";

    /// <summary>
    /// Whether a part of a model is its name plate or the plate's stand: a plate this component keeps, or a language
    /// plane that still holds a slot per language (before the content controller keeps one).
    /// </summary>
    public static bool IsPlateOrStand(SceneObject part)
    {
        if (part.Name == StandName || part.GetComponent<NamePlate>() is not null) return true;
        return part.Name.Contains("Plane", StringComparison.Ordinal) && part.GetComponent<MeshRenderer>() is { Materials.Count: > 1 };
    }

    /// <summary>The model's root, whose parts the plate stands over.</summary>
    public SceneObject? model;

    /// <summary>The gap between the model's top and the plate's lower edge, in plate heights.</summary>
    public float gap = 0.3f;

    private readonly List<MeshRenderer> parts = new();
    private MeshRenderer? plate;
    private Camera? camera;

    /// <summary>Where the plate stood last frame; for tests and the 3D view's framing.</summary>
    public Vector3 StandsAt => Transform.Position;

    protected override void Start()
    {
        plate = GetComponent<MeshRenderer>();
        parts.Clear();
        if (!SceneObject.Alive(model)) return;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (ReferenceEquals(r, plate)) continue;
            if (r.SceneObject.Name == StandName)
            {
                r.Enabled = false;
                continue;
            }
            parts.Add(r);
        }
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>The plate's height in the world, at its current scale.</summary>
    public float WorldHeight => plate?.Mesh is { } mesh ? mesh.Bounds.Size.Y * MathF.Abs(Transform.LossyScale.Y) : 0f;

    /// <summary>How far above the model's top the plate's upper edge reaches.</summary>
    public float Headroom => WorldHeight * (1f + gap);

    private void Follow()
    {
        if (!SceneObject.Alive(model) || !ModelBounds(out var min, out var max)) return;
        float height = WorldHeight;
        var at = new Vector3((min.X + max.X) * 0.5f, max.Y + height * (gap + 0.5f), (min.Z + max.Z) * 0.5f);
        if (camera is not { IsDestroyed: false }) camera = Engine.FindMainCamera<Camera>();
        var rotation = Transform.Rotation;
        if (camera is not null)
        {
            var toCamera = camera.Transform.Position - at;
            // Straight over the camera there is no sensible turn: the last one stays.
            if (toCamera.LengthSquared() > 1e-8f && MathF.Abs(Vector3.Normalize(toCamera).Y) < 0.999f)
                rotation = MathUtil.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
        }
        Transform.SetPositionAndRotation(at, rotation);
    }

    private bool ModelBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        var root = model!.Transform;
        foreach (var r in parts)
        {
            if (r.IsDestroyed || r.Mesh is null || !Placement.ModelFooting.ShowsWithModel(r.Transform, root)) continue;
            var b = r.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        return any;
    }
}
