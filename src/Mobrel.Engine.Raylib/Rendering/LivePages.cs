using System.Numerics;
using Mobrel.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Mobrel.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// The window's live pages. While a camera is drawn, right after what it shows behind its content (the room, the
/// device's picture) and before the content itself: the part of the framebuffer it was drawn into is copied to a
/// texture, and one pass of a shader rectifies the page's quadrilateral into the page's target, each channel times
/// the request's gains. A second pass into a small target, without gains, is read back for the margin's histogram.
/// The main thread pays for two draws and a read of the small target, nothing per pixel; nothing is allocated.
/// </summary>
internal sealed unsafe class LivePages : ILivePageService, IDisposable
{
    /// <summary>Side of the picture the margin is read from.</summary>
    public const int MarginSide = 128;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 rowU;
        uniform vec3 rowV;
        uniform vec3 rowW;
        uniform vec2 viewSize;
        uniform vec3 gains;
        out vec4 finalColor;
        void main()
        {
            // The target's rows count from its first (the page's top) up; the view's pixels from its top down.
            vec3 p = vec3(gl_FragCoord.xy, 1.0);
            vec2 view = vec2(dot(rowU, p), dot(rowV, p)) / dot(rowW, p);
            vec3 c = texture(texture0, vec2(view.x / viewSize.x, 1.0 - view.y / viewSize.y)).rgb * gains;
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;

    private readonly GpuResources gpu;
    private readonly List<LivePageRequest> pending = new();
    private readonly float[] m = new float[9];
    private readonly byte[] marginPixels = new byte[MarginSide * MarginSide * 4];
    private readonly LivePageRequest marginProbe;
    private Shader shader;
    private int rowU, rowV, rowW, viewSize, gains;
    private uint viewCopy;
    private int viewCopyWidth, viewCopyHeight;

    public LivePages(GpuResources gpu)
    {
        this.gpu = gpu;
        marginProbe = new LivePageRequest(new EngineTexture(1, 1));
    }

    /// <summary>Whether the system's GL lets the view be copied; without it no page is drawn (the stand-in is not used).</summary>
    public static bool Supported => GlPixels.Available;

    /// <summary>Requests drawn since the window started.</summary>
    public int Drawn { get; private set; }

    /// <summary>Stopwatch ticks the main thread spent drawing live pages (copy, passes, margin read), since the window started.</summary>
    public long ServeTicks { get; private set; }

    /// <summary>Bytes the main thread allocated while drawing live pages, since the window started.</summary>
    public long ServeBytes { get; private set; }

    public EngineTexture CreatePage(int width, int height)
    {
        var target = new RenderTexture(Math.Max(1, width), Math.Max(1, height));
        // The pixels are the GPU's; the engine's copy is a single texel so the texture costs no page of memory twice.
        return new EngineTexture(1, 1, TextureFormat.Rgba32) { Name = "Live page", DrawnFrom = target };
    }

    public void Request(LivePageRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Target.DrawnFrom is null || request.Camera is null) return;
        request.Pending = true;
        if (!pending.Contains(request)) pending.Add(request);
    }

