using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Keeps a text's lines against the side a reader starts from: the alignment it was given is for a left-to-right
/// language, and in a right-to-left one its left and right swap (a left-aligned card's lines align right). A
/// centred text is left as it is.
/// </summary>
public sealed class AlignToReadingDirection : Behaviour
{
    private Text? text;
    private TextAnchor authored;
    private bool? appliedRtl;

    /// <summary>Adds the component to <paramref name="label"/>, taking its current alignment as the left-to-right one.</summary>
    public static AlignToReadingDirection On(Text label)
    {
        var a = label.SceneObject.GetComponent<AlignToReadingDirection>() ?? label.SceneObject.AddComponent<AlignToReadingDirection>();
        a.text = label;
        a.authored = label.Alignment;
        a.appliedRtl = null;
        a.Apply();
        return a;
    }

    /// <summary>The alignment for a reading direction: left and right columns swap when it runs right to left.</summary>
    public static TextAnchor For(TextAnchor leftToRight, bool rightToLeft)
    {
        if (!rightToLeft) return leftToRight;
        int row = (int)leftToRight / 3, column = (int)leftToRight % 3;
        return (TextAnchor)(row * 3 + (2 - column));
    }

    /// <summary>Follows language changes; does nothing while the direction stays.</summary>
    protected override void Update() => Apply();

    private void Apply()
    {
        if (text is null || text.IsDestroyed) return;
        bool rtl = Engine.Strings.IsRightToLeft;
        if (appliedRtl == rtl) return;
        appliedRtl = rtl;
        text.Alignment = For(authored, rtl);
    }
}
