using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Builders the word-search screens share. Positions are canvas units from the canvas centre, y up.</summary>
internal static class WordSearchUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas Canvas(SceneContext ctx, string name, int sortingOrder = 0)
    {
        var canvas = UIFactory.Canvas(ctx, name, sortingOrder);
        canvas.SceneObject.Layer = Layers.UI;
        // The whole phone layout fits any window; a wide window gets the landscape places (see Place).
        canvas.Expand = true;
        return canvas;
    }

    public static void Camera(SceneContext ctx, Color background)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = background;
    }

    /// <summary>A colour filling the whole parent; it catches pointers only when asked (a panel's dimmed backdrop).</summary>
    public static Image Fill(Transform parent, string name, Color color, bool catchPointers = false)
    {
        var image = UIFactory.Panel(parent, name, Vector2.Zero, Vector2.One, color);
        image.RaycastTarget = catchPointers;
        return image;
    }

    /// <summary>A rounded plain-colour box at a point of the parent's centre frame.</summary>
    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rt = UIFactory.Element(parent, name, size);
        rt.AnchoredPosition = position;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = UIFactory.Element(parent, name, size);
        rt.AnchoredPosition = position;
        var label = rt.SceneObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label showing the string table's <paramref name="key"/>, shrinking to its box when a translation is longer.</summary>
    public static Text Say(Transform parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(parent, name, "", position, size, fontSize, color, bold, alignment);
        label.BestFit = true;
        LocalizedText.Bind(label, key);
        return label;
    }

    /// <summary><see cref="Button"/> whose label shows the string table's <paramref name="key"/>.</summary>
    public static Button SayButton(Transform parent, string name, string key, Vector2 position, Vector2 size, Color color,
        AudioSource? click, Action? onClick, float fontSize = 64f)
    {
        var button = Button(parent, name, "", position, size, color, click, onClick, fontSize);
        var text = button.SceneObject.GetComponentInChildren<Text>()!;
        LocalizedText.Bind(text, key);
        return button;
    }

    /// <summary>
    /// Gives <paramref name="c"/>'s rectangle another place in a wide window (and another size, when given), and
    /// swaps its side in a language written right to left when <paramref name="mirror"/> is set.
    /// </summary>
    public static void Place(Component c, Vector2? landscape = null, Vector2? landscapeSize = null, bool mirror = false, bool mirrorLandscape = true)
    {
        var rt = (RectTransform)c.Transform;
        var now = RectPlacement.Of(rt);
        RectPlacement? wide = landscape is null && landscapeSize is null ? null
            : now with { AnchoredPosition = landscape ?? now.AnchoredPosition, SizeDelta = landscapeSize ?? now.SizeDelta };
        ResponsiveRect.On(rt, wide, mirror, mirrorLandscape);
    }

    /// <summary>A rounded button with a white bold label; every press plays <paramref name="click"/> before the action.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color,
        AudioSource? click, Action? onClick, float fontSize = 64f)
    {
        var button = UIFactory.Button(parent, name, label, null, color, fontSize);
        var rt = (RectTransform)button.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        ((Image)button.TargetGraphic!).CornerRadius = MathF.Min(size.X, size.Y) / 2.6f;
        var text = button.SceneObject.GetComponentInChildren<Text>()!;
        text.Color = Color.White;
        text.Bold = true;
        text.BestFit = true;
        // Room at the rounded ends, so a long word never touches the edge.
        text.RectTransform.SizeDelta = new Vector2(-MathF.Min(size.X, size.Y) * 0.3f, -12);
        if (click is not null)
        {
            button.OnClick.AddListener(() => { if (click.IsActiveAndEnabled) click.Play(); });
            // The game's own click: the sound board adds none of its own.
            button.SceneObject.AddComponent<Sound.OwnClick>();
        }
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A row of letter tiles spelling the string table's <paramref name="key"/> (in the language shown when the scene
    /// opens), centred at <paramref name="y"/> in a row object named <paramref name="name"/>; the highlighted ones
    /// glow green. A word written right to left is laid out from the right, so it reads in its own direction.
    /// </summary>
    public static List<Text> Tiles(Transform parent, string name, string key, float y, float size, Func<int, bool>? highlighted, out RectTransform row)
    {
        var word = System.Globalization.StringInfo.GetTextElementEnumerator(parent.Engine.Strings.Get(key));
        var glyphs = new List<string>();
        while (word.MoveNext()) glyphs.Add((string)word.Current);
        bool rtl = glyphs.Exists(g => g.Length > 0 && g[0] is >= '\u0600' and <= '\u06FF');
        row = UIFactory.Element(parent, name, new Vector2(glyphs.Count * size * 1.25f, size));
        row.AnchoredPosition = new Vector2(0, y);
        var letters = new List<Text>();
        float step = size * 1.25f;
        float x0 = -(glyphs.Count - 1) * step / 2;
        for (int k = 0; k < glyphs.Count; k++)
        {
            bool lit = highlighted?.Invoke(k) ?? false;
            float x = rtl ? -(x0 + k * step) : x0 + k * step;
            var tile = Box(row, "Tile" + k, new Vector2(x, 0), new Vector2(size, size),
                lit ? WordSearchPalette.TileFound : WordSearchPalette.Tile, size / 4.2f);
            letters.Add(Label(tile.Transform, "Letter", glyphs[k], Vector2.Zero, new Vector2(size, size), size * 0.7f,
                lit ? Mobrel.Module.Games.WordSearch.Select.Highlight : WordSearchPalette.Letter, bold: true));
        }
        return letters;
    }

    /// <summary>An object that plays a clip; the scene's buttons and letters share one for their click.</summary>
    public static AudioSource Sound(SceneContext ctx, string name, AudioClip clip, float volume = 1f)
    {
        var source = ctx.Create(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
