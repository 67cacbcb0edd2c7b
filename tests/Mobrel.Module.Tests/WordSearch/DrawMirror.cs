using Mobrel.Engine.Core;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>
/// Replays the game's random draws from the same seed, in the documented order, so a test can tell where a word
/// must land and how many draws a step must have taken.
/// </summary>
internal sealed class DrawMirror(int seed)
{
    private readonly RandomSource random = new(seed);

    public int Draw(int min, int max) => random.Range(min, max + 1);

    /// <summary>One word's placement draws: direction, start cell (redrawn until it fits), reversal.</summary>
    public (int Rorc, int Row, int Column, bool Reversed) Placement(int len)
    {
        int rorc = Draw(0, 3);
        int row, column;
        do
        {
            row = Draw(0, GM.GridX - 1);
            column = Draw(0, GM.GridY - 1);
        }
        while (!Fits(rorc, row, column, len));
        bool reversed = Draw(0, 1) == 1;
        return (rorc, row, column, reversed);
    }

    /// <summary>The fitting rule written out independently of the game's code.</summary>
    public static bool Fits(int rorc, int row, int column, int len) => rorc switch
    {
        0 => 7 - column >= len,
        1 => 7 - row >= len,
        2 => column >= row ? 7 - column >= len : 7 - row >= len,
        _ => 7 - row >= len && column + 1 >= len,
    };

    /// <summary>A full placement pass over <paramref name="words"/>.</summary>
    public void Pass(IEnumerable<string> words)
    {
        foreach (var w in words) Placement(w.Length);
    }

    /// <summary>The next draw of the game's source must equal the mirror's next draw.</summary>
    public void AssertInStepWith(GameEngine engine)
    {
        for (int k = 0; k < 3; k++) Assert.Equal(random.Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
    }
}
