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
        return canvas;
    }

    public static void Camera(SceneContext ctx, Color background)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = "MainCamera";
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
        if (click is not null) button.OnClick.AddListener(() => { if (click.IsActiveAndEnabled) click.Play(); });
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A row of letter tiles spelling <paramref name="word"/>, centred at <paramref name="y"/>; the highlighted ones glow green.</summary>
    public static List<Text> Tiles(Transform parent, string word, float y, float size, Func<int, bool>? highlighted = null)
    {
        var letters = new List<Text>();
        float step = size * 1.25f;
        float x0 = -(word.Length - 1) * step / 2;
        for (int k = 0; k < word.Length; k++)
        {
            bool lit = highlighted?.Invoke(k) ?? false;
            var tile = Box(parent, "Tile" + k, new Vector2(x0 + k * step, y), new Vector2(size, size),
                lit ? WordSearchPalette.TileFound : WordSearchPalette.Tile, size / 4.2f);
            letters.Add(Label(tile.Transform, "Letter", word[k].ToString(), Vector2.Zero, new Vector2(size, size), size * 0.7f,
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
