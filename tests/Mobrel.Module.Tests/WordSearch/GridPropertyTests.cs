/*
 * Plays through many random word lists and checks rules that must hold for any of them, rather
 * than exact grids. For each seed a list is generated, the level is started and one frame is run,
 * because the empty cells are filled only in that frame. Findable then searches the finished rows
 * on its own, without the game's path code, so it confirms that the player really can find each
 * listed word.
 */
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class GridPropertyTests
{
    public GridPropertyTests() => ModuleStateFixture.Reset();

    /// <summary>
    /// Includes the backward directions because a word may be written reversed while ToFind keeps
    /// its normal spelling.
    /// </summary>
    private static readonly (int Di, int Dj)[] EightDirections = [(0, 1), (0, -1), (1, 0), (-1, 0), (1, 1), (-1, -1), (1, -1), (-1, 1)];

    [Theory]
    // A small alphabet makes words cross often; the full one rarely.
    [InlineData("ABC", 1, 300)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 1001, 1300)]
    public void EveryListedWordCanBeFoundInTheFinishedGridAndNoCellStaysEmpty(string letters, int firstSeed, int lastSeed)
    {
        for (int seed = firstSeed; seed <= lastSeed; seed++)
        {
            ModuleStateFixture.Reset();
            var list = RandomList(seed, letters);
            var rig = WordSearchRig.Create(seed, new TextResource("L", list));
            rig.Levels.SetDict("L");
            rig.Engine.Step(1 / 60f);

            var rows = rig.Rows();
            Assert.All(rows, r => Assert.DoesNotContain('!', r));
            // The list ends with a line break, so Split yields a last empty piece: "AB\nC\n" gives
            // "AB", "C" and "". The range drops it.
            var pieces = list.Split('\n')[..^1];
            foreach (var w in GM.ToFind)
            {
                Assert.Contains(w, pieces);
                Assert.True(w.Length <= 7);
                Assert.True(Findable(rows, w), $"seed {seed}: '{w}' is not in the grid\n{string.Join('\n', rows)}");
            }
            // Short words from three letters repeat often in a list, yet each may be listed once
            // only.
            Assert.Equal(GM.ToFind.Distinct().Count(), GM.ToFind.Count);
            // The words not placed are the ones left over, and they are not listed.
            Assert.Empty(GM.ToFind.Intersect(rig.Gm.Words));
            Assert.Equal(rig.Gm.Words.Count == 0, rig.Log.Messages.Contains("BREAK"));
        }
    }

    private static string RandomList(int seed, string letters)
    {
        var random = new Random(seed);
        // The upper bound of Next is exclusive: 4 to 15 words here and 1 to 9 letters below, so
        // some words are too long for the grid.
        int count = random.Next(4, 16);
        var sb = new System.Text.StringBuilder();
        for (int k = 0; k < count; k++)
        {
            int len = random.Next(1, 10);
            for (int c = 0; c < len; c++) sb.Append(letters[random.Next(letters.Length)]);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static bool Findable(string[] rows, string word)
    {
        if (word.Length == 0) return true;
        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                foreach (var (di, dj) in EightDirections)
                {
                    // Counts matching letters; the loop stops early at the edge or at a wrong
                    // letter, so reaching the full length means the word was found.
                    int t = 0;
                    while (t < word.Length)
                    {
                        int r = i + t * di, c = j + t * dj;
                        if (r < 0 || r >= 7 || c < 0 || c >= 7 || rows[r][c] != word[t]) break;
                        t++;
                    }
                    if (t == word.Length) return true;
                }
            }
        }
        return false;
    }
}
