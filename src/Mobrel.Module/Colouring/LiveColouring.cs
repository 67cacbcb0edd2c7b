using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Colouring;

/// <summary>
/// The model takes the child's colours while the page is in view: every few frames the page is rectified from the
/// camera's view into a live page (on the GPU in the window) and the model wears it, white-balanced from the page's
/// margin with the rectifier's rule, smoothed over updates so it does not flicker. Updates pause while the page is
/// not fully tracked, partly out of view or moving fast; the model keeps the last good colours. It also says how
/// well the page is seen (<see cref="Quality"/>), for the hint before Play.
/// </summary>
public sealed class LiveColouring : Behaviour
{
    /// <summary>Size of a live page (the rectified page of Play is larger; a live page is seen on a small model).</summary>
    public const int PageSize = 512;

    /// <summary>Frames from one update to the next: 20 a second at 60 frames a second.</summary>
    public const int FramesBetweenUpdates = 3;

    /// <summary>How far a new white moves the gains in one update (the rest stays from before).</summary>
    public const float GainSmoothing = 0.35f;

    /// <summary>Fastest a page corner may move across the picture, in picture heights a second, for an update.</summary>
    public const float MaxCornerSpeed = 0.8f;

    /// <summary>Least part of the picture the page must cover to show its detail.</summary>
    public const float MinPageShare = 0.05f;

    /// <summary>Least cosine between the page's normal and the direction to the camera (about 65°).</summary>
    public const float MinFacing = 0.42f;

    /// <summary>Below this brightest channel of its white, the paper is too dark to tell the colours.</summary>
    public const int DarkWhite = 70;

    public ARColorMapping? mapping;

    private readonly Dictionary<string, PageState> pages = new(StringComparer.Ordinal);
    private readonly float[] corners = new float[8];
    private readonly float[] previous = new float[8];
    private bool hasPrevious;

    /// <summary>How well the page is seen now.</summary>
    public CaptureQuality Quality { get; private set; } = CaptureQuality.NoPage;

    /// <summary>Live pages worn by a model so far.</summary>
    public int Updates { get; private set; }

    /// <summary>The live page of <paramref name="page"/>, once made.</summary>
    public Texture2D? LivePageOf(string page) => pages.TryGetValue(page, out var s) ? s.Request.Target : null;

    /// <summary>Whether <paramref name="model"/> (of <paramref name="page"/>) wears its live page now.</summary>
    public bool Wears(SceneObject? model, string? page) =>
        model is not null && page is not null && pages.TryGetValue(page, out var s) && ReferenceEquals(s.WornModel, model)
        && ReferenceEquals(s.WornRenderer?.Material?.MainTexture, s.Request.Target);

    /// <summary>The gains the next update of <paramref name="page"/> uses (one while its light is not known).</summary>
    public Vector3 GainsOf(string page) => pages.TryGetValue(page, out var s) ? s.Request.Gains : Vector3.One;

    /// <summary>Stopwatch ticks spent in this component's updates so far (for the benchmark of its cost).</summary>
    public long UpdateTicks { get; private set; }

    /// <summary>Bytes allocated in this component's updates so far (for the benchmark).</summary>
    public long UpdateBytes { get; private set; }

