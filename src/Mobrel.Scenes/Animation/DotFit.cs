namespace Mobrel.Scenes.Animation;

/// <summary>How the step dots sit in their pill: rows, dots per row, the spacing of their centres and the pill's width.</summary>
public readonly record struct DotFit(int Rows, int Columns, float Spacing, float Width);
