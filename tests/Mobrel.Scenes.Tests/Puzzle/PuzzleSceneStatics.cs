namespace Mobrel.Scenes.Tests.Puzzle;

/// <summary>The puzzle's key and the AR slot are process-wide: see <see cref="HandOverStatics"/>.</summary>
public static class PuzzleSceneStatics
{
    public const string Name = HandOverStatics.Name;
}
