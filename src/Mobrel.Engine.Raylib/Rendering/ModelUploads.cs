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
/// included, so a part switched on later does not make the model vanish for a frame. A model destroyed before it is
/// complete is simply never asked about again; what it still waited for is not uploaded.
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
    private bool uploadedThisFrame;

    public ModelUploads(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Time a frame may spend on first uploads of models; zero uploads one thing a frame.</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromMilliseconds(1);

    /// <summary>First uploads of models made so far (for tests and the benchmark).</summary>
    public int Uploaded { get; private set; }

    /// <summary>Starts a new frame's budget.</summary>
    public void EndFrame()
    {
        frame++;
        spentTicks = 0;
        uploadedThisFrame = false;
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> may be drawn now: true outside downloaded models, and inside one from the
    /// frame after the whole model, its pictures' mipmaps included, is on the GPU. Moves the model's uploads on
    /// by this frame's budget when it is not.
    /// </summary>
    public bool Ready(Renderer renderer)
    {
        var root = ModelRoot(renderer.Transform);
        if (root is null) return true;
        if (!models.TryGetValue(root, out var pending))
        {
            pending = Collect(root);
            models.Add(root, pending);
            // The frame a model is first seen in is the one it was made in, busy enough already: its uploads start
            // in the next. A model with nothing to upload shows at once.
            if (!pending.Done) pending.AdvancedInFrame = frame;
        }
        if (pending.Done) return frame >= pending.ShownFrom;
        if (pending.AdvancedInFrame != frame)
        {
            pending.AdvancedInFrame = frame;
            Advance(pending);
            // The frame that finished the model has spent its upload time (or put levels up at its end): the first
            // drawing of the whole model (a few milliseconds of its own on a software GL) comes in the next.
            if (pending.Done) pending.ShownFrom = frame + 1;
        }
        return false;
    }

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
            if (uploadedThisFrame && spentTicks >= budget) return;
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
            uploadedThisFrame = true;
            Uploaded++;
        }
    }

    private sealed class Pending
    {
        public readonly Queue<EngineMesh> Meshes = new();
        public readonly Queue<EngineTexture> Textures = new();
        public long AdvancedInFrame = -1;
        // A model with nothing to upload shows at once.
        public long ShownFrom;

        public readonly List<EngineTexture> Leveling = new();

        public bool Uploaded => Meshes.Count == 0 && Textures.Count == 0;

        public bool Done => Uploaded && Leveling.Count == 0;
    }
}
