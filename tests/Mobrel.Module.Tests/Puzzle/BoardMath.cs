namespace Mobrel.Module.Tests.Puzzle;

/// <summary>Facts about 4 × 4 boards, worked out independently of the game.</summary>
internal static class BoardMath
{
    public static bool AreNeighbours(int a, int b) =>
        (a / 4 == b / 4 && Math.Abs(a - b) == 1) || (a % 4 == b % 4 && Math.Abs(a - b) == 4);

    /// <summary>
    /// A layout (home slot of the tile in each slot, 15 being the gap) can be slid back to the solved picture exactly
    /// when the parity of the permutation equals the parity of the gap's grid distance from its home.
    /// </summary>
    public static bool IsSolvable(int[] layout)
    {
        var seen = new bool[16];
        int transpositions = 0;
        for (int i = 0; i < 16; i++)
        {
            if (seen[i]) continue;
            int length = 0;
            for (int j = i; !seen[j]; j = layout[j]) { seen[j] = true; length++; }
            transpositions += length - 1;
        }
        int gap = Array.IndexOf(layout, 15);
        int distance = (3 - gap / 4) + (3 - gap % 4);
        return transpositions % 2 == distance % 2;
    }

    /// <summary>Applies a slide (the tile in <paramref name="from"/> moves into the gap at <paramref name="to"/>).</summary>
    public static void Apply(int[] layout, (int From, int To) slide) =>
        (layout[slide.From], layout[slide.To]) = (layout[slide.To], layout[slide.From]);
}
