namespace Mobrel.Module.Tests.Puzzle;

/// <summary>The puzzle's key is process-wide: tests that send keys run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class PuzzleStatics
{
    public const string Name = "Puzzle key (process-wide)";
}