    protected override void Update()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Step();
        }
        finally
        {
            UpdateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            UpdateBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }

    private void Step()
    {
        var model = mapping?.arContents;
        var cube = mapping?.cube;
        var page = mapping?.CurrentPage;
        var manager = MobrelManager.Instance(Engine);
        if (!SceneObject.Alive(model) || !model.ActiveInHierarchy || !SceneObject.Alive(cube) || page is null || manager is null
            || !manager.TryMarkerImageVertex(cube!, corners))
        {
            Quality = FromTracking(page);
            hasPrevious = false;
            return;
        }
        var service = Engine.TryGetService<ILivePageService>();
        PageState? state = null;
        if (service is not null && !pages.TryGetValue(page, out state))
        {
            state = new PageState(new LivePageRequest(service.CreatePage(PageSize, PageSize)));
            pages[page] = state;
        }
        if (state is not null) TakeCompleted(state, model, page);
        Quality = Judge(cube!, state);
        Array.Copy(corners, previous, 8);
        hasPrevious = true;
        if (state is null || service is null || Quality is CaptureQuality.PartlyOutOfView or CaptureQuality.MovingFast) return;
        var request = state.Request;
        long frame = Engine.Time.FrameCount;
        // The first update only reads the room's light: the next, balanced, is the first the model wears.
        bool due = frame - state.RequestedFrame >= FramesBetweenUpdates || (!state.LightKnown && request.Completed > 0);
        if (request.Pending || !due) return;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null) return;
        Array.Copy(corners, request.Corners, 8);
        request.Camera = camera;
        request.ViewWidth = Math.Max(1, Engine.Screen.Width);
        request.ViewHeight = Math.Max(1, Engine.Screen.Height);
        state.RequestedFrame = frame;
        service.Request(request);
        // A stand-in that draws at once has completed it already.
        TakeCompleted(state, model, page);
    }

    private void TakeCompleted(PageState state, SceneObject model, string page)
    {
        var request = state.Request;
        if (request.Completed == state.Seen) return;
        bool drawnBalanced = state.LightKnown;
        state.Seen = request.Completed;
        if (TryWhite(request.MarginHistogram, request.MarginCount, out var white, out int brightest))
        {
            request.Gains = state.LightKnown ? Vector3.Lerp(request.Gains, white, GainSmoothing) : white;
            state.LightKnown = true;
        }
        state.Brightest = brightest;
        // Unbalanced, the first would show the room's tint for an update and then change: never worn.
        if (!drawnBalanced && state.LightKnown) return;
        if (!ReferenceEquals(state.WornModel, model))
        {
            state.WornModel = model;
            state.WornRenderer = ARColorMapping.ColouredRendererOf(model);
        }
        if (state.WornRenderer is null || mapping is null) return;
        mapping.WearLivePage(state.WornRenderer, page, request.Target);
        Updates++;
    }

    // Without a model on a fully tracked page, the tracker and the session may still say why.
    private CaptureQuality FromTracking(string? page)
    {
        var session = mapping?.arSession;
        if (session is not null && Alive(session))
        {
            if (session.NotTrackingReason == NotTrackingReason.InsufficientLight) return CaptureQuality.TooDark;
            if (session.NotTrackingReason == NotTrackingReason.ExcessiveMotion) return CaptureQuality.MovingFast;
        }
        var images = mapping?.imageManager;
        if (page is null || images is null || !Alive(images)) return CaptureQuality.NoPage;
        var tracked = images.Trackables;
        for (int i = 0; i < tracked.Count; i++)
        {
            var image = tracked[i];
            if (image.TrackingState != TrackingState.Limited || !string.Equals(image.ReferenceImage.Name, page, StringComparison.Ordinal)) continue;
            return image.LimitReason switch
            {
                "partly out of view" => CaptureQuality.PartlyOutOfView,
                "far" => CaptureQuality.TooFar,
                "steep angle" => CaptureQuality.TooSteep,
                _ => CaptureQuality.NoPage,
            };
        }
        return CaptureQuality.NoPage;
    }

    private CaptureQuality Judge(SceneObject cube, PageState? state)
    {
        float w = Math.Max(1, Engine.Screen.Width), h = Math.Max(1, Engine.Screen.Height);
        for (int i = 0; i < 4; i++)
        {
            float x = corners[2 * i], y = corners[2 * i + 1];
            if (!float.IsFinite(x) || !float.IsFinite(y) || x < 0 || x > w || y < 0 || y > h) return CaptureQuality.PartlyOutOfView;
        }
        if (hasPrevious)
        {
            float dt = Math.Max(1e-4f, Engine.Time.UnscaledDeltaTime), fastest = 0;
            for (int i = 0; i < 4; i++)
            {
                float dx = corners[2 * i] - previous[2 * i], dy = corners[2 * i + 1] - previous[2 * i + 1];
                fastest = MathF.Max(fastest, MathF.Sqrt(dx * dx + dy * dy));
            }
            if (fastest / dt > MaxCornerSpeed * h) return CaptureQuality.MovingFast;
        }
        float area2 = 0;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            area2 += corners[2 * i] * corners[2 * j + 1] - corners[2 * j] * corners[2 * i + 1];
        }
        if (MathF.Abs(area2) * 0.5f < MinPageShare * w * h) return CaptureQuality.TooFar;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is not null)
        {
            var toCamera = camera.Transform.Position - cube.Transform.Position;
            if (toCamera.LengthSquared() > 1e-8f && MathF.Abs(Vector3.Dot(Vector3.Normalize(toCamera), cube.Transform.Up)) < MinFacing) return CaptureQuality.TooSteep;
        }
        if (state is { Request.MarginCount: > 0 } && state.Brightest < DarkWhite) return CaptureQuality.TooDark;
        return CaptureQuality.Good;
    }

    /// <summary>
    /// The gains that make the margin's white white (the rectifier's rule: per-channel median; not trusted when its
    /// brightest channel is under 40 or a gain would pass 3; never below 0.8). False when it is not trusted.
    /// </summary>
    public static bool TryWhite(int[] histogram, int count, out Vector3 gains, out int brightest)
    {
        ArgumentNullException.ThrowIfNull(histogram);
        gains = Vector3.One;
        brightest = 0;
        if (count <= 0 || histogram.Length < LivePageRequest.HistogramBins) return false;
        Span<float> g = stackalloc float[3];
        int half = (count + 1) / 2;
        for (int c = 0; c < 3; c++)
        {
            int seen = 0, median = 255;
            for (int v = 0; v < 256; v++)
            {
                seen += histogram[c * 256 + v];
                if (seen >= half)
                {
                    median = v;
                    break;
                }
            }
            brightest = Math.Max(brightest, median);
            g[c] = 255f / Math.Max(1, median);
        }
        if (brightest < 40) return false;
        for (int c = 0; c < 3; c++)
        {
            if (g[c] > 3f) return false;
            g[c] = MathF.Max(0.8f, g[c]);
        }
        gains = new Vector3(g[0], g[1], g[2]);
        return true;
    }

    private sealed class PageState(LivePageRequest request)
    {
        public readonly LivePageRequest Request = request;
        public int Seen;
        public bool LightKnown;
        public int Brightest = 255;
        public long RequestedFrame = long.MinValue / 2;
        public SceneObject? WornModel;
        public MeshRenderer? WornRenderer;
    }
}
