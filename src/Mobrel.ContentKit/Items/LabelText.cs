namespace Mobrel.ContentKit.Items;

/// <summary>An item's name in one language; <see cref="Code"/> is the language code the host sends.</summary>
public sealed record LabelText(string Code, string Text);
