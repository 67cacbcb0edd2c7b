using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Resources;

/// <summary>
/// The "StatusMessage" overlay template: a canvas over everything, an opacity group (starting invisible), a rounded
/// panel near the top of the screen as its first child, and one text label in it. The status line of the AR scenes
/// (<see cref="StatusMessage"/>, on the root) instantiates it on first use and writes its messages into the label.
/// </summary>
public static class StatusOverlay
{
    public const string ResourcePath = "StatusMessage";

    /// <summary>How far the status line's panel hangs below the top of the screen, and its height (canvas units).</summary>
    public const float PanelInset = 200f, PanelHeight = 190f;

    /// <summary>Canvas units from the top of the screen down to the status line's lower edge: what lies below is clear of it.</summary>
    public const float ReservedTop = PanelInset + PanelHeight;

    public static SceneObject BuildTemplate(GameEngine engine)
    {
        var root = engine.CreateTemplate("StatusMessage");
        root.UseTransform<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        root.AddComponent<StatusMessage>();

        var panel = engine.CreateTemplate("Panel", root.Transform);
        var prt = panel.UseTransform<RectTransform>();
        prt.AnchorMin = new Vector2(0.06f, 1f);
        prt.AnchorMax = new Vector2(0.94f, 1f);
        prt.Pivot = new Vector2(0.5f, 1f);
        prt.SizeDelta = new Vector2(0, PanelHeight);
        // Below the shell's back control and the device's heads-up lines.
        prt.AnchoredPosition = new Vector2(0, -PanelInset);
        var bg = panel.AddComponent<Image>();
        bg.Color = new Color(0.12f, 0.16f, 0.3f, 0.85f);
        bg.CornerRadius = 36;
        bg.RaycastTarget = false;

        var label = engine.CreateTemplate("Message", panel.Transform);
        var lrt = label.UseTransform<RectTransform>();
        lrt.Stretch();
        lrt.SizeDelta = new Vector2(-60, -30);
        var text = label.AddComponent<Text>();
        text.Content = "";
        text.FontSize = 52;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        return root;
    }

    public static void Register(GameEngine engine) => engine.Resources.RegisterLazy(ResourcePath, () => BuildTemplate(engine));
}
