namespace Mobrel.Engine.UI;

/// <summary>
/// Marks a component whose object scrolls its children up and down: a child half out of the screen at the top or
/// bottom is scrolled there, not cut off (<see cref="LayoutAudit"/> takes it so).
/// </summary>
public interface IScrollArea;
