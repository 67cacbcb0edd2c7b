using System.Runtime.CompilerServices;
using Mobrel.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of skinned and morphing meshes. A mesh's pieces get three more vertex streams (four joints, four
/// weights, and the vertex's number in the whole mesh, which finds its morph deltas) and the mesh a float texture of
/// its morph targets' deltas; each skin gets a float texture of its joint matrices, refreshed once a frame it is
/// drawn in. Drawing then costs the CPU only the joint matrices and a few uniforms: the vertices are deformed by
/// the vertex shader (<see cref="DeformShader"/>).
/// </summary>
internal sealed unsafe class MeshDeform
{
    private const int GlFloat = 0x1406;

    /// <summary>Widest row of the joint and morph textures, in texels.</summary>
    public const int RowTexels = 1024;

    /// <summary>Most rows of a morph texture; a mesh whose deltas need more is drawn without them.</summary>
    public const int MaxRows = 8192;

    private readonly float[] weights = new float[DeformShader.MaxTargets];
    // Bound on the unit a draw does not use (a skin without morph targets, or the other way round): a software
    // driver prepares a program for each set of texture formats bound to its samplers, so every deformed draw binds
    // the same set, the one the start-up warm-up prepared.
    private uint placeholder;
    private readonly ConditionalWeakTable<SkinBinding, JointTexture> jointTextures = new();
    private readonly List<(WeakReference<SkinBinding> Skin, JointTexture Texture)> allJointTextures = new();

    private sealed class JointTexture
    {
        public uint Id;
        public int Width;
        public int Height;
    }

    /// <summary>Whether the skin's joint texture has been made (for tests).</summary>
    public bool HasJointTexture(SkinBinding skin) => jointTextures.TryGetValue(skin, out var t) && t.Id != 0;

    /// <summary>Whether the mesh is deformed when drawn.</summary>
    public static bool Needs(EngineMesh mesh) =>
        (mesh.BoneWeights is { } b && b.Length == mesh.Vertices.Length) || mesh.MorphTargets.Count > 0;

