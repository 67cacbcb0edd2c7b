using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Shares a model tile's row between its 3D and room chips by the words they carry, so both words read at one size:
/// the full chip text size where the two fit, else the largest size at which both do. A word that needs more room
/// ("غرفتي" beside "3D") gets a wider chip instead of a smaller text; room to spare is shared equally, so chips with
/// words of one length keep equal widths.
/// </summary>
public static class ModeChipFit
{
    /// <summary>The row both chips share, the gap between them, and the part of a chip beside its word (icon and margins).</summary>
    public const float RowWidth = 2 * ShellStyle.ChipWidth + Gap, Gap = 24f, Beside = ShellStyle.ChipHeight - 30 + 40;

    /// <summary>Room kept so a word measured to the exact width still counts as fitting.</summary>
    private const float Slack = 4f;

    /// <summary>The words' common size and the two chips' widths, for words <paramref name="threeD"/> and <paramref name="room"/>.</summary>
    public static (float Size, float ThreeDWidth, float RoomWidth) Measure(ITextMeasurer measurer, string threeD, string room)
    {
        float size = ShellStyle.ChipTextSize;
        float a = measurer.MeasureWidth(threeD, size, bold: true), b = measurer.MeasureWidth(room, size, bold: true);
        float free = RowWidth - Gap - 2 * Beside - Slack;
        if (a + b > free && a + b > 0) size *= free / (a + b);
        float scale = size / ShellStyle.ChipTextSize;
        float spare = MathF.Max(0f, free - (a + b) * scale) / 2;
        return (size, Beside + Slack / 2 + a * scale + spare, Beside + Slack / 2 + b * scale + spare);
    }

    /// <summary>Sizes and places the two chips of a tile (as for reading left to right; they mirror themselves in Arabic).</summary>
    public static void Apply(ITextMeasurer measurer, Button threeD, Button room)
    {
        var left = Label(threeD);
        var right = Label(room);
        var (size, wa, wb) = Measure(measurer, left.Content, right.Content);
        left.FontSize = right.FontSize = size;
        Place(threeD, wa, -RowWidth / 2 + wa / 2);
        Place(room, wb, RowWidth / 2 - wb / 2);
    }

    private static void Place(Button chip, float width, float x)
    {
        var rt = (RectTransform)chip.Transform;
        var size = new Vector2(width, ShellStyle.ChipHeight);
        var at = new Vector2(x, ShellStyle.ChipHeight / 2 + 16);
        // The placement is kept for reading left to right, and mirrored from it in Arabic.
        var placement = rt.SceneObject.GetComponent<ResponsiveRect>();
        if (placement is not null && placement.Portrait.SizeDelta == size && placement.Portrait.AnchoredPosition == at) return;
        rt.SetFixed(new Vector2(0.5f, 0f), size, at);
        ResponsiveRect.On(rt, mirror: true);
    }

    private static Text Label(Button chip) => chip.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
}
