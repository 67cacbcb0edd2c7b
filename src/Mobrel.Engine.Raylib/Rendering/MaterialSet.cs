using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// The GPU materials every engine material is drawn with (lit and unlit, each plain and deformed for skinned and
/// morphing meshes); colour and texture are set per draw.
/// </summary>
internal sealed unsafe class MaterialSet : IDisposable
{
    /// <summary>Direction the light travels: from above, a little from the side and from the front.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.45f));

    public static readonly Vector3 LightColor = new(0.78f, 0.72f, 0.62f);

    public static readonly Vector3 SkyAmbient = new(0.52f, 0.54f, 0.6f);

    public static readonly Vector3 GroundAmbient = new(0.36f, 0.34f, 0.32f);

    private readonly Shader litShader;
    private Material lit;
    private Material unlit;
    private readonly Shader deformedLitShader;
    private readonly Shader deformedUnlitShader;
    private Material deformedLit;
    private Material deformedUnlit;

    public MaterialSet()
    {
        litShader = RL.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!RL.IsShaderValid(litShader)) throw new InvalidOperationException("The lighting shader did not compile.");
        SetVec3("lightDirection", LightDirection);
        SetVec3("lightColor", LightColor);
        SetVec3("skyAmbient", SkyAmbient);
        SetVec3("groundAmbient", GroundAmbient);
        lit = RL.LoadMaterialDefault();
        lit.Shader = litShader;
        unlit = RL.LoadMaterialDefault();
        Surface = new SurfaceMaterial(deformed: false);
        DeformedSurface = new SurfaceMaterial(deformed: true);
        var deformedVertex = DeformShader.Of(LitShader.Vertex);
        deformedLitShader = RL.LoadShaderFromMemory(deformedVertex, LitShader.Fragment);
        deformedUnlitShader = RL.LoadShaderFromMemory(deformedVertex, DeformShader.UnlitFragment);
        if (!RL.IsShaderValid(deformedLitShader) || !RL.IsShaderValid(deformedUnlitShader))
            throw new InvalidOperationException("The skinning shader did not compile.");
        SetVec3(deformedLitShader, "lightDirection", LightDirection);
        SetVec3(deformedLitShader, "lightColor", LightColor);
        SetVec3(deformedLitShader, "skyAmbient", SkyAmbient);
        SetVec3(deformedLitShader, "groundAmbient", GroundAmbient);
        deformedLit = RL.LoadMaterialDefault();
        deformedLit.Shader = deformedLitShader;
        deformedUnlit = RL.LoadMaterialDefault();
        deformedUnlit.Shader = deformedUnlitShader;
        DeformedLit = new DeformUniforms(deformedLitShader);
        DeformedUnlit = new DeformUniforms(deformedUnlitShader);
    }

    /// <summary>Where the deformation's settings go in the deformed lit shader.</summary>
    public DeformUniforms DeformedLit { get; }

    /// <summary>Where the deformation's settings go in the deformed unlit shader.</summary>
    public DeformUniforms DeformedUnlit { get; }

    /// <summary>The deformed lit or unlit material set up with this draw's colour and texture.</summary>
    public Material ForDeformed(bool isLit, Color color, Raylib_cs.Texture2D? texture)
    {
        var m = isLit ? deformedLit : deformedUnlit;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? WhiteTexture;
        return m;
    }

    /// <summary>The material for surfaces with more than a colour and a picture.</summary>
    public SurfaceMaterial Surface { get; }

    /// <summary>The same for skinned and morphing meshes.</summary>
    public SurfaceMaterial DeformedSurface { get; }

    public static Raylib_cs.Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The lit or unlit material set up with this draw's colour and texture.</summary>
    public Material For(bool isLit, Color color, Raylib_cs.Texture2D? texture)
    {
        var m = isLit ? lit : unlit;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? WhiteTexture;
        return m;
    }

    public void Dispose()
    {
        // The maps only point at textures owned elsewhere; free the arrays, not the textures.
        RL.MemFree(lit.Maps);
        RL.MemFree(unlit.Maps);
        RL.MemFree(deformedLit.Maps);
        RL.MemFree(deformedUnlit.Maps);
        RL.UnloadShader(litShader);
        RL.UnloadShader(deformedLitShader);
        RL.UnloadShader(deformedUnlitShader);
        Surface.Dispose();
        DeformedSurface.Dispose();
        lit = default;
        unlit = default;
        deformedLit = default;
        deformedUnlit = default;
    }

    private void SetVec3(string name, Vector3 value) => SetVec3(litShader, name, value);

    private static void SetVec3(Shader shader, string name, Vector3 value)
    {
        int loc = RL.GetShaderLocation(shader, name);
        if (loc >= 0) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }
}
