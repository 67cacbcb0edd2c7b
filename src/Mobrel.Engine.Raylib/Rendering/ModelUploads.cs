using System.Diagnostics;
using System.Runtime.CompilerServices;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using EngineTexture = Mobrel.Engine.Rendering.Texture2D;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Puts a downloaded model on the GPU over several frames instead of all in the frame it first shows: from the frame
/// after that one, each frame spends at most <see cref="Budget"/> on first uploads (always at least one, so a model
/// gets there), and a model is drawn only once every mesh and texture under its root is up — inactive parts
/// included, so a part switched on later does not make the model vanish for a frame — and each part it shows has
/// been drawn once out of sight, under the same budget. A model destroyed before it is complete is simply never
/// asked about again; what it still waited for is not uploaded.
/// </summary>
/// <remarks>
/// A model is an object carrying <see cref="ContentBundleOrigin"/> (a bundle's template and every copy of it).
/// Everything else a scene builds is uploaded when first drawn, as before: a scene's own few shapes are cheap, and
/// its first frame should show them.
/// </remarks>
internal sealed class ModelUploads
{
    private readonly GpuResources gpu;
    private readonly ConditionalWeakTable<SceneObject, Pending> models = new();
    private readonly Stopwatch clock = new();
    private long frame;
    private long spentTicks;
    private bool workedThisFrame;

    public ModelUploads(GpuResources gpu) => this.gpu = gpu;

    /// <summary>
    /// Time a frame may spend on first uploads of models and their draws out of sight; zero does one thing a frame.
    /// </summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromMilliseconds(1);

    /// <summary>First uploads of models made so far (for tests and the benchmark).</summary>
    public int Uploaded { get; private set; }

    /// <summary>Starts a new frame's budget.</summary>
    public void EndFrame()
    {
        frame++;
        spentTicks = 0;
        workedThisFrame = false;
    }

