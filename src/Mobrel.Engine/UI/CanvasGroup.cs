namespace Mobrel.Engine.UI;

/// <summary>Opacity and interactivity for a UI subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Core.Component
{
    /// <summary>Opacity of the subtree from 0 (invisible) to 1, multiplied into every element below.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, the buttons in the subtree cannot be pressed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the subtree's elements.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
