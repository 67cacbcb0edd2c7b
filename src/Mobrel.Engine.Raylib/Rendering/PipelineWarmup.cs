using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Draws each way a surface can be drawn (lit or unlit, solid or see-through, each texture filter) once into a
/// one-pixel target, one way a frame over the first frames after the first. A GL driver prepares its programs for
/// a combination of states when that combination is first drawn — a software one takes several milliseconds for
/// each — and otherwise that first draw is the frame a model arrives in, or the first frame its see-through
/// preview shows. Nothing of this is seen; all it leaves is the driver's prepared programs.
/// </summary>
internal sealed unsafe class PipelineWarmup
{
    private static readonly TextureFilter[] Filters = [TextureFilter.Point, TextureFilter.Bilinear, TextureFilter.Trilinear];

    private readonly GpuResources gpu;
    private readonly MaterialSet materials;
    private Mobrel.Engine.Rendering.Mesh? quad;
    private RenderTexture2D target;
    private Raylib_cs.Texture2D texture;
    private int frame;
    private int step;

    public PipelineWarmup(GpuResources gpu, MaterialSet materials)
    {
        this.gpu = gpu;
        this.materials = materials;
    }

    /// <summary>Combinations drawn so far, and whether all have been.</summary>
    public int Done => step;

    public static int Steps => 2 * 2 * Filters.Length;

    public bool Finished => step >= Steps;

    /// <summary>Called at the start of each drawn frame, outside any other target.</summary>
    public void Frame()
    {
        // The first frame is left alone: it is the one that takes the window from black to the app.
        if (Finished || frame++ == 0) return;
        if (quad is null && !Begin())
        {
            step = Steps;
            return;
        }
        bool lit = (step & 1) == 0;
        bool seeThrough = (step & 2) != 0;
        var filter = Filters[step / 4];
        step++;
        var mesh = gpu.Mesh(quad);
        if (mesh is null || mesh.SubMeshes.Count == 0 || mesh.SubMeshes[0].Length == 0)
        {
            End();
            return;
        }
        RL.SetTextureFilter(texture, filter);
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
        var material = materials.For(lit, Raylib_cs.Color.White, texture);
        RL.DrawMesh(mesh.SubMeshes[0][0], material, Matrix4x4.CreateTranslation(0.5f, 0.5f, -0.5f));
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
        target = RL.LoadRenderTexture(1, 1);
        // Two levels, so that the smoothest filter is drawn with a texture that has its smaller levels.
        var pixels = new byte[2 * 2 * 4 + 4];
        Array.Fill(pixels, (byte)255);
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, 2, 2, PixelFormat.UncompressedR8G8B8A8, 2);
        texture = new Raylib_cs.Texture2D { Id = id, Width = 2, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedR8G8B8A8 };
        quad = Mobrel.Engine.Rendering.Primitives.Quad();
        return target.Id != 0 && id != 0;
    }

    private void End()
    {
        step = Steps;
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        texture = default;
        target = default;
        // The quad's GPU copy goes with the next sweep once nothing holds it.
        quad = null;
    }
}
