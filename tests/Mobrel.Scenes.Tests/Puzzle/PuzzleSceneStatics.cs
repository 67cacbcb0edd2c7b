namespace Mobrel.Scenes.Tests.Puzzle;

/// <summary>The puzzle's key and the AR slot are process-wide: these tests run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class PuzzleSceneStatics
{
    public const string Name = "Puzzle key (process-wide)";
}