    /// <summary>Adds the deformation streams to an uploaded piece (over the given vertices of the mesh, or all of them).</summary>
    public static void Attach(in Raylib_cs.Mesh piece, EngineMesh mesh, int[]? sourceVertices, GpuMesh gpu)
    {
        int n = piece.VertexCount;
        if (piece.VaoId == 0 || n == 0) return;
        Rlgl.EnableVertexArray(piece.VaoId);
        if (mesh.BoneWeights is { } bones && bones.Length == mesh.Vertices.Length)
        {
            var joints = new float[n * 4];
            var amounts = new float[n * 4];
            for (int i = 0; i < n; i++)
            {
                var w = bones[sourceVertices is null ? i : sourceVertices[i]];
                joints[i * 4] = w.Joint0;
                joints[i * 4 + 1] = w.Joint1;
                joints[i * 4 + 2] = w.Joint2;
                joints[i * 4 + 3] = w.Joint3;
                amounts[i * 4] = w.Weights.X;
                amounts[i * 4 + 1] = w.Weights.Y;
                amounts[i * 4 + 2] = w.Weights.Z;
                amounts[i * 4 + 3] = w.Weights.W;
            }
            Stream(gpu, joints, DeformShader.JointsLocation, 4);
            Stream(gpu, amounts, DeformShader.WeightsLocation, 4);
            gpu.Skinned = true;
        }
        if (mesh.MorphTargets.Count > 0)
        {
            var source = new float[n];
            for (int i = 0; i < n; i++) source[i] = sourceVertices is null ? i : sourceVertices[i];
            Stream(gpu, source, DeformShader.SourceLocation, 1);
            if (gpu.MorphTexture == 0) UploadMorphs(mesh, gpu);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Stream(GpuMesh gpu, float[] data, int location, int components)
    {
        uint vbo;
        fixed (float* p = data) vbo = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        gpu.DeformBuffers.Add(vbo);
    }

    // Target t's delta of vertex v: position at texel (t × vertices + v) × stride, normal in the next one, and the
    // tangent in the one after when any target moves tangents (stride 3; else 2). A row holds whole vertices.
    private static void UploadMorphs(EngineMesh mesh, GpuMesh gpu)
    {
        int targets = Math.Min(mesh.MorphTargets.Count, DeformShader.MaxTargets);
        int vertices = mesh.Vertices.Length;
        int stride = 2;
        for (int t = 0; t < targets; t++)
        {
            if (mesh.MorphTargets[t].TangentDeltas is not null) stride = 3;
        }
        long texels = (long)targets * vertices * stride;
        int width = (int)Math.Min(RowTexels - RowTexels % stride, texels);
        long rows = (texels + width - 1) / width;
        if (rows > MaxRows || width == 0) return;
        var data = new float[width * rows * 4];
        for (int t = 0; t < targets; t++)
        {
            var target = mesh.MorphTargets[t];
            var normals = target.NormalDeltas;
            var tangents = target.TangentDeltas;
            for (int v = 0; v < vertices && v < target.PositionDeltas.Length; v++)
            {
                long i = ((long)t * vertices + v) * stride * 4;
                var d = target.PositionDeltas[v];
                data[i] = d.X;
                data[i + 1] = d.Y;
                data[i + 2] = d.Z;
                if (normals is not null)
                {
                    var nd = normals[v];
                    data[i + 4] = nd.X;
                    data[i + 5] = nd.Y;
                    data[i + 6] = nd.Z;
                }
                if (tangents is not null)
                {
                    var td = tangents[v];
                    data[i + 8] = td.X;
                    data[i + 9] = td.Y;
                    data[i + 10] = td.Z;
                }
            }
        }
        fixed (float* p = data) gpu.MorphTexture = Rlgl.LoadTexture(p, width, (int)rows, PixelFormat.UncompressedR32G32B32A32, 1);
        gpu.MorphCount = gpu.MorphTexture == 0 ? 0 : targets;
        gpu.MorphVertices = vertices;
        gpu.MorphStride = stride;
    }

    /// <summary>Frees a mesh's deformation buffers and texture.</summary>
    public static void Unload(GpuMesh gpu)
    {
        foreach (var vbo in gpu.DeformBuffers) Rlgl.UnloadVertexBuffer(vbo);
        gpu.DeformBuffers.Clear();
        if (gpu.MorphTexture != 0) Rlgl.UnloadTexture(gpu.MorphTexture);
        gpu.MorphTexture = 0;
        gpu.MorphCount = 0;
        gpu.Skinned = false;
    }

    /// <summary>Whether this draw of the renderer's mesh goes through the deformed shader.</summary>
    public static bool Deforms(MeshRenderer renderer, GpuMesh gpu) =>
        (gpu.Skinned && renderer.Skin is not null) || gpu.MorphCount > 0;

    /// <summary>
    /// Sets the deformed shader up for one renderer: its joint matrices (computed and sent once a frame) and its
    /// morph weights, with their textures bound on their own units.
    /// </summary>
    public void Begin(DeformUniforms u, MeshRenderer renderer, GpuMesh gpu, long frame)
    {
        if (placeholder == 0)
        {
            var identity = System.Numerics.Matrix4x4.Identity;
            placeholder = Rlgl.LoadTexture(&identity, 4, 1, PixelFormat.UncompressedR32G32B32A32, 1);
        }
        int skinned = 0;
        uint joints = placeholder;
        if (gpu.Skinned && renderer.Skin is { } skin && skin.Joints.Count > 0)
        {
            var texture = Joints(skin, renderer, frame);
            if (texture.Id != 0)
            {
                joints = texture.Id;
                skinned = 1;
            }
        }
        Rlgl.ActiveTextureSlot(DeformShader.JointSlot);
        Rlgl.EnableTexture(joints);
        RL.SetShaderValue(u.Shader, u.Skinned, skinned, ShaderUniformDataType.Int);
        int count = gpu.MorphCount;
        if (count > 0)
        {
            var given = renderer.MorphWeights ?? renderer.Mesh?.DefaultMorphWeights ?? Array.Empty<float>();
            for (int i = 0; i < weights.Length; i++) weights[i] = i < count && i < given.Length && float.IsFinite(given[i]) ? given[i] : 0f;
            RL.SetShaderValueV(u.Shader, u.MorphWeights, weights, ShaderUniformDataType.Vec4, weights.Length / 4);
            RL.SetShaderValue(u.Shader, u.MorphVertices, gpu.MorphVertices, ShaderUniformDataType.Int);
            RL.SetShaderValue(u.Shader, u.MorphStride, gpu.MorphStride, ShaderUniformDataType.Int);
        }
        Rlgl.ActiveTextureSlot(DeformShader.MorphSlot);
        Rlgl.EnableTexture(count > 0 ? gpu.MorphTexture : placeholder);
        RL.SetShaderValue(u.Shader, u.MorphCount, count, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds what <see cref="Begin"/> bound.</summary>
    public static void End()
    {
        Rlgl.ActiveTextureSlot(DeformShader.JointSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(DeformShader.MorphSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private JointTexture Joints(SkinBinding skin, MeshRenderer renderer, long frame)
    {
        if (!jointTextures.TryGetValue(skin, out var texture))
        {
            int texels = skin.Joints.Count * 4;
            texture = new JointTexture { Width = Math.Min(RowTexels, texels) };
            texture.Height = (texels + texture.Width - 1) / texture.Width;
            texture.Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR32G32B32A32, 1);
            jointTextures.Add(skin, texture);
            allJointTextures.Add((new WeakReference<SkinBinding>(skin), texture));
            skin.UpdatedInFrame = -1;
        }
        if (skin.UpdatedInFrame != frame && texture.Id != 0)
        {
            skin.UpdatedInFrame = frame;
            skin.Update(renderer.Transform.LocalToWorldMatrix);
            var matrices = skin.JointMatrices;
            int texels = matrices.Length * 4;
            int fullRows = texels / texture.Width;
            fixed (System.Numerics.Matrix4x4* p = matrices)
            {
                var floats = (float*)p;
                if (fullRows > 0) Rlgl.UpdateTexture(texture.Id, 0, 0, texture.Width, fullRows, PixelFormat.UncompressedR32G32B32A32, floats);
                int rest = texels - fullRows * texture.Width;
                if (rest > 0) Rlgl.UpdateTexture(texture.Id, 0, fullRows, rest, 1, PixelFormat.UncompressedR32G32B32A32, floats + fullRows * texture.Width * 4);
            }
        }
        return texture;
    }

    /// <summary>Frees the joint textures of skins that are gone.</summary>
    public void Sweep()
    {
        allJointTextures.RemoveAll(skinGone);
    }

    // Made with the object, not at each sweep, which runs in steady frames.
    private readonly Predicate<(WeakReference<SkinBinding> Skin, JointTexture Texture)> skinGone = e =>
    {
        if (e.Skin.TryGetTarget(out _)) return false;
        if (e.Texture.Id != 0) Rlgl.UnloadTexture(e.Texture.Id);
        return true;
    };

    /// <summary>Frees every joint texture.</summary>
    public void Dispose()
    {
        foreach (var (_, texture) in allJointTextures)
        {
            if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        }
        allJointTextures.Clear();
        jointTextures.Clear();
        if (placeholder != 0) Rlgl.UnloadTexture(placeholder);
        placeholder = 0;
    }
}
