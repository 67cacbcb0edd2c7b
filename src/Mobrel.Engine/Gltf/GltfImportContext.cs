using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// One import in progress: the parsed file, the engine objects made so far and the caches that let nodes share
/// meshes. It runs in two steps: <see cref="Prepare"/> reads every mesh, material and texture and touches no engine,
/// so it can run on a worker while the game goes on; <see cref="Build"/> then makes the objects on the main thread,
/// all at once or (<see cref="Advance"/>) a slice a frame.
/// What the first step has to say is kept and written to the log by the second.
/// </summary>
internal sealed class GltfImportContext
{
    private GameEngine? engine;
    private readonly ModelRoot model;
    private readonly List<(bool Warning, string Text)> pendingLog = new();
    private readonly string assetName;
    private readonly Dictionary<int, (EngineMesh Mesh, EngineMaterial[] Slots)> meshes = new();
    private readonly Dictionary<int, Transform> nodes = new();
    private readonly GltfMaterialReader materials;
    private SceneObject? root;
    private int nodeCount;

    public GltfImportContext(ModelRoot model, string assetName)
    {
        this.model = model;
        this.assetName = string.IsNullOrEmpty(assetName) ? "Model" : assetName;
        materials = new GltfMaterialReader(model, Warn);
    }

    /// <summary>Reads every mesh (with its materials and textures) of the file; no engine involved.</summary>
    public void Prepare()
    {
        foreach (var mesh in model.LogicalMeshes) MeshFor(mesh);
    }

    public GltfModel Build(GameEngine engine)
    {
        while (!Advance(engine, long.MaxValue)) { }
        return Result!;
    }

    /// <summary>The template once <see cref="Advance"/> has reported the build complete.</summary>
    public GltfModel? Result { get; private set; }

    // Nodes still to make, parent first in file order; and the ones to switch off once their subtree exists.
    private Stack<(GltfNode Node, Transform? Parent, int Depth)>? toMake;
    private readonly List<SceneObject> toDeactivate = new();

    /// <summary>
    /// Makes objects until <paramref name="deadline"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp)
    /// has passed, at least one node a call; true once the template is complete. The template is outside every
    /// scene, so nobody sees it half made.
    /// </summary>
    public bool Advance(GameEngine engine, long deadline)
    {
        if (Result is not null) return true;
        if (toMake is null) Begin(engine);
        if (toMake!.Count > 0)
        {
            do
            {
                var (node, parent, depth) = toMake.Pop();
                var obj = CreateNode(node, parent, depth);
                var children = node.VisualChildren.ToList();
                for (int i = children.Count - 1; i >= 0; i--) toMake.Push((children[i], obj.Transform, depth + 1));
            }
            while (toMake.Count > 0 && System.Diagnostics.Stopwatch.GetTimestamp() < deadline);
            // The clips are read in a step of their own: a model's animations can take as long as its objects.
            return false;
        }
        // Children before their parents, as each object is switched off once the nodes below it are made.
        for (int i = toDeactivate.Count - 1; i >= 0; i--) toDeactivate[i].SetActive(false);
        toDeactivate.Clear();
        var clips = GltfAnimationReader.Read(model, nodes, root!.Transform, Warn);
        Result = new GltfModel(root, clips, meshes.Values.Select(m => m.Mesh).ToList(), materials.Materials, materials.Textures);
        return true;
    }

    private void Begin(GameEngine engine)
    {
        this.engine = engine;
        foreach (var (warning, text) in pendingLog)
        {
            if (warning) engine.Log.Warning(text);
            else engine.Log.Info(text);
        }
        pendingLog.Clear();
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new GltfImportException("the model has no scene");
        var rootNodes = scene.VisualChildren.ToList();
        toMake = new();
        if (rootNodes.Count == 1)
        {
            toMake.Push((rootNodes[0], null, 0));
        }
        else
        {
            root = engine.CreateTemplate(assetName);
            for (int i = rootNodes.Count - 1; i >= 0; i--) toMake.Push((rootNodes[i], root.Transform, 1));
        }
    }

    /// <summary>Removes what a failed import made, so that no half-built template or texture stays behind.</summary>
    public void Discard()
    {
        if (root is not null && !root.IsDestroyed) engine?.DestroyImmediateInternal(root);
        foreach (var t in materials.Textures) t.Release();
    }

    private void Warn(string message) => Write(true, $"glTF '{assetName}': {message}");

    private void Info(string message) => Write(false, $"glTF '{assetName}': {message}");

    private void Write(bool warning, string text)
    {
        if (engine is null) pendingLog.Add((warning, text));
        else if (warning) engine.Log.Warning(text);
        else engine.Log.Info(text);
    }

    private SceneObject CreateNode(GltfNode node, Transform? parent, int depth)
    {
        if (depth > GltfImporter.MaxDepth) throw new GltfImportException($"the model's nodes nest deeper than {GltfImporter.MaxDepth} levels");
        if (++nodeCount > GltfImporter.MaxNodes) throw new GltfImportException($"the model has more than {GltfImporter.MaxNodes} nodes");
        var name = string.IsNullOrEmpty(node.Name) ? $"Node {node.LogicalIndex}" : node.Name;
        var obj = engine!.CreateTemplate(name, parent);
        // The root must not be lost if a later node fails: Discard needs it.
        root ??= obj;
        nodes[node.LogicalIndex] = obj.Transform;
        ApplyLocalTransform(node, obj.Transform);

        EngineMesh? mesh = null;
        if (node.Mesh is { } gltfMesh)
        {
            var (m, slots) = MeshFor(gltfMesh);
            mesh = m;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = m;
            renderer.Materials = slots;
        }
        if (node.Camera is not null) Info($"camera on node '{name}' skipped");
        if (node.Skin is not null) Info($"skin of node '{name}' skipped; its mesh is shown in its rest pose");

        var extras = GltfNodeExtras.Read(node.Extras, name, Warn);
        GltfNodeExtras.Apply(extras, obj, mesh);

        if (extras.Active == false) toDeactivate.Add(obj);
        return obj;
    }

    private static void ApplyLocalTransform(GltfNode node, Transform t)
    {
        var local = node.LocalTransform;
        Vector3 s, p;
        Quaternion r;
        if (local.IsSRT)
        {
            s = local.Scale;
            r = local.Rotation;
            p = local.Translation;
        }
        else if (!Matrix4x4.Decompose(local.Matrix, out s, out r, out p))
        {
            throw new GltfImportException($"node '{node.Name}' has a matrix that is not a translation, rotation and scale");
        }
        if (!Finite(s) || !Finite(p) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
            throw new GltfImportException($"node '{node.Name}' has a transform that is not a finite number");
        t.LocalPosition = p;
        t.LocalRotation = r.LengthSquared() > 1e-12f ? r : Quaternion.Identity;
        t.LocalScale = s;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private (EngineMesh, EngineMaterial[]) MeshFor(SharpGLTF.Schema2.Mesh gltfMesh)
    {
        if (meshes.TryGetValue(gltfMesh.LogicalIndex, out var cached)) return cached;
        var built = GltfMeshReader.Read(gltfMesh, materials.MaterialFor, Info);
        meshes[gltfMesh.LogicalIndex] = built;
        return built;
    }
}
