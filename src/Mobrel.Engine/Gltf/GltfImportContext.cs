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
    // Skinned renderers wait for every node to exist: a skin's joints may come after the mesh that uses them.
    private readonly List<(MeshRenderer Renderer, Skin Skin)> pendingSkins = new();

    public GltfImportContext(ModelRoot model, string assetName)
    {
        this.model = model;
        this.assetName = string.IsNullOrEmpty(assetName) ? "Model" : assetName;
        materials = new GltfMaterialReader(model, Warn);
    }

    /// <summary>Reads every mesh (with its materials and textures) of the file; no engine involved.</summary>
    public void Prepare()
    {
        foreach (var mesh in model.LogicalMeshes)
        {
            var (m, _) = MeshFor(mesh);
            // What binding a skin needs from every vertex is worked out here, off the main thread.
            if (m.BoneWeights is not null) SkinExtents.For(m);
        }
        // The library decodes a skin's matrices again for each joint asked for: reading them all here, off the main
        // thread, keeps binding a skin to a few lookups. A skin that cannot be read is left for the build to refuse.
        foreach (var skin in model.LogicalSkins)
        {
            int count = skin.JointsCount;
            if (count == 0 || count > GltfImporter.MaxJointsPerSkin) continue;
            if (skin.GetInverseBindMatricesAccessor() is { } matrices && matrices.Count != count) continue;
            try
            {
                var read = new (GltfNode? Node, Matrix4x4 InverseBind)[count];
                for (int i = 0; i < count; i++) read[i] = skin.GetJoint(i);
                skinJoints[skin.LogicalIndex] = read;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
            }
        }
        GltfAnimationReader.Preread(model);
    }

    private readonly Dictionary<int, (GltfNode? Node, Matrix4x4 InverseBind)[]> skinJoints = new();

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
        if (reading is null)
        {
            // Children before their parents, as each object is switched off once the nodes below it are made.
            for (int i = toDeactivate.Count - 1; i >= 0; i--) toDeactivate[i].SetActive(false);
            toDeactivate.Clear();
            BindSkins();
            reading = new GltfAnimationReader.Reading(model, nodes, root!.Transform, Warn);
            // The clips are read in steps of their own, a few channels a frame.
            return false;
        }
        if (poses is null)
        {
            if (!reading.Advance(deadline)) return false;
            clips = reading.Clips;
            poses = new GltfPoseBounds(root!, pendingSkins.ConvertAll(p => p.Renderer), clips);
            // Posing a skinned model through its clips takes a step (or a few) of its own.
            return false;
        }
        if (!poses.Advance(deadline)) return false;
        foreach (var (renderer, _) in pendingSkins)
        {
            if (renderer.Skin is { } skin) GltfNodeExtras.FitSkinned(renderer.SceneObject, skin.PoseBounds);
        }
        Result = new GltfModel(root!, clips!, meshes.Values.Select(m => m.Mesh).ToList(), materials.Materials, materials.Textures);
        return true;
    }

    private List<AnimationClip>? clips;
    private GltfAnimationReader.Reading? reading;
    private GltfPoseBounds? poses;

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
            if (m.MorphTargets.Count > 0) renderer.MorphWeights = StartWeights(node, m);
            if (node.Skin is { } skin)
            {
                if (m.BoneWeights is null) Warn($"node '{name}' has a skin, but its mesh has no joint weights; it is drawn rigid");
                else pendingSkins.Add((renderer, skin));
            }
        }
        else if (node.Skin is not null)
        {
            Info($"node '{name}' has a skin but no mesh; the skin is ignored");
        }
        if (node.Camera is not null) Info($"camera on node '{name}' skipped");

        var extras = GltfNodeExtras.Read(node.Extras, name, Warn);
        GltfNodeExtras.Apply(extras, obj, mesh, skinned: mesh?.BoneWeights is not null && node.Skin is not null);

        if (extras.Active == false) toDeactivate.Add(obj);
        return obj;
    }

    // A node's own weights win over its mesh's defaults; either may name fewer weights than there are targets.
    private static float[] StartWeights(GltfNode node, EngineMesh mesh)
    {
        var weights = (float[])mesh.DefaultMorphWeights.Clone();
        if (weights.Length != mesh.MorphTargets.Count) Array.Resize(ref weights, mesh.MorphTargets.Count);
        var own = node.MorphWeights;
        if (own is { Count: > 0 })
        {
            for (int i = 0; i < weights.Length; i++) weights[i] = i < own.Count && float.IsFinite(own[i]) ? own[i] : 0f;
        }
        return weights;
    }

    private void BindSkins()
    {
        foreach (var (renderer, skin) in pendingSkins)
        {
            var skinName = string.IsNullOrEmpty(skin.Name) ? $"Skin {skin.LogicalIndex}" : skin.Name;
            int count = skin.JointsCount;
            if (count == 0) throw new GltfImportException($"skin '{skinName}' has no joints");
            if (count > GltfImporter.MaxJointsPerSkin) throw new GltfImportException($"skin '{skinName}' has more than {GltfImporter.MaxJointsPerSkin} joints");
            var mesh = renderer.Mesh!;
            if (SkinExtents.For(mesh).HighestJoint >= count)
                throw new GltfImportException($"mesh '{mesh.Name}' names a joint beyond the {count} of skin '{skinName}'");
            // A file may leave the matrices out (each is then the identity), but not give fewer than it has joints.
            if (skin.GetInverseBindMatricesAccessor() is { } matrices && matrices.Count != count)
                throw new GltfImportException($"skin '{skinName}' has {matrices.Count} inverse bind matrices for its {count} joints");
            skinJoints.TryGetValue(skin.LogicalIndex, out var read);
            var joints = new Transform?[count];
            var inverseBind = new Matrix4x4[count];
            for (int i = 0; i < count; i++)
            {
                var (jointNode, ibm) = read is not null ? read[i] : skin.GetJoint(i);
                if (jointNode is not null && nodes.TryGetValue(jointNode.LogicalIndex, out var t)) joints[i] = t;
                else Warn($"skin '{skinName}': joint {i} is not in the scene; its vertices stay where they are bound");
                if (!float.IsFinite(ibm.M11 + ibm.M12 + ibm.M13 + ibm.M14 + ibm.M21 + ibm.M22 + ibm.M23 + ibm.M24 +
                    ibm.M31 + ibm.M32 + ibm.M33 + ibm.M34 + ibm.M41 + ibm.M42 + ibm.M43 + ibm.M44))
                    throw new GltfImportException($"skin '{skinName}' has an inverse bind matrix that is not a finite number");
                inverseBind[i] = ibm;
            }
            renderer.Skin = new SkinBinding(skinName, joints, inverseBind, mesh);
        }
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
