using System.Numerics;
using Raylib_cs;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// The GPU material that draws engine materials with surface detail (<see cref="EngineMaterial.HasSurfaceDetail"/>):
/// one shader, its maps and its per-draw values, set without allocating.
/// </summary>
internal sealed unsafe class SurfaceMaterial : IDisposable
{
    private const int MetalRoughnessMap = (int)MaterialMapIndex.Metalness;
    private const int NormalMap = (int)MaterialMapIndex.Normal;
    private const int OcclusionMap = (int)MaterialMapIndex.Occlusion;
    private const int EmissionMap = (int)MaterialMapIndex.Emission;

    // The engine's texture properties in the order of the shader's uvRow/uvSet arrays.
    private static readonly string[] Properties =
    [
        EngineMaterial.MainTexProperty,
        EngineMaterial.MetallicRoughnessProperty,
        EngineMaterial.NormalMapProperty,
        EngineMaterial.OcclusionProperty,
        EngineMaterial.EmissionProperty,
    ];

    private readonly Shader shader;
    private Material material;
    private readonly int viewPos, surface, emission, alphaCutoff, unlit, maps, uvRow0, uvRow1, uvSet;
    private readonly Vector3[] rows0 = new Vector3[SurfaceShader.Maps];
    private readonly Vector3[] rows1 = new Vector3[SurfaceShader.Maps];
    private readonly float[] sets = new float[SurfaceShader.Maps];

    /// <summary>The material for rigid meshes, or with <paramref name="deformed"/> for skinned and morphing ones.</summary>
    public SurfaceMaterial(bool deformed)
    {
        shader = RL.LoadShaderFromMemory(deformed ? DeformShader.Of(SurfaceShader.Vertex) : SurfaceShader.Vertex, SurfaceShader.Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("The surface shader did not compile.");
        if (deformed) Deform = new DeformUniforms(shader);
        // Raylib binds a material's map i to the uniform at location slot MapDiffuse + i; the first three are
        // found by their default names, the others are named here.
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = RL.GetShaderLocation(shader, "occlusionMap");
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = RL.GetShaderLocation(shader, "emissionMap");
        Set("lightDirection", MaterialSet.LightDirection);
        Set("lightColor", MaterialSet.LightColor);
        Set("skyAmbient", MaterialSet.SkyAmbient);
        Set("groundAmbient", MaterialSet.GroundAmbient);
        viewPos = RL.GetShaderLocation(shader, "viewPos");
        surface = RL.GetShaderLocation(shader, "surface");
        emission = RL.GetShaderLocation(shader, "emission");
        alphaCutoff = RL.GetShaderLocation(shader, "alphaCutoff");
        unlit = RL.GetShaderLocation(shader, "unlit");
        maps = RL.GetShaderLocation(shader, "maps");
        uvRow0 = RL.GetShaderLocation(shader, "uvRow0");
        uvRow1 = RL.GetShaderLocation(shader, "uvRow1");
        uvSet = RL.GetShaderLocation(shader, "uvSet");
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Where the deformation's settings go, for the skinned and morphing form; null for the rigid one.</summary>
    public DeformUniforms? Deform { get; }

    /// <summary>Where the eye is, for shine and reflections; set once per camera.</summary>
    public void SetView(Vector3 eye)
    {
        if (viewPos >= 0) RL.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The material set up for one draw of <paramref name="m"/> with its pictures already on the GPU (null where
    /// the material has none, or it could not go up).
    /// </summary>
    public Material For(EngineMaterial m, Color color, Texture2D? main, Texture2D? metalRoughness, Texture2D? normal, Texture2D? occlusion, Texture2D? glow)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = main ?? MaterialSet.WhiteTexture;
        // A map left at texture 0 is not bound by the draw, and the shader does not sample it.
        material.Maps[MetalRoughnessMap].Texture = metalRoughness ?? default;
        material.Maps[NormalMap].Texture = normal ?? default;
        material.Maps[OcclusionMap].Texture = occlusion ?? default;
        material.Maps[EmissionMap].Texture = glow ?? default;
        var present = new Vector4(metalRoughness is null ? 0 : 1, normal is null ? 0 : 1, occlusion is null ? 0 : 1, glow is null ? 0 : 1);
        RL.SetShaderValue(shader, maps, present, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, surface, new Vector4(m.Metallic, m.Roughness, m.NormalScale, m.OcclusionStrength), ShaderUniformDataType.Vec4);
        // A glow picture alone (a black factor) still glows: the importer keeps the factor as the file says.
        RL.SetShaderValue(shader, emission, m.Emission, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, alphaCutoff, m.AlphaCutoff is { } cut && !m.Transparent ? cut : -1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        for (int i = 0; i < Properties.Length; i++)
        {
            var mapping = m.GetMapping(Properties[i]);
            (rows0[i], rows1[i]) = mapping.Rows;
            sets[i] = mapping.UvSet;
        }
        RL.SetShaderValueV(shader, uvRow0, rows0, ShaderUniformDataType.Vec3, rows0.Length);
        RL.SetShaderValueV(shader, uvRow1, rows1, ShaderUniformDataType.Vec3, rows1.Length);
        RL.SetShaderValueV(shader, uvSet, sets, ShaderUniformDataType.Float, sets.Length);
        return material;
    }

    public void Dispose()
    {
        RL.MemFree(material.Maps);
        RL.UnloadShader(shader);
        material = default;
    }

    private void Set(string name, Vector3 value)
    {
        int loc = RL.GetShaderLocation(shader, name);
        if (loc >= 0) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }
}
