using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Draws one camera into the bound framebuffer: its clear (colour, device background, depth only or nothing),
/// then opaque surfaces with depth writes, then see-through surfaces and sprites back to front without them.
/// </summary>
internal sealed unsafe class CameraRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>What a slot without a material shows: plain light grey, so the shape is still seen.</summary>
    private static readonly Mobrel.Engine.Rendering.Color MissingMaterialColor = new(0.8f, 0.8f, 0.8f);

    private readonly GpuResources gpu;
    private readonly MaterialSet materials;
    /// <summary>
    /// Both lists are reused between passes: Gather fills them and DrawRenderers empties them, so
    /// they hold no renderers once a pass completes.
    /// </summary>
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    /// <summary>
    /// Set on the first failure and never reset, so a background that fails every frame is logged
    /// once per renderer instance.
    /// </summary>
    private bool loggedBackgroundFault;

    // The pass's scissor rectangle, put back after a draw out of sight.
    private (int X, int Y, int W, int H) scissor;

    private readonly System.Diagnostics.Stopwatch preparingClock = new();

    // The camera being drawn and its screen pixels per world unit at unit depth (or at any depth when orthographic).
    private Camera? drawing;
    private float pixelsPerUnit;

    public CameraRenderer(GpuResources gpu, MaterialSet materials, LivePages? livePages = null)
    {
        this.gpu = gpu;
        this.materials = materials;
        this.livePages = livePages;
    }

    private readonly LivePages? livePages;

    /// <summary>Draws <paramref name="camera"/> into the bound framebuffer of the given size.</summary>
    public void Draw(Camera camera, IReadOnlyList<Renderer> renderers, GameEngine engine, int framebufferWidth, int framebufferHeight)
    {
        var r = camera.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        int w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        scissor = (x, y, w, h);
        drawing = camera;
        pixelsPerUnit = camera.Orthographic
            ? h / (2f * Math.Max(1e-4f, camera.OrthographicSize))
            : h / (2f * Math.Max(1e-4f, MathF.Tan(camera.FieldOfView * 0.5f * (MathF.PI / 180f))));
        try
        {
            var background = Clear(camera, engine, w, h);
            materials.Surface.SetView(camera.Transform.Position);
            materials.DeformedSurface.SetView(camera.Transform.Position);
            Rlgl.SetMatrixProjection(CameraMatrices.ToNative(CameraMatrices.Projection(camera, w / (float)h)));
            Rlgl.SetMatrixModelView(CameraMatrices.ToNative(CameraMatrices.View(camera)));
            Rlgl.EnableDepthTest();
            if (background is { Renderers.Count: > 0 })
                DrawRenderers(camera, background.Renderers, useCullingMask: false);
            // What the camera sees behind the content is all drawn: a live page of it is taken now.
            if (background is not null) livePages?.AfterBackground(camera, x, y, w, h);
            // The feed is a picture behind everything: content never hides behind the room.
            if (background is { Renderers.Count: > 0 }) ClearDepth();
            DrawRenderers(camera, renderers, useCullingMask: true);
        }
        finally
        {
            // Not kept past the pass: the camera holds its whole scene, which may close before the next frame.
            drawing = null;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        }
    }

    /// <summary>
    /// Returns a background only for DeviceBackground, so that Draw can render its models; the
    /// other modes return null. The default case leaves colour and depth as the previous camera
    /// left them.
    /// </summary>
    private CameraBackground? Clear(Camera camera, GameEngine engine, int w, int h)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                ClearColor(camera.BackgroundColor);
                return null;
            case CameraClear.DeviceBackground:
                var background = DeviceBackground(camera, engine);
                ClearColor(background?.Fill ?? camera.BackgroundColor);
                if (background?.Picture is { } picture) DrawPicture(picture, w, h);
                return background;
            case CameraClear.DepthOnly:
                ClearDepth();
                return null;
            default:
                return null;
        }
    }

    private CameraBackground? DeviceBackground(Camera camera, GameEngine engine)
    {
        // A throwing background service costs only the background: null makes Clear fall back to
        // the camera's own colour.
        try
        {
            return engine.TryGetService<ICameraBackground>()?.GetBackground(camera);
        }
        catch (Exception ex)
        {
            if (!loggedBackgroundFault) engine.Log.Error($"The camera background failed; showing the background colour: {ex.Message}");
            loggedBackgroundFault = true;
            return null;
        }
    }

    private static void ClearColor(Mobrel.Engine.Rendering.Color c)
    {
        Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
        // Depth is cleared only while depth writes are enabled, and an earlier pass may have
        // turned them off.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    private static void ClearDepth()
    {
        // ClearScreenBuffers clears colour as well as depth, so colour writes are masked off
        // around it. Queued geometry is flushed first, otherwise it would be drawn against the
        // emptied depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawPicture(Mobrel.Engine.Rendering.Texture2D picture, int w, int h)
    {
        // The ratio is texels per pixel on the tighter axis: a 1920x1080 picture in a 960x540 view
        // gives 2. Without a texture only the fill colour shows.
        if (gpu.Texture(picture, Math.Max(picture.Width / (float)w, picture.Height / (float)h)) is not { } tex) return;
        var before = Rlgl.GetMatrixProjection();
        var beforeView = Rlgl.GetMatrixModelview();
        // Bottom is h and top is 0, so coordinates are pixels with y down, and the rectangle from
        // 0, 0 to w, h stretches the picture over the viewport.
        Rlgl.SetMatrixProjection(CameraMatrices.ToNative(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        // The quad is only queued so far; it must be drawn before the matrices are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(before);
        Rlgl.SetMatrixModelView(beforeView);
    }

    private void DrawRenderers(Camera camera, IReadOnlyList<Renderer> renderers, bool useCullingMask)
    {
        Gather(camera, renderers, useCullingMask);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        foreach (var item in opaque) DrawSubMesh(item);
        Rlgl.EnableColorBlend();
        // See-through items are still tested against opaque depth but write none, so they blend
        // over one another in sorted order.
        Rlgl.DisableDepthMask();
        bool spriteMode = false;
        foreach (var item in transparent)
        {
            if (item.IsSprite)
            {
                // Culling goes off once at the start of a run of sprites, which makes them visible
                // from both sides.
                if (!spriteMode) Rlgl.DisableBackfaceCulling();
                spriteMode = true;
                DrawSprite(item);
                continue;
            }
            if (spriteMode)
            {
                // Sprites queue up in the batch; it must be drawn before the next mesh to keep the order.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                spriteMode = false;
            }
            DrawSubMesh(item);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        opaque.Clear();
        transparent.Clear();
    }

    private void Gather(Camera camera, IReadOnlyList<Renderer> renderers, bool useCullingMask)
    {
        opaque.Clear();
        transparent.Clear();
        int sequence = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible) continue;
            if (useCullingMask && (camera.CullingMask & (1 << (renderer.SceneObject.Layer & 31))) == 0) continue;
            // A downloaded model is drawn whole or not at all while its parts go up over a few frames, and its
            // parts are drawn once out of sight before it shows.
            var draw = gpu.Models.Check(renderer, out var preparing);
            if (draw == ModelDraw.Skip) continue;
            if (renderer is MeshRenderer mr)
            {
                var gm = gpu.Mesh(mr.Mesh);
                if (gm is null) continue;
                var slots = mr.Materials;
                float depth = float.NaN;
                for (int s = 0; s < gm.SubMeshes.Count; s++)
                {
                    var mat = s < slots.Count ? slots[s] : slots.Count > 0 ? slots[^1] : null;
                    if (mat is { Transparent: true })
                    {
                        if (float.IsNaN(depth)) depth = DrawItem.ViewDepth(camera, mr.Bounds.Center);
                        transparent.Add(new DrawItem(mr, s, mat, depth, sequence++, preparing));
                    }
                    else
                    {
                        opaque.Add(new DrawItem(mr, s, mat, 0, sequence++, preparing));
                    }
                }
            }
            else if (renderer is SpriteRenderer { Sprite: not null } sr)
            {
                transparent.Add(new DrawItem(sr, 0, null, DrawItem.ViewDepth(camera, sr.Transform.Position), sequence++));
            }
        }
        opaque.Sort(DrawItem.ByOrder);
        transparent.Sort(DrawItem.BackToFront);
    }

    private void DrawSubMesh(DrawItem item)
    {
        if (item.Preparing is { } preparing)
        {
            // A part of a model that is not shown yet: drawn once with nothing of it reaching the target.
            if (!gpu.Models.MayPrepare(preparing, item.Renderer, item.SubMesh)) return;
            preparingClock.Restart();
            Rlgl.Scissor(scissor.X, scissor.Y, 0, 0);
            DrawSubMeshCore(item);
            Rlgl.Scissor(scissor.X, scissor.Y, scissor.W, scissor.H);
            gpu.Models.Prepared(preparing, item.Renderer, item.SubMesh, preparingClock.ElapsedTicks);
            return;
        }
        DrawSubMeshCore(item);
    }

    private void DrawSubMeshCore(DrawItem item)
    {
        var mr = (MeshRenderer)item.Renderer;
        if (mr.Mesh?.NativeHandle is not GpuMesh gm || item.SubMesh >= gm.SubMeshes.Count) return;
        var pieces = gm.SubMeshes[item.SubMesh];
        if (pieces.Length == 0) return;
        var mat = item.Material;
        var color = mat?.Color ?? MissingMaterialColor;
        var bounds = mr.Bounds;
        float size = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        var texture = OnGpu(mat?.MainTexture, bounds.Center, size);
        bool isLit = !(mat?.Unlit ?? false);
        bool deformed = MeshDeform.Deforms(mr, gm);
        Raylib_cs.Material native;
        if (mat is { HasSurfaceDetail: true })
        {
            var surface = deformed ? materials.DeformedSurface : materials.Surface;
            native = surface.For(mat, color.ToNative(), texture,
                OnGpu(mat.GetTexture(Mobrel.Engine.Rendering.Material.MetallicRoughnessProperty), bounds.Center, size),
                OnGpu(mat.GetTexture(Mobrel.Engine.Rendering.Material.NormalMapProperty), bounds.Center, size),
                OnGpu(mat.GetTexture(Mobrel.Engine.Rendering.Material.OcclusionProperty), bounds.Center, size),
                OnGpu(mat.GetTexture(Mobrel.Engine.Rendering.Material.EmissionProperty), bounds.Center, size));
            if (deformed) gpu.Deform.Begin(surface.Deform!, mr, gm, gpu.Frame);
        }
        else
        {
            native = deformed ? materials.ForDeformed(isLit, color.ToNative(), texture) : materials.For(isLit, color.ToNative(), texture);
            if (deformed) gpu.Deform.Begin(isLit ? materials.DeformedLit : materials.DeformedUnlit, mr, gm, gpu.Frame);
        }
        var world = mr.Transform.LocalToWorldMatrix;
        bool twoSided = mat?.DoubleSided ?? false;
        // A mirroring scale turns the triangles' winding around, so the other side faces out.
        bool mirrored = world.GetDeterminant() < 0;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        var nativeWorld = CameraMatrices.ToNative(world);
        foreach (var piece in pieces) RL.DrawMesh(piece, native, nativeWorld);
        if (deformed) MeshDeform.End();
        if (twoSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    private Raylib_cs.Texture2D? OnGpu(Mobrel.Engine.Rendering.Texture2D? picture, Vector3 center, float size) =>
        picture is null ? null : gpu.Texture(picture, TexelsPerPixel(picture, center, size));

    private void DrawSprite(DrawItem item)
    {
        var sr = (SpriteRenderer)item.Renderer;
        var sprite = sr.Sprite!;
        var tex = gpu.Texture(sprite.Texture, TexelsPerPixel(sprite.Texture, sr.Transform.Position, MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y) * MaxAbs(sr.Transform.LossyScale)));
        // With no texture loaded, the library's default white texture leaves a rectangle in the
        // sprite's colour.
        uint id = tex?.Id ?? Rlgl.GetTextureIdDefault();
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var size = sprite.WorldSize;
        // The pivot is a fraction of the size and lands on the local origin: pivot 0.5, 0.5 with
        // size 2 by 1 spans -1 to 1 and -0.5 to 0.5.
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // In a picture 100 texels high, a rectangle from y 20 to 60 gives tBottom 0.8 and tTop
        // 0.4.
        var rect = sprite.Rect;
        float u0 = rect.X / tw, u1 = rect.XMax / tw;
        // Sprite rectangles count from the picture's bottom; GPU rows from its top.
        float tBottom = 1f - rect.Y / th, tTop = 1f - rect.YMax / th;
        var m = sr.Transform.LocalToWorldMatrix;
        var c = sr.Color.ToNative();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(m, x0, y0, u0, tBottom);
        Vertex(m, x1, y0, u1, tBottom);
        Vertex(m, x1, y1, u1, tTop);
        Vertex(m, x0, y1, u0, tTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// About how many texels of <paramref name="picture"/> one screen pixel covers on a thing of the given world
    /// size: the picture is taken to be spread over the thing's widest on-screen extent, which is how a model's
    /// texture or a sprite is mostly laid out. 0 (not minified) when the thing is at or behind the eye.
    /// </summary>
    private float TexelsPerPixel(Mobrel.Engine.Rendering.Texture2D picture, Vector3 center, float worldSize)
    {
        if (drawing is null || worldSize <= 0) return 0;
        float onScreen = worldSize * pixelsPerUnit;
        if (!drawing.Orthographic)
        {
            float depth = DrawItem.ViewDepth(drawing, center);
            // Also covers an eye within half the thing's size, where dividing by depth would give
            // a meaningless extent.
            if (depth <= worldSize * 0.5f) return 0;
            onScreen /= depth;
        }
        // A 1024-texel picture on a thing covering 256 pixels gives 4. The floor of one pixel
        // bounds the result for tiny things.
        return Math.Max(picture.Width, picture.Height) / Math.Max(1f, onScreen);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static void Vertex(Matrix4x4 m, float x, float y, float u, float v)
    {
        // Corners are moved to world space here, because the loaded model-view matrix holds only
        // the camera's view.
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
