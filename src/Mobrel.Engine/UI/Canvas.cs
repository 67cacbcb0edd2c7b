using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the cameras. Its size in canvas units follows the screen scaled from the reference
/// resolution (1080 × 1920 by default), so layouts made for a phone fit any window.
/// </summary>
/// <remarks>
/// A root canvas (one with no canvas above it) drives its own rectangle: size = <see cref="Size"/>, pivot in the
/// middle, scale = <see cref="ScaleFactor"/>, centred on the screen. World positions under it are therefore screen
/// pixels. It refreshes this when it is created, every frame, and whenever <see cref="RefreshLayout"/> is called
/// (the event system and the drawing layer do so before they use the layout). A canvas nested in another one is a
/// plain part of that tree: switching it off hides its subtree.
/// </remarks>
public sealed class Canvas : Behaviour
{
    private Vector2 appliedSize = new(float.NaN);
    private float appliedScale = float.NaN;
    private Vector2 appliedCentre = new(float.NaN);

    /// <summary>
    /// Placed in the world by its own transform (a sign on a 3-D object) instead of over the screen: it keeps its
    /// rectangle as set, and the event system does not hit it. Off by default.
    /// </summary>
    public bool WorldSpace { get; set; }

    /// <summary>Canvases with higher orders draw later (on top) and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The screen size the layout is designed for, in canvas units (1080 × 1920 by default); the canvas scales from
    /// it.
    /// </summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Fit the whole reference inside the screen (the canvas grows past it along one side only) instead of blending
    /// width and height; on a screen wider than tall the reference is turned to landscape (its sides swapped), so a
    /// layout keeps its room in both orientations. Off by default.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>True when the screen is wider than tall.</summary>
    public bool IsLandscape => Engine.Screen.Width > Engine.Screen.Height;

    /// <summary>The reference in use: turned to landscape on a wide screen when <see cref="Expand"/> is on.</summary>
    public Vector2 EffectiveReference
    {
        get
        {
            var r = ReferenceResolution;
            bool turn = Expand && IsLandscape && r.Y > r.X;
            return turn ? new Vector2(r.Y, r.X) : r;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Engine.Screen.Width, h = Engine.Screen.Height;
            var reference = EffectiveReference;
            if (w <= 0 || h <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
            if (Expand) return MathF.Min(w / reference.X, h / reference.Y);
            float lw = MathF.Log2(w / reference.X);
            float lh = MathF.Log2(h / reference.Y);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>Canvas size in canvas units.</summary>
    public Vector2 Size => new(Engine.Screen.Width / ScaleFactor, Engine.Screen.Height / ScaleFactor);

    /// <summary>Canvas units to screen pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>Screen pixels (bottom-left origin) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    /// <summary>The canvas' rectangle, when its object has one.</summary>
    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    /// <summary>True when no canvas lies above this one: it is drawn over the screen and drives its rectangle.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one belongs to (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>
    /// Gives a root canvas' rectangle the current canvas size, scale and screen centre; the elements under it are laid
    /// out again when that changed. Nested canvases are left alone.
    /// </summary>
    public void RefreshLayout()
    {
        if (WorldSpace || !IsRootCanvas) return;
        var rt = RectTransform;
        if (rt is null)
        {
            // Made without a UI rectangle: switch to one while that is still possible.
            if (Transform.ChildCount > 0) return;
            rt = SceneObject.UseTransform<RectTransform>();
        }
        var size = Size;
        float scale = ScaleFactor;
        var centre = Engine.ScreenSize / 2;
        bool changed = size != appliedSize || scale != appliedScale || centre != appliedCentre ||
                       rt.SizeDelta != size || rt.LocalScale != new Vector3(scale) ||
                       !Near(rt.Position, new Vector3(centre, rt.Position.Z));
        if (!changed) return;
        appliedSize = size;
        appliedScale = scale;
        appliedCentre = centre;
        rt.LocalScale = new Vector3(scale);
        rt.LocalRotation = Quaternion.Identity;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetFixed(new Vector2(0.5f, 0.5f), size, rt.AnchoredPosition);
        rt.Position = new Vector3(centre, rt.Position.Z);
    }

    /// <summary>
    /// Every switched-on root canvas drawn over the screen (world-space ones are left out), bottom first: the order
    /// they are drawn in; hits go the other way.
    /// </summary>
    public static List<Canvas> RootCanvasesInDrawOrder(GameEngine engine)
    {
        var list = new List<Canvas>();
        RootCanvasesInDrawOrder(engine, list);
        return list;
    }

    /// <summary>The root canvases in draw order into <paramref name="into"/> (cleared first), allocating nothing.</summary>
    public static void RootCanvasesInDrawOrder(GameEngine engine, List<Canvas> into)
    {
        into.Clear();
        engine.FindObjectsOfType(into);
        int w = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            if (c.IsActiveAndEnabled && !c.WorldSpace && c.IsRootCanvas) into[w++] = c;
        }
        into.RemoveRange(w, into.Count - w);
        // Stable insertion sort: equal orders keep scene order, the later one on top. Lists are short.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// The visible graphics of this canvas in draw order (parents before children, earlier siblings first), skipping
    /// inactive objects, switched-off graphics and switched-off nested canvases.
    /// </summary>
    public List<Graphic> GraphicsInDrawOrder()
    {
        var list = new List<Graphic>();
        GraphicsInDrawOrder(list);
        return list;
    }

    /// <summary>The visible graphics in draw order into <paramref name="into"/> (cleared first), allocating nothing.</summary>
    public void GraphicsInDrawOrder(List<Graphic> into)
    {
        into.Clear();
        if (IsActiveAndEnabled) Collect(SceneObject, into);
    }

    private static void Collect(SceneObject o, List<Graphic> list)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        foreach (var comp in o.Components)
        {
            if (comp is Canvas { Enabled: false }) return;
        }
        foreach (var comp in o.Components)
        {
            if (comp is Graphic g && g.IsVisible && o.Transform is RectTransform) list.Add(g);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, list);
    }

    /// <summary>Lays out the canvas for the current screen.</summary>
    protected override void OnCreate() => RefreshLayout();

    /// <summary>Lays out the canvas for the current screen.</summary>
    protected override void OnEnable() => RefreshLayout();

    /// <summary>Lays out the canvas again each frame, following screen size changes.</summary>
    protected override void Update() => RefreshLayout();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-6f;
}