    /// <summary>
    /// What a camera pass does with <paramref name="renderer"/> now: <see cref="ModelDraw.Draw"/> outside downloaded
    /// models, and inside one from the frame after the whole model, its pictures' mipmaps included, is on the GPU
    /// and each of its parts has been drawn once out of sight (<see cref="ModelDraw.OutOfSight"/>, see
    /// <see cref="MayPrepare"/>). Moves the model's uploads on by this frame's budget when they are not done;
    /// <paramref name="preparing"/> is the model whose part is to be drawn out of sight.
    /// </summary>
    /// <remarks>
    /// A GL driver prepares its code for each combination of program, pictures, vertex streams and target when it
    /// is first drawn — on a software driver the better part of a millisecond each, and a skinned model's parts each
    /// bring new ones — so the model's first visible frame would pay for all of them at once. Drawn out of sight, in
    /// the camera pass the model will be drawn in and so with the very same states, they are paid a few a frame
    /// under the upload budget instead.
    /// </remarks>
    public ModelDraw Check(Renderer renderer, out Pending? preparing)
    {
        preparing = null;
        var root = ModelRoot(renderer.Transform);
        if (root is null) return ModelDraw.Draw;
        if (!models.TryGetValue(root, out var pending))
        {
            pending = Collect(root);
            models.Add(root, pending);
            // The frame a model is first seen in is the one it was made in, busy enough already: its uploads start
            // in the next. A model with nothing to upload (a copy of one drawn already) shows at once.
            pending.AdvancedInFrame = frame;
            pending.Shown = pending.Done;
        }
        if (pending.Shown) return ModelDraw.Draw;
        if (!pending.Done)
        {
            if (pending.AdvancedInFrame == frame) return ModelDraw.Skip;
            pending.AdvancedInFrame = frame;
            Advance(pending);
            // The frame that finished the uploads has spent its upload time (or put levels up at its end): the
            // model's parts are drawn out of sight from the next.
            if (pending.Done) pending.PrepareFrom = frame + 1;
            return ModelDraw.Skip;
        }
        if (frame < pending.PrepareFrom) return ModelDraw.Skip;
        if (pending.CheckedInFrame != frame)
        {
            // The first look at the model in a new frame: if the last frame it was looked at drew out of sight
            // every part it was asked for, the model is ready and shows from this frame on.
            if (pending.CheckedInFrame >= pending.PrepareFrom && pending.MissedInFrame != pending.CheckedInFrame)
            {
                pending.Shown = true;
                pending.Prepared.Clear();
                return ModelDraw.Draw;
            }
            pending.CheckedInFrame = frame;
        }
        if (renderer is not MeshRenderer mr || mr.Mesh is not { } mesh) return ModelDraw.Skip;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (!pending.Prepared.Contains((renderer, s)))
            {
                preparing = pending;
                return ModelDraw.OutOfSight;
            }
        }
        return ModelDraw.Skip;
    }

    /// <summary>
    /// Whether a part of <paramref name="pending"/> not yet drawn out of sight may be drawn so now: while this frame's
    /// budget lasts, and always the first thing of a frame. When not, the model waits for a later frame.
    /// </summary>
    public bool MayPrepare(Pending pending, Renderer renderer, int subMesh)
    {
        if (pending.Prepared.Contains((renderer, subMesh))) return false;
        long budget = Budget.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        if (!workedThisFrame || spentTicks < budget) return true;
        pending.MissedInFrame = frame;
        return false;
    }

    /// <summary>Records a part drawn out of sight and the time it took.</summary>
    public void Prepared(Pending pending, Renderer renderer, int subMesh, long ticks)
    {
        pending.Prepared.Add((renderer, subMesh));
        spentTicks += ticks;
        workedThisFrame = true;
        DrawnOutOfSight++;
    }

    /// <summary>Parts of models drawn out of sight so far (for tests and the benchmark).</summary>
    public int DrawnOutOfSight { get; private set; }

    /// <summary>The nearest object at or above <paramref name="t"/> that is a downloaded model's root, or null.</summary>
    private static SceneObject? ModelRoot(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var o = at.SceneObject;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ContentBundleOrigin) return o;
            }
        }
        return null;
    }

    private Pending Collect(SceneObject root)
    {
        var pending = new Pending();
        var seenMeshes = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var seenTextures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.Mesh is { } m && !gpu.HasCopy(m) && seenMeshes.Add(m)) pending.Meshes.Enqueue(m);
                    foreach (var mat in mr.Materials)
                    {
                        if (mat?.MainTexture is { } t && !gpu.HasCopy(t) && seenTextures.Add(t)) pending.Textures.Enqueue(t);
                    }
                    break;
                case SpriteRenderer { Sprite: { } sprite }:
                    if (!gpu.HasCopy(sprite.Texture) && seenTextures.Add(sprite.Texture)) pending.Textures.Enqueue(sprite.Texture);
                    break;
            }
        }
        return pending;
    }

    private void Advance(Pending pending)
    {
        long budget = Budget.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        // The pictures' mipmaps are made on a worker and go up at the ends of frames; the model waits for them.
        for (int i = pending.Leveling.Count - 1; i >= 0; i--)
        {
            if (!gpu.LevelsPending(pending.Leveling[i])) pending.Leveling.RemoveAt(i);
        }
        while (!pending.Uploaded)
        {
            if (workedThisFrame && spentTicks >= budget) return;
            clock.Restart();
            // Meshes first: a mesh that is up already shows the model's shape the moment its textures follow.
            bool made = false;
            if (pending.Meshes.TryDequeue(out var mesh))
            {
                made = !gpu.HasCopy(mesh) && gpu.Mesh(mesh) is not null;
            }
            else if (pending.Textures.TryDequeue(out var texture))
            {
                made = !gpu.HasCopy(texture) && gpu.Texture(texture) is not null;
                if (made)
                {
                    gpu.StartLevels(texture);
                    if (gpu.LevelsPending(texture)) pending.Leveling.Add(texture);
                }
            }
            if (!made) continue;
            spentTicks += clock.ElapsedTicks;
            workedThisFrame = true;
            Uploaded++;
        }
    }

    /// <summary>A downloaded model on its way to its first visible frame.</summary>
    internal sealed class Pending
    {
        public readonly Queue<EngineMesh> Meshes = new();
        public readonly Queue<EngineTexture> Textures = new();
        public long AdvancedInFrame = -1;
        public long PrepareFrom;
        public long CheckedInFrame = -1;
        public long MissedInFrame = -1;
        public bool Shown;

        /// <summary>The parts (renderer and sub-mesh) drawn out of sight so far.</summary>
        public readonly HashSet<(Renderer, int)> Prepared = new();

        public readonly List<EngineTexture> Leveling = new();

        public bool Uploaded => Meshes.Count == 0 && Textures.Count == 0;

        public bool Done => Uploaded && Leveling.Count == 0;
    }
}

/// <summary>What a camera pass does with a renderer in a frame.</summary>
internal enum ModelDraw
{
    /// <summary>Not drawn: its model is not on the GPU yet.</summary>
    Skip,

    /// <summary>Drawn as usual.</summary>
    Draw,

    /// <summary>Drawn where it cannot be seen, so that the driver prepares what its first visible draw needs.</summary>
    OutOfSight,
}
