using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module;
using Mobrel.Module.Animation;
using Mobrel.Module.Content;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Animation;

/// <summary>
/// The step controls of a content scene: a big Next button at the bottom right (under the right thumb), a Start
/// over button at the bottom left and the step counter between them, all along the bottom edge and so clear of the
/// host's back control at the top left. They show only while the model in the scene has steps; the counter is a
/// row of dots, and the last step is cheered.
/// </summary>
public static class AnimationControls
{
    public const string RootName = "AnimationControls";
    public const string NextName = ModuleTags.NextButton;
    public const string ResetName = ModuleTags.ResetButton;
    public const string CounterName = "StepCounter";
    public const string PlayerName = "PlayAnimations";

    /// <summary>Height of the strip the controls take at the bottom of the screen, in canvas units.</summary>
    public const float StripHeight = 300f;

    // Wide enough for the longest label (Start over, 281 units at 58), and no wider: the gap between them holds the
    // counter, four dots in one row on a phone held upright.
    public static readonly Vector2 NextSize = new(380, 190);
    public static readonly Vector2 ResetSize = new(360, 190);
    public static readonly Vector2 CounterSize = new(150, 110);
    public const float EdgeMargin = 40f;
    public const float BottomMargin = 70f;

    public static readonly Color NextColour = Color.FromHex("#FFB703");
    public static readonly Color ResetColour = Color.FromHex("#BDE0FE");
    public static readonly Color CounterColour = new(1f, 1f, 1f, 0.92f);

    /// <summary>
    /// Adds the controls to <paramref name="canvas"/> and the player that drives them. With a content controller,
    /// the player is wired to it: told of each arriving model, which it looks for under
    /// <paramref name="modelParent"/> (by default the controller's own object, where models arrive).
    /// </summary>
    public static PlayAnimations Build(SceneContext ctx, Transform canvas, ContentController? controller = null, SceneObject? modelParent = null) =>
        BuildParts(ctx, canvas, controller, modelParent).Player;

    /// <summary>
    /// <see cref="Build"/>, with the controls' parts for a scene that shows them only at times (the AR scenes, once
    /// the model stands): the player sits on an object of its own, so hiding the controls does not stop it.
    /// </summary>
    public static AnimationControlsParts BuildParts(SceneContext ctx, Transform canvas, ContentController? controller = null, SceneObject? modelParent = null)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var root = UIFactory.Element(canvas, RootName);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(0, StripHeight);
        root.AnchoredPosition = Vector2.Zero;

        var reset = BigButton(root, ResetName, "anim.reset", ResetColour, ResetSize, ModuleTags.ResetButton);
        ((RectTransform)reset.Transform).SetFixed(new Vector2(0, 0), ResetSize, new Vector2(EdgeMargin + ResetSize.X / 2, BottomMargin + ResetSize.Y / 2));
        var next = BigButton(root, NextName, "anim.next", NextColour, NextSize, ModuleTags.NextButton);
        ((RectTransform)next.Transform).SetFixed(new Vector2(1, 0), NextSize, new Vector2(-EdgeMargin - NextSize.X / 2, BottomMargin + NextSize.Y / 2));

        var pill = UIFactory.Panel(root, CounterName, new Vector2(0.5f, 0), new Vector2(0.5f, 0), CounterColour, CounterSize.Y / 2);
        pill.RaycastTarget = false;
        // Between the two buttons: the look measures the gap they leave and puts the counter in its middle.
        pill.RectTransform.SetFixed(new Vector2(0.5f, 0), CounterSize, new Vector2(0, BottomMargin + NextSize.Y / 2));
        // Read from the right, "next" is to the left: Next and Start over swap sides in Arabic.
        ResponsiveRect.On((RectTransform)reset.Transform, mirror: true);
        ResponsiveRect.On((RectTransform)next.Transform, mirror: true);
        var count = UIFactory.Label(pill.Transform, "Count", "", 54, EntryScenes.Ink);
        count.Bold = true;
        count.RaycastTarget = false;
        count.RectTransform.Stretch();

