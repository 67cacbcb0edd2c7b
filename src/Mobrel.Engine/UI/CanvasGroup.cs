namespace Mobrel.Engine.UI;

/// <summary>Opacity and interactivity for a UI subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Core.Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the subtree's elements.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