    /// <summary>
    /// Called by the camera drawing after the camera's background, with the framebuffer rectangle it was drawn into:
    /// serves this camera's requests. The framebuffer, viewport, scissor and matrices are as they were afterwards.
    /// </summary>
    public void AfterBackground(Camera camera, int x, int y, int w, int h)
    {
        if (pending.Count == 0 || !Supported) return;
        bool any = false;
        for (int i = 0; i < pending.Count; i++) any |= ReferenceEquals(pending[i].Camera, camera);
        if (!any) return;
        if (!EnsureShader()) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Rlgl.DrawRenderBatchActive();
        EnsureViewCopy(w, h);
        CopyPages(camera, x, y, w, h);
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        uint framebuffer = Rlgl.GetActiveFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var request = pending[i];
                if (!ReferenceEquals(request.Camera, camera)) continue;
                pending.RemoveAt(i);
                request.Pending = false;
                Serve(request, w, h);
            }
        }
        finally
        {
            if (framebuffer == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            ServeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            ServeBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }

    // Copies the part of the view the requests' pages cover (a pixel wider for the bilinear neighbours), not all of it.
    private void CopyPages(Camera camera, int x, int y, int w, int h)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (!ReferenceEquals(r.Camera, camera)) continue;
            float sx = r.ViewWidth > 0 ? w / (float)r.ViewWidth : 1f, sy = r.ViewHeight > 0 ? h / (float)r.ViewHeight : 1f;
            for (int k = 0; k < 4; k++)
            {
                float cx = r.Corners[2 * k] * sx, cy = r.Corners[2 * k + 1] * sy;
                if (!float.IsFinite(cx) || !float.IsFinite(cy)) continue;
                x0 = MathF.Min(x0, cx);
                x1 = MathF.Max(x1, cx);
                y0 = MathF.Min(y0, cy);
                y1 = MathF.Max(y1, cy);
            }
        }
        int left = Math.Clamp((int)MathF.Floor(x0) - 2, 0, w), right = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, w);
        // View rows count from the top; the framebuffer's from the bottom.
        int bottom = Math.Clamp(h - ((int)MathF.Ceiling(y1) + 2), 0, h), top = Math.Clamp(h - ((int)MathF.Floor(y0) - 2), 0, h);
        if (right <= left || top <= bottom) return;
        GlPixels.CopyFramebufferTo(viewCopy, left, bottom, x + left, y + bottom, right - left, top - bottom);
    }

    /// <summary>
    /// At the end of a drawn frame: requests whose camera was not drawn in it (gone, or off) are dropped, not
    /// kept for a camera that may never draw again; their sessions ask again.
    /// </summary>
    public void EndFrame()
    {
        for (int i = 0; i < pending.Count; i++) pending[i].Pending = false;
        pending.Clear();
    }

    private void Serve(LivePageRequest request, int w, int h)
    {
        var target = gpu.Target(request.Target.DrawnFrom!);
        // Corners are given for a view of the request's size; the camera was drawn w × h.
        float sx = request.ViewWidth > 0 ? w / (float)request.ViewWidth : 1f, sy = request.ViewHeight > 0 ? h / (float)request.ViewHeight : 1f;
        var corners = request.Corners;
        for (int i = 0; i < 4; i++)
        {
            marginProbe.Corners[2 * i] = corners[2 * i] * sx;
            marginProbe.Corners[2 * i + 1] = corners[2 * i + 1] * sy;
        }
        if (!marginProbe.TryHomography(target.Texture.Width, target.Texture.Height, m)) return;
        Pass(target.Id, target.Texture.Width, target.Texture.Height, w, h, request.Gains);
        // The margin from the page as seen, before the gains, at a size whose band is a few pixels wide. Its
        // pixels are read at the next update, when the GPU has long finished them: reading them now would make the
        // main thread wait for the whole frame drawn so far.
        var margin = MarginOf(request);
        if (margin.Drawn)
        {
            Rlgl.EnableFramebuffer(margin.Target.Id);
            fixed (byte* p = marginPixels) GlPixels.Read(0, 0, MarginSide, MarginSide, p);
            request.ClearMargin();
            for (int row = 0; row < MarginSide; row++)
            {
                for (int col = 0; col < MarginSide; col++)
                {
                    if (!LivePageRequest.InMarginBand(col, row, MarginSide, MarginSide)) continue;
                    int o = (row * MarginSide + col) * 4;
                    request.CountMargin(col, row, MarginSide, MarginSide, marginPixels[o], marginPixels[o + 1], marginPixels[o + 2]);
                }
            }
        }
        margin.Drawn = marginProbe.TryHomography(MarginSide, MarginSide, m);
        if (margin.Drawn) Pass(margin.Target.Id, MarginSide, MarginSide, w, h, Vector3.One);
        request.CompletedFrame = request.Camera!.Engine.Time.FrameCount;
        request.Completed++;
        Drawn++;
    }

    // Each live page's own small target for its margin, so that pages read back their own light.
    private sealed class Margin(RenderTexture2D target)
    {
        public readonly RenderTexture2D Target = target;
        public bool Drawn;
    }

    // Weakly: a page whose session has gone (its scene closed) lets its request go, and its small target is freed here.
    private readonly List<(WeakReference<LivePageRequest> Request, Margin Margin)> margins = new();

    private Margin MarginOf(LivePageRequest request)
    {
        Margin? found = null;
        for (int i = margins.Count - 1; i >= 0; i--)
        {
            if (!margins[i].Request.TryGetTarget(out var known))
            {
                RL.UnloadRenderTexture(margins[i].Margin.Target);
                margins.RemoveAt(i);
            }
            else if (ReferenceEquals(known, request)) found = margins[i].Margin;
        }
        if (found is not null) return found;
        found = new Margin(RL.LoadRenderTexture(MarginSide, MarginSide));
        margins.Add((new WeakReference<LivePageRequest>(request), found));
        return found;
    }

    private void Pass(uint framebuffer, int tw, int th, int viewW, int viewH, Vector3 gain)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, tw, 0, th, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.BeginShaderMode(shader);
        var u = new Vector3(m[0], m[1], m[2]);
        var v = new Vector3(m[3], m[4], m[5]);
        var wv = new Vector3(m[6], m[7], m[8]);
        var size = new Vector2(viewW, viewH);
        RL.SetShaderValue(shader, rowU, &u, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, rowV, &v, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, rowW, &wv, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, viewSize, &size, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, gains, &gain, ShaderUniformDataType.Vec3);
        Rlgl.SetTexture(viewCopy);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, th);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(tw, th);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(tw, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
    }

    private bool EnsureShader()
    {
        if (shader.Id != 0) return true;
        shader = RL.LoadShaderFromMemory(null, Fragment);
        if (!RL.IsShaderValid(shader))
        {
            shader = default;
            return false;
        }
        rowU = RL.GetShaderLocation(shader, "rowU");
        rowV = RL.GetShaderLocation(shader, "rowV");
        rowW = RL.GetShaderLocation(shader, "rowW");
        viewSize = RL.GetShaderLocation(shader, "viewSize");
        gains = RL.GetShaderLocation(shader, "gains");
        return true;
    }

    private void EnsureViewCopy(int w, int h)
    {
        if (viewCopy != 0 && viewCopyWidth == w && viewCopyHeight == h) return;
        if (viewCopy != 0) Rlgl.UnloadTexture(viewCopy);
        viewCopy = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Raylib_cs.Texture2D { Id = viewCopy, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        RL.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        viewCopyWidth = w;
        viewCopyHeight = h;
    }

    public void Dispose()
    {
        if (viewCopy != 0) Rlgl.UnloadTexture(viewCopy);
        foreach (var (_, margin) in margins) RL.UnloadRenderTexture(margin.Target);
        margins.Clear();
        if (shader.Id != 0) RL.UnloadShader(shader);
        viewCopy = 0;
        shader = default;
        pending.Clear();
    }
}