        var player = ctx.Create(PlayerName).AddComponent<PlayAnimations>();
        player.nextButton = next;
        player.resetButton = reset;
        next.OnClick.AddListener(player.PlayNextClip);
        reset.OnClick.AddListener(player.ResetAnimation);
        player.AnimationCountText = count;
        if (controller is not null)
        {
            controller.playAnimationScript = player;
            player.ankerPlacement = modelParent ?? controller.SceneObject;
        }
        else
        {
            player.ankerPlacement = modelParent;
        }

        var dots = new List<Image>();
        for (int i = 0; i < AnimationControlsLook.MaxDots; i++)
        {
            var dot = UIFactory.Panel(pill.Transform, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), AnimationControlsLook.DotToDo, 18f);
            dot.RaycastTarget = false;
            dot.RectTransform.SizeDelta = new Vector2(36, 36);
            dots.Add(dot);
        }
        var cheer = BuildCheer(canvas);

        var look = root.SceneObject.AddComponent<AnimationControlsLook>();
        look.player = player;
        look.dots = dots;
        look.cheer = cheer.Root;
        look.burst = cheer.Burst;
        look.next = next;
        look.reset = reset;
        look.nextGroup = next.GetComponent<CanvasGroup>();
        look.resetGroup = reset.GetComponent<CanvasGroup>();
        look.counterPill = pill;
        look.counterText = count;
        return new AnimationControlsParts(player, root, group, next, reset, count);
    }

    // Above the strip, in the middle: a bubble and the dots that burst out of it. Touches go through.
    private static (SceneObject Root, List<RectTransform> Burst) BuildCheer(Transform canvas)
    {
        var root = UIFactory.Element(canvas, "StepCheer");
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(760, 200);
        root.AnchoredPosition = new Vector2(0, StripHeight + 160);
        Color[] colours = [Color.FromHex("#E53935"), Color.FromHex("#1E88E5"), Color.FromHex("#43A047"), Color.FromHex("#FFB300"), Color.FromHex("#8E24AA"), Color.FromHex("#00897B")];
        var burst = new List<RectTransform>();
        for (int i = 0; i < 12; i++)
        {
            var piece = UIFactory.Panel(root, "Burst" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), colours[i % colours.Length], 16f);
            piece.RaycastTarget = false;
            piece.RectTransform.SizeDelta = new Vector2(40, 40);
            burst.Add(piece.RectTransform);
        }
        var bubble = UIFactory.Panel(root, "Bubble", Vector2.Zero, Vector2.One, NextColour, 90f);
        bubble.RaycastTarget = false;
        var text = UIFactory.LocalizedLabel(bubble.Transform, "Text", "anim.wellDone", 96, EntryScenes.Ink);
        text.Bold = true;
        text.BestFit = true;
        text.RaycastTarget = false;
        text.RectTransform.Stretch(30, 16, 30, 16);
        Sound.SpokenText.On(text);
        root.SceneObject.SetActive(false);
        return (root.SceneObject, burst);
    }

    private static Button BigButton(Transform parent, string name, string key, Color colour, Vector2 size, string tag)
    {
        var button = UIFactory.Button(parent, name, "", color: colour);
        button.SceneObject.Tag = tag;
        // Faded by the look component instead, so the label fades with the button.
        button.DisabledColor = Color.White;
        ((RectTransform)button.Transform).SizeDelta = size;
        button.GetComponent<Image>()!.CornerRadius = 56f;
        button.SceneObject.AddComponent<CanvasGroup>();
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.SceneObject.AddComponent<LocalizedText>().Key = key;
        label.Content = button.Engine.Strings.Get(key);
        label.FontSize = 58;
        label.Bold = true;
        label.Color = EntryScenes.Ink;
        label.RaycastTarget = false;
        return button;
    }
}

/// <summary>The step controls of a scene: the player, the strip holding the controls (with its opacity group), the two buttons and the counter.</summary>
public sealed record AnimationControlsParts(PlayAnimations Player, RectTransform Root, CanvasGroup Group, Button Next, Button Reset, Text Counter);
