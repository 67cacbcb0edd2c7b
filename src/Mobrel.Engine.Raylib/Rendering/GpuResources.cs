using System.Numerics;
using System.Runtime.CompilerServices;
using Mobrel.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using EngineTexture = Mobrel.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, meshes and render targets for the one window. A copy is made on first use,
/// refreshed when the engine object's version changes, and freed when the object is released or, failing that,
/// once the object has been collected (checked every few seconds on the window's thread).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly List<(WeakReference<EngineTexture> Ref, GpuTexture Gpu)> textures = new();
    private readonly List<(WeakReference<EngineMesh> Ref, GpuMesh Gpu)> meshes = new();
    private readonly List<(WeakReference<RenderTexture> Ref, GpuRenderTarget Gpu)> targets = new();
    private int framesSinceSweep;
    private long frame;

    public GpuResources() => Models = new ModelUploads(this);

    /// <summary>Paces the first uploads of downloaded models over frames.</summary>
    public ModelUploads Models { get; }

    /// <summary>The deformation of skinned and morphing meshes: their extra streams, textures and uniforms.</summary>
    public MeshDeform Deform { get; } = new();

    /// <summary>Frames ended so far; a skin's joint matrices are sent once a frame.</summary>
    public long Frame => frame;

    public int TextureCount => textures.Count;

    public int MeshCount => meshes.Count;

    /// <summary>
    /// Texels per screen pixel above which a smooth texture gets its mipmaps: below it the full-size level,
    /// filtered, already shows every texel without shimmer.
    /// </summary>
    public const float MinifiedAbove = 1.25f;

    /// <summary>Textures whose mipmaps are being made off this thread.</summary>
    private readonly List<GpuTexture> mipmapJobs = new();

    /// <summary>
    /// The GPU texture of an engine texture, uploaded or refreshed as needed; null when released.
    /// <paramref name="texelsPerPixel"/> is how many of its texels one screen pixel covers where it is drawn now
    /// (0 when unknown): a texture first drawn minified gets its mipmaps made off the window's thread and
    /// put on the GPU at the end of a later frame. Making them under every texture on upload would cost more than
    /// the upload itself, for pictures mostly drawn at or above their own size.
    /// </summary>
    public Raylib_cs.Texture2D? Texture(EngineTexture? texture, float texelsPerPixel = 0)
    {
        if (texture is null || texture.IsReleased) return null;
        // A picture that lives on the GPU is whatever was last drawn into its target.
        if (texture.DrawnFrom is { } drawn) return Target(drawn).Texture;
        if (texture.NativeHandle is GpuTexture g && g.Owner == this)
        {
            bool sameShape = g.Native.Width == texture.Width && g.Native.Height == texture.Height && g.Smooth == texture.Smooth;
            if (g.Version != texture.Version || !sameShape)
            {
                if (sameShape && texture.Format == TextureFormat.Rgba32 && texture.TryGetChangedRegion(g.Version, out var region))
                    UpdateRegion(texture, g, region);
                else
                {
                    UnloadTexture(g);
                    Upload(texture, g);
                }
                g.ChangedFrame = frame;
            }
            if (frame > g.ChangedFrame && (g.MipmapsStale || (texelsPerPixel > MinifiedAbove && g.Native.Mipmaps <= 1)))
                StartMipmaps(texture, g);
            return g.Native;
        }
        var gpu = new GpuTexture(this) { ChangedFrame = frame };
        Upload(texture, gpu);
        texture.NativeHandle = gpu;
        texture.OnRelease = Release;
        textures.Add((new WeakReference<EngineTexture>(texture), gpu));
        return gpu.Native;
    }

    /// <summary>Whether the texture has its GPU copy here already (a released one needs none).</summary>
    public bool HasCopy(EngineTexture texture) =>
        texture.IsReleased || (texture.NativeHandle is GpuTexture g && g.Owner == this);

    /// <summary>Whether the mesh has its GPU copy here already (an empty one needs none).</summary>
    public bool HasCopy(EngineMesh mesh) =>
        mesh.Vertices.Length == 0 || (mesh.NativeHandle is GpuMesh g && g.Owner == this);

    /// <summary>The GPU mesh, uploaded again when the mesh changed.</summary>
    public GpuMesh? Mesh(EngineMesh? mesh)
    {
        if (mesh is null || mesh.Vertices.Length == 0) return null;
        if (mesh.NativeHandle is GpuMesh g && g.Owner == this)
        {
            if (g.Version != mesh.Version)
            {
                UnloadMesh(g);
                Upload(mesh, g);
            }
            return g;
        }
        var gpu = new GpuMesh(this);
        Upload(mesh, gpu);
        mesh.NativeHandle = gpu;
        meshes.Add((new WeakReference<EngineMesh>(mesh), gpu));
        return gpu;
    }

    public RenderTexture2D Target(RenderTexture target)
    {
        if (target.NativeHandle is GpuRenderTarget g && g.Owner == this) return g.Native;
        var native = RL.LoadRenderTexture(target.Width, target.Height);
        RL.SetTextureFilter(native.Texture, TextureFilter.Bilinear);
        var gpu = new GpuRenderTarget(this, native);
        target.NativeHandle = gpu;
        target.OnRelease = ReleaseTarget;
        targets.Add((new WeakReference<RenderTexture>(target), gpu));
        return native;
    }

    /// <summary>Textures whose mipmaps a worker is making now.</summary>
    public int MipmapsPending => mipmapJobs.Count + (attaching is null ? 0 : 1);

    /// <summary>
    /// Starts making the mipmaps of a texture that is on the GPU, before it is drawn: a downloaded model's
    /// pictures are mostly drawn smaller than they are, and the first frames that sample one without its levels
    /// cost the software driver a millisecond or more a picture.
    /// </summary>
    public void StartLevels(EngineTexture texture)
    {
        if (texture.NativeHandle is GpuTexture g && g.Owner == this && g.Native.Mipmaps <= 1) StartMipmaps(texture, g);
    }

    /// <summary>Whether the mipmaps of a texture are still being made or put on the GPU.</summary>
    public bool LevelsPending(EngineTexture texture) =>
        texture.NativeHandle is GpuTexture g && g.Owner == this && (g.MipmapJob is not null || attaching?.Gpu == g);

    private void StartMipmaps(EngineTexture texture, GpuTexture g)
    {
        if (g.MipmapJob is not null || attaching?.Gpu == g || !g.Smooth || g.Native.Id == 0 || texture.Format != TextureFormat.Rgba32) return;
        var pixels = texture.Pixels;
        int w = texture.Width, h = texture.Height;
        g.MipmapJobVersion = g.Version;
        g.MipmapJob = Task.Run(() => MipmapBuilder.Build(pixels, w, h));
        mipmapJobs.Add(g);
    }

    /// <summary>
    /// Puts the finished mipmaps of one texture on the GPU; one texture at a time, so that several arriving
    /// together do not all land in the same frame. Where the system's GL lets levels be added to the texture there
    /// is, they go up beside its full-size level, at most <see cref="LevelBytesPerFrame"/> a frame (a large level in
    /// bands of rows), and the texture is smoothed once the last is up; elsewhere the texture is made anew with all of them.
    /// A chain made from pixels that have changed since is dropped: the texture asks again once it is drawn
    /// minified, or settled after painting.
    /// </summary>
    public void TakeFinishedMipmaps()
    {
        if (attaching is not null)
        {
            AttachLevels();
            return;
        }
        for (int i = 0; i < mipmapJobs.Count; i++)
        {
            var g = mipmapJobs[i];
            var job = g.MipmapJob;
            if (job is not null && !job.IsCompleted) continue;
            mipmapJobs.RemoveAt(i);
            g.MipmapJob = null;
            if (job is null || !job.IsCompletedSuccessfully || g.Native.Id == 0 || g.Version != g.MipmapJobVersion) return;
            var chain = job.Result;
            int levels = MipmapBuilder.LevelCount(g.Native.Width, g.Native.Height);
            if (chain.Length != MipmapBuilder.TotalBytes(g.Native.Width, g.Native.Height)) return;
            if (GlLevels.Available)
            {
                attaching = new LevelAttach(g, g.Native.Id, chain, levels, g.Native.Width, g.Native.Height);
                AttachLevels();
                return;
            }
            uint id;
            fixed (byte* p = chain) id = Rlgl.LoadTexture(p, g.Native.Width, g.Native.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            if (id == 0) return;
            Rlgl.UnloadTexture(g.Native.Id);
            g.Native.Id = id;
            Smoothed(g, levels);
            return;
        }
    }

    /// <summary>Bytes of mipmaps sent to the GPU in one frame (at least one row).</summary>
    public const int LevelBytesPerFrame = 384 * 1024;

    /// <summary>A texture whose mipmaps are going up a few a frame.</summary>
    private sealed class LevelAttach(GpuTexture gpu, uint id, byte[] chain, int levels, int width, int height)
    {
        public readonly GpuTexture Gpu = gpu;
        public readonly uint Id = id;
        public readonly byte[] Chain = chain;
        public readonly int Levels = levels;
        public int Level = 1;
        public int Row;
        public int Offset = width * height * 4;
        public int Width = Math.Max(1, width / 2);
        public int Height = Math.Max(1, height / 2);
    }

    private LevelAttach? attaching;

    private void AttachLevels()
    {
        var a = attaching!;
        var g = a.Gpu;
        // Painted, re-made or freed since the chain was made: its levels would show old pixels.
        if (g.Native.Id != a.Id || g.Version != g.MipmapJobVersion)
        {
            attaching = null;
            return;
        }
        int sent = 0;
        while (a.Level < a.Levels && sent < LevelBytesPerFrame)
        {
            int rowBytes = a.Width * 4;
            bool ok;
            int rows;
            if (a.Row == 0 && a.Width * a.Height * 4 <= LevelBytesPerFrame - sent)
            {
                // A level that fits what is left of the frame goes up in one piece.
                rows = a.Height;
                fixed (byte* p = a.Chain) ok = GlLevels.SetLevel(a.Id, a.Level, a.Width, a.Height, p + a.Offset);
            }
            else
            {
                // A large level goes up in bands of rows over a few frames; until its last band it is not sampled.
                ok = a.Row > 0 || GlLevels.AllocateLevel(a.Id, a.Level, a.Width, a.Height);
                rows = Math.Clamp((LevelBytesPerFrame - sent) / rowBytes, 1, a.Height - a.Row);
                fixed (byte* p = a.Chain) ok = ok && GlLevels.SetRows(a.Id, a.Level, a.Width, a.Row, rows, p + a.Offset + a.Row * rowBytes);
            }
            if (!ok)
            {
                // The driver would not take a level by itself; the next chain goes up the whole way.
                attaching = null;
                g.MipmapsStale = true;
                return;
            }
            sent += rows * rowBytes;
            a.Row += rows;
            if (a.Row < a.Height) continue;
            a.Row = 0;
            a.Offset += a.Width * a.Height * 4;
            a.Width = Math.Max(1, a.Width / 2);
            a.Height = Math.Max(1, a.Height / 2);
            a.Level++;
        }
        if (a.Level < a.Levels) return;
        attaching = null;
        GlLevels.SetLastLevel(a.Id, a.Levels - 1);
        Smoothed(g, a.Levels);
    }

    private static void Smoothed(GpuTexture g, int levels)
    {
        g.Native.Mipmaps = levels;
        RL.SetTextureFilter(g.Native, TextureFilter.Trilinear);
        g.MipmapsStale = false;
    }

    /// <summary>Called once a frame: makes wanted mipmaps and frees GPU copies whose engine objects are gone.</summary>
    public void EndFrame()
    {
        frame++;
        Models.EndFrame();
        if (mipmapJobs.Count > 0 || attaching is not null) TakeFinishedMipmaps();
        if (++framesSinceSweep < SweepEveryFrames) return;
        framesSinceSweep = 0;
        Sweep();
        Deform.Sweep();
    }

    public void Sweep()
    {
        textures.RemoveAll(textureGone);
        meshes.RemoveAll(meshGone);
        targets.RemoveAll(targetGone);
    }

    // Made with the resources, not at each sweep: a sweep comes every couple of seconds in steady frames, which allocate nothing.
    private readonly Predicate<(WeakReference<EngineTexture> Ref, GpuTexture Gpu)> textureGone = e =>
    {
        if (e.Ref.TryGetTarget(out var t) && !t.IsReleased && t.NativeHandle == e.Gpu) return false;
        UnloadTexture(e.Gpu);
        return true;
    };

    private readonly Predicate<(WeakReference<EngineMesh> Ref, GpuMesh Gpu)> meshGone = e =>
    {
        if (e.Ref.TryGetTarget(out var m) && m.NativeHandle == e.Gpu) return false;
        UnloadMesh(e.Gpu);
        return true;
    };

    private readonly Predicate<(WeakReference<RenderTexture> Ref, GpuRenderTarget Gpu)> targetGone = e =>
    {
        if (e.Ref.TryGetTarget(out var r) && r.NativeHandle == e.Gpu) return false;
        RL.UnloadRenderTexture(e.Gpu.Native);
        return true;
    };

    public void Dispose()
    {
        foreach (var (r, g) in textures)
        {
            UnloadTexture(g);
            if (r.TryGetTarget(out var t) && t.NativeHandle == g) t.NativeHandle = null;
        }
        foreach (var (r, g) in meshes)
        {
            UnloadMesh(g);
            if (r.TryGetTarget(out var m) && m.NativeHandle == g) m.NativeHandle = null;
        }
        foreach (var (r, g) in targets)
        {
            RL.UnloadRenderTexture(g.Native);
            if (r.TryGetTarget(out var t) && t.NativeHandle == g) t.NativeHandle = null;
        }
        textures.Clear();
        meshes.Clear();
        targets.Clear();
        Deform.Dispose();
    }

    private void Release(EngineTexture texture)
    {
        if (texture.NativeHandle is not GpuTexture g || g.Owner != this) return;
        UnloadTexture(g);
        texture.NativeHandle = null;
        textures.RemoveAll(e => e.Gpu == g);
    }

    private void ReleaseTarget(RenderTexture target)
    {
        if (target.NativeHandle is not GpuRenderTarget g || g.Owner != this) return;
        RL.UnloadRenderTexture(g.Native);
        targets.RemoveAll(e => e.Gpu == g);
    }

    // Smaller levels are made only for a texture drawn in a frame later than its last change: one painted in parts
    // again, one drawn minified for the first time. While a child paints, the page is sampled from its full-size
    // level alone (remaking every level of a page-sized texture each frame would cost more than the stroke), and it
    // is smoothed again as soon as a drawn frame brings no new stroke; a picture that changes every frame, such as a
    // camera feed, never gets levels it would throw away at once.

    // The first stroke's room: a 128-pixel square, and still on the small-object heap.
    private const int MinRegionScratch = 64 * 1024;

    private byte[] regionScratch = Array.Empty<byte>();

    // Refreshes a rectangle of the GPU copy in place: no new texture, no copy of the whole picture.
    private void UpdateRegion(EngineTexture texture, GpuTexture gpu, (int X, int Y, int Width, int Height) r)
    {
        int stride = texture.Width * 4;
        if (r.Width == texture.Width)
        {
            fixed (byte* p = texture.Pixels)
                Rlgl.UpdateTexture(gpu.Native.Id, 0, r.Y, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, p + r.Y * stride);
        }
        else
        {
            int rowBytes = r.Width * 4;
            // Made roomy at the first stroke and grown by doubling (never past the whole picture), so strokes of
            // every size after the first reuse one buffer.
            int need = rowBytes * r.Height;
            if (regionScratch.Length < need)
                regionScratch = new byte[Math.Min(Math.Max(need, Math.Max(regionScratch.Length * 2, MinRegionScratch)), stride * texture.Height)];
            for (int row = 0; row < r.Height; row++)
                Buffer.BlockCopy(texture.Pixels, (r.Y + row) * stride + r.X * 4, regionScratch, row * rowBytes, rowBytes);
            fixed (byte* p = regionScratch)
                Rlgl.UpdateTexture(gpu.Native.Id, r.X, r.Y, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        gpu.Version = texture.Version;
        if (gpu.Native.Mipmaps > 1)
        {
            if (!gpu.MipmapsStale) RL.SetTextureFilter(gpu.Native, TextureFilter.Bilinear);
            gpu.MipmapsStale = true;
        }
    }

    private static void Upload(EngineTexture texture, GpuTexture gpu)
    {
        // Always RGBA: three-byte rows are not four-byte aligned and would shear on upload. RGBA pixels go up as they are.
        var rgba = texture.Format == TextureFormat.Rgba32 ? texture.Pixels : texture.ToRgba();
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var native = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The mipmaps come later, once the texture is seen drawn minified.
        RL.SetTextureFilter(native, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // GL makes a texture repeat unless told otherwise.
        if (texture.WrapU != Mobrel.Engine.Rendering.TextureWrap.Repeat) Rlgl.TextureParameters(id, GlWrapS, GlWrap(texture.WrapU));
        if (texture.WrapV != Mobrel.Engine.Rendering.TextureWrap.Repeat) Rlgl.TextureParameters(id, GlWrapT, GlWrap(texture.WrapV));
        gpu.Native = native;
        gpu.Version = texture.Version;
        gpu.Smooth = texture.Smooth;
        gpu.MipmapsStale = false;
    }

    private const int GlWrapS = 0x2802;
    private const int GlWrapT = 0x2803;

    private static int GlWrap(Mobrel.Engine.Rendering.TextureWrap wrap) => wrap switch
    {
        Mobrel.Engine.Rendering.TextureWrap.Clamp => 0x812F,
        Mobrel.Engine.Rendering.TextureWrap.Mirror => 0x8370,
        _ => 0x2901,
    };

    private static void UnloadTexture(GpuTexture gpu)
    {
        if (gpu.Native.Id != 0) Rlgl.UnloadTexture(gpu.Native.Id);
        gpu.Native = default;
    }

    private static void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        var subMeshes = gpu.SubMeshes;
        if (subMeshes.Count > mesh.SubMeshCount) subMeshes.RemoveRange(mesh.SubMeshCount, subMeshes.Count - mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            Raylib_cs.Mesh[] pieces;
            if (triangles.Length < 3)
            {
                pieces = Array.Empty<Raylib_cs.Mesh>();
            }
            else if (mesh.Vertices.Length <= MeshChunker.MaxVertices && AllIndicesValid(triangles, mesh.Vertices.Length))
            {
                // One piece over the mesh's own vertices: nothing to split, and a mesh reshaped every few frames
                // (a growing plane) keeps its piece array.
                pieces = s < subMeshes.Count && subMeshes[s].Length == 1 ? subMeshes[s] : new Raylib_cs.Mesh[1];
                pieces[0] = UploadPiece(mesh, null, triangles.Length / 3, triangles, null);
            }
            else
            {
                var chunks = MeshChunker.Split(triangles, mesh.Vertices.Length);
                pieces = new Raylib_cs.Mesh[chunks.Count];
                for (int c = 0; c < chunks.Count; c++)
                    pieces[c] = UploadPiece(mesh, chunks[c].SourceVertices, chunks[c].Indices.Length / 3, null, chunks[c].Indices);
            }
            if (s < subMeshes.Count) subMeshes[s] = pieces;
            else subMeshes.Add(pieces);
        }
        if (MeshDeform.Needs(mesh)) AttachDeformation(mesh, gpu);
        gpu.Version = mesh.Version;
    }

    // The pieces of a mesh over all its vertices carry them in order; chunks name theirs.
    private static void AttachDeformation(EngineMesh mesh, GpuMesh gpu)
    {
        for (int s = 0; s < mesh.SubMeshCount && s < gpu.SubMeshes.Count; s++)
        {
            var pieces = gpu.SubMeshes[s];
            if (pieces.Length == 0) continue;
            if (pieces.Length == 1 && pieces[0].VertexCount == mesh.Vertices.Length)
            {
                MeshDeform.Attach(pieces[0], mesh, null, gpu);
                continue;
            }
            var chunks = MeshChunker.Split(mesh.GetTriangles(s), mesh.Vertices.Length);
            for (int c = 0; c < chunks.Count && c < pieces.Length; c++) MeshDeform.Attach(pieces[c], mesh, chunks[c].SourceVertices, gpu);
        }
    }

    // The loops over every vertex run in the frames a model arrives in. Quickly made code would be replaced while
    // one of them runs, once it has looped long enough, by optimised code made there and then on this thread (a
    // 221-vertex mesh of the sample butterfly took 2-4 ms for it): these are made optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AllIndicesValid(int[] triangles, int vertexCount)
    {
        for (int i = 0; i < triangles.Length; i++) if ((uint)triangles[i] >= (uint)vertexCount) return false;
        return triangles.Length % 3 == 0;
    }

    // A piece either over the whole mesh (no source map, the mesh's own triangles) or over a chunk of it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Raylib_cs.Mesh UploadPiece(EngineMesh mesh, int[]? sourceVertices, int triangleCount, int[]? wholeIndices, ushort[]? chunkIndices)
    {
        int n = sourceVertices?.Length ?? mesh.Vertices.Length;
        int indexCount = triangleCount * 3;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = triangleCount,
            Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var colors = mesh.Colors;
        UploadSurfaceAttributes(ref m, mesh, sourceVertices, n);
        for (int i = 0; i < n; i++)
        {
            int src = sourceVertices is null ? i : sourceVertices[i];
            var v = verts[src];
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = v.Z;
            var nrm = src < normals.Length ? normals[src] : Vector3.UnitY;
            m.Normals[i * 3] = nrm.X;
            m.Normals[i * 3 + 1] = nrm.Y;
            m.Normals[i * 3 + 2] = nrm.Z;
            var uv = src < uvs.Length ? uvs[src] : Vector2.Zero;
            // Engine texture coordinates start at the picture's bottom; GPU rows start at its top row.
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var col = colors is not null && src < colors.Length ? colors[src] : Mobrel.Engine.Rendering.Color.White;
            m.Colors[i * 4] = col.R8;
            m.Colors[i * 4 + 1] = col.G8;
            m.Colors[i * 4 + 2] = col.B8;
            m.Colors[i * 4 + 3] = col.A8;
        }
        if (chunkIndices is not null) for (int i = 0; i < indexCount; i++) m.Indices[i] = chunkIndices[i];
        else for (int i = 0; i < indexCount; i++) m.Indices[i] = (ushort)wholeIndices![i];
        RL.UploadMesh(ref m, false);
        // The GPU holds the data now; drawing only needs the index pointer to be set.
        FreeAndClear(ref m.Vertices);
        FreeAndClear(ref m.Normals);
        FreeAndClear(ref m.TexCoords);
        FreeAndClear(ref m.Tangents);
        FreeAndClear(ref m.TexCoords2);
        RL.MemFree(m.Colors);
        m.Colors = null;
        return m;
    }

    // Tangents and the second texture-coordinate set go up only for meshes that have them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void UploadSurfaceAttributes(ref Raylib_cs.Mesh m, EngineMesh mesh, int[]? sourceVertices, int n)
    {
        if (mesh.Tangents is { } tangents)
        {
            m.Tangents = (float*)RL.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                int src = sourceVertices is null ? i : sourceVertices[i];
                var t = src < tangents.Length ? tangents[src] : Vector4.Zero;
                m.Tangents[i * 4] = t.X;
                m.Tangents[i * 4 + 1] = t.Y;
                m.Tangents[i * 4 + 2] = t.Z;
                m.Tangents[i * 4 + 3] = t.W;
            }
        }
        if (mesh.Uv2 is { } uv2)
        {
            m.TexCoords2 = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                int src = sourceVertices is null ? i : sourceVertices[i];
                var uv = src < uv2.Length ? uv2[src] : Vector2.Zero;
                m.TexCoords2[i * 2] = uv.X;
                m.TexCoords2[i * 2 + 1] = 1f - uv.Y;
            }
        }
    }

    private static void FreeAndClear(ref float* p)
    {
        RL.MemFree(p);
        p = null;
    }

    /// <summary>Frees the pieces on the GPU; the piece arrays stay for an upload of the same shape to reuse.</summary>
    private static void UnloadMesh(GpuMesh gpu)
    {
        MeshDeform.Unload(gpu);
        foreach (var pieces in gpu.SubMeshes)
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                RL.UnloadMesh(pieces[i]);
                pieces[i] = default;
            }
        }
    }
}
