namespace Mobrel.ContentKit.Authoring;

/// <summary>What <c>pack</c> was asked to do.</summary>
public sealed record PackOptions(string Model, string Key, float? Height, IReadOnlyList<string> Steps, string? Loop, string? Label, string OutFolder);
