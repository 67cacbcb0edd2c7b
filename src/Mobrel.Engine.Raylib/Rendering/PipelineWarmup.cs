using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Draws each way a surface can be drawn (lit or unlit, solid or see-through, each texture filter, with a picture
/// whose sides are powers of two and one whose sides are not) once into a one-pixel target, one way a frame over the
/// first frames after the first. A GL driver prepares its programs for
/// a combination of states when that combination is first drawn — a software one takes several milliseconds for
/// each — and otherwise that first draw is the frame a model arrives in, or the first frame its see-through
/// preview shows. Each way is drawn with the colour-and-picture shaders and with the surface shader (materials with a
/// shine or maps), rigid and deformed (skinned and morphing, with their extra vertex streams and textures), so that
/// the first character's arrival does not prepare their programs either.
/// Nothing of this is seen; all it leaves is the driver's prepared programs.
/// </summary>
internal sealed unsafe class PipelineWarmup
{
    private static readonly TextureFilter[] Filters = [TextureFilter.Point, TextureFilter.Bilinear, TextureFilter.Trilinear];

    // The warm-up runs over the first frames, which the no-garbage rule covers too: the one morph target at full
    // weight is made once, not in every deformed step.
    private static readonly float[] MorphWeights = OneFullWeight();

    private static float[] OneFullWeight()
    {
        var weights = new float[DeformShader.MaxTargets];
        weights[0] = 1f;
        return weights;
    }

    private readonly MaterialSet materials;
    private Raylib_cs.Mesh quad;
    private bool begun;
    private RenderTexture2D target;
    private Raylib_cs.Texture2D texture;
    private Raylib_cs.Texture2D oddTexture;
    private int frame;
    private int step;

    public PipelineWarmup(MaterialSet materials) => this.materials = materials;

    private static int PlainSteps => 2 * 2 * 2 * Filters.Length;

    /// <summary>
    /// The combinations drawn, one a frame: every plain one with the colour-and-picture shaders, then again
    /// deformed, then both again with the surface shader (a material with a shine or maps), rigid and deformed.
    /// </summary>
    public static int Steps => 4 * PlainSteps;

    // What the surface shader's draws are set up from: a picture and a shine, as most models' materials have.
    private readonly Mobrel.Engine.Rendering.Material surfaceMaterial = new("warm-up") { Roughness = 0.75f };

    private GpuMesh? deformStreams;
    private uint jointTexture;
    private uint morphTexture;

    /// <summary>Whether every combination has been drawn (or the warm-up could not start) and its resources freed.</summary>
    public bool Finished => step >= Steps;

    /// <summary>Called at the start of each drawn frame, outside any other target.</summary>
    public void Frame()
    {
        // The first frame is left alone: it is the one that takes the window from black to the app.
        if (Finished || frame++ == 0) return;
        if (!begun && !Begin())
        {
            End();
            return;
        }
        bool lit = (step & 1) == 0;
        bool seeThrough = (step & 2) != 0;
        int kind = step / PlainSteps;
        bool deformed = (kind & 1) != 0;
        bool surface = kind >= 2;
        // A picture with a side that is not a power of two, with mipmaps, is sampled by other prepared code:
        // most pictures of the models are of that kind (a label of 512 x 160 first drawn with its levels took a
        // frame of 9-16 ms).
        var picture = (step & 4) != 0 ? oddTexture : texture;
        var filter = Filters[step % PlainSteps / 8];
        step++;
        RL.SetTextureFilter(picture, filter);
        RL.BeginTextureMode(target);
        // Facing either way, the quad is drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        if (seeThrough)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        surfaceMaterial.Unlit = !lit;
        var material = surface
            ? (deformed ? materials.DeformedSurface : materials.Surface).For(surfaceMaterial, Raylib_cs.Color.White, picture, null, null, null, null)
            : deformed ? materials.ForDeformed(lit, Raylib_cs.Color.White, picture) : materials.For(lit, Raylib_cs.Color.White, picture);
        if (deformed)
        {
            var uniforms = surface ? materials.DeformedSurface.Deform! : lit ? materials.DeformedLit : materials.DeformedUnlit;
            RL.SetShaderValue(uniforms.Shader, uniforms.Skinned, 1, ShaderUniformDataType.Int);
            RL.SetShaderValue(uniforms.Shader, uniforms.MorphCount, 1, ShaderUniformDataType.Int);
            RL.SetShaderValue(uniforms.Shader, uniforms.MorphVertices, 4, ShaderUniformDataType.Int);
            RL.SetShaderValue(uniforms.Shader, uniforms.MorphStride, 2, ShaderUniformDataType.Int);
            RL.SetShaderValueV(uniforms.Shader, uniforms.MorphWeights, MorphWeights, ShaderUniformDataType.Vec4, MorphWeights.Length / 4);
            Rlgl.ActiveTextureSlot(DeformShader.JointSlot);
            Rlgl.EnableTexture(jointTexture);
            Rlgl.ActiveTextureSlot(DeformShader.MorphSlot);
            Rlgl.EnableTexture(morphTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        RL.DrawMesh(quad, material, Matrix4x4.CreateTranslation(0.5f, 0.5f, -0.5f));
        if (deformed) MeshDeform.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        if (Finished) End();
    }

    private bool Begin()
    {
        begun = true;
        target = RL.LoadRenderTexture(1, 1);
        // Two levels, so that the smoothest filter is drawn with a texture that has its mipmaps.
        var pixels = new byte[2 * 2 * 4 + 4];
        Array.Fill(pixels, (byte)255);
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, 2, 2, PixelFormat.UncompressedR8G8B8A8, 2);
        texture = new Raylib_cs.Texture2D { Id = id, Width = 2, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedR8G8B8A8 };
        var odd = new byte[(4 * 3 + 2 * 1 + 1) * 4];
        Array.Fill(odd, (byte)255);
        uint oddId;
        fixed (byte* p = odd) oddId = Rlgl.LoadTexture(p, 4, 3, PixelFormat.UncompressedR8G8B8A8, 3);
        oddTexture = new Raylib_cs.Texture2D { Id = oddId, Width = 4, Height = 3, Mipmaps = 3, Format = PixelFormat.UncompressedR8G8B8A8 };
        quad = Quad();
        // The quad carries the deformation's streams as well (the plain shaders ignore them): one joint that does
        // not move it, one morph target of no delta.
        var engineQuad = new Mobrel.Engine.Rendering.Mesh
        {
            Vertices = new Vector3[4],
            BoneWeights = Enumerable.Repeat(new Mobrel.Engine.Rendering.BoneWeights(0, 0, 0, 0, Vector4.UnitX), 4).ToArray(),
            MorphTargets = [new Mobrel.Engine.Rendering.MorphTarget("none", new Vector3[4], new Vector3[4])],
        };
        deformStreams = new GpuMesh(null!);
        MeshDeform.Attach(quad, engineQuad, null, deformStreams);
        morphTexture = deformStreams.MorphTexture;
        var identity = Matrix4x4.Identity;
        jointTexture = Rlgl.LoadTexture(&identity, 4, 1, PixelFormat.UncompressedR32G32B32A32, 1);
        return target.Id != 0 && id != 0 && oddId != 0 && quad.VaoId != 0 && jointTexture != 0 && morphTexture != 0;
    }

    private void End()
    {
        step = Steps;
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        if (oddTexture.Id != 0) Rlgl.UnloadTexture(oddTexture.Id);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        if (quad.VaoId != 0) RL.UnloadMesh(quad);
        if (deformStreams is not null) MeshDeform.Unload(deformStreams);
        if (jointTexture != 0) Rlgl.UnloadTexture(jointTexture);
        deformStreams = null;
        jointTexture = 0;
        morphTexture = 0;
        texture = default;
        oddTexture = default;
        target = default;
        quad = default;
    }

    // A unit square with every vertex stream the model meshes have (position, normal, texture coordinate, colour):
    // the driver prepares its vertex reading per set of streams too.
    private static Raylib_cs.Mesh Quad()
    {
        var m = new Raylib_cs.Mesh
        {
            VertexCount = 4,
            TriangleCount = 2,
            Vertices = (float*)RL.MemAlloc(4 * 3 * sizeof(float)),
            Normals = (float*)RL.MemAlloc(4 * 3 * sizeof(float)),
            TexCoords = (float*)RL.MemAlloc(4 * 2 * sizeof(float)),
            Colors = (byte*)RL.MemAlloc(4 * 4),
            Indices = (ushort*)RL.MemAlloc(6 * sizeof(ushort)),
        };
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) - 0.5f, y = (i >> 1) - 0.5f;
            m.Vertices[i * 3] = x;
            m.Vertices[i * 3 + 1] = y;
            m.Vertices[i * 3 + 2] = 0;
            m.Normals[i * 3] = 0;
            m.Normals[i * 3 + 1] = 0;
            m.Normals[i * 3 + 2] = 1;
            m.TexCoords[i * 2] = x + 0.5f;
            m.TexCoords[i * 2 + 1] = y + 0.5f;
            for (int c = 0; c < 4; c++) m.Colors[i * 4 + c] = 255;
        }
        ushort[] indices = [0, 1, 2, 2, 1, 3];
        for (int i = 0; i < 6; i++) m.Indices[i] = indices[i];
        RL.UploadMesh(ref m, false);
        return m;
    }
}
