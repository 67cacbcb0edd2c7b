using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.WordSearch;

// Grid generation: drawing the words, laying out the cells and hiding the words in them.
public sealed partial class GM
{
    private const int PlacementLimit = 2000;
    private const int WordDrawLimit = 1001;
    private const int MaxFittingOffsets = 10;

    /// <summary>Draws up to <see cref="Level_Info.maximum_words"/> distinct words of at most a row's length.</summary>
    public void CreateWordsList()
    {
        var pieces = (TextFile?.Text ?? "").Split('\n');
        int n = pieces.Length;
        // The piece after the last line feed is never drawn (the list ends with a line feed).
        for (int draws = 0; Words.Count < Level_Info.maximum_words && draws < WordDrawLimit; draws++)
        {
            var piece = pieces[Draw(0, n - 2)];
            if (piece.Length <= GridX && !Words.Contains(piece)) Words.Add(piece);
        }
    }

    /// <summary>Clones the cell template once per cell, row by row, and names each cell's number object.</summary>
    public void CreateGrid()
    {
        if (obj is null || canvas is null)
        {
            Engine.Log.Error("The word grid cannot be laid out: the cell template or the canvas is missing.");
            return;
        }
        for (int i = 0; i < GridX; i++)
        {
            for (int j = 0; j < GridY; j++)
            {
                var position = new Vector3(Opos.X + j * posX, Opos.Y - i * posY, Opos.Z);
                var cell = Engine.Instantiate(obj, position, Quaternion.Identity);
                chars[i, j] = cell;
                // Keeping the local values makes the position given the cell's place under the canvas.
                cell.Transform.SetParent(canvas.Transform, worldPositionStays: false);
                var number = cell.Transform.Find("1")?.SceneObject;
                Path[i, j] = number;
                if (number is not null) number.Name = (1 + i * GridY + j).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var letter = cell.GetComponentInChildren<Text>(includeInactive: true);
                text[i, j] = letter;
                if (letter is not null) letter.Content = Empty;
            }
        }
    }

    /// <summary>Places the drawn words in passes until all are placed or the attempt counter reaches its limit.</summary>
    public void CheckEachAndPut()
    {
        var placed = new List<string>();
        int counter = 0;
        do
        {
            foreach (var w in Words)
            {
                int len = w.Length;
                int rorc = Draw(0, 3);
                int row, column;
                do
                {
                    row = Draw(0, GridX - 1);
                    column = Draw(0, GridY - 1);
                }
                while (!StartFits(rorc, row, column, len));
                var toWrite = Draw(0, 1) == 1 ? Reverse(w) : w;
                if (PutWord(toWrite, row, column, rorc)) placed.Add(w);
                else counter++;
            }
            foreach (var p in placed) Words.Remove(p);
            if (Words.Count == 0)
            {
                Engine.Log.Info("BREAK");
                break;
            }
            counter++;
        }
        while (counter < PlacementLimit);
        ToFind = new List<string>(placed);
    }

    /// <summary>Whether a word of <paramref name="len"/> letters fits in the grid from the drawn start cell.</summary>
    public static bool StartFits(int rorc, int row, int column, int len) => rorc switch
    {
        0 => GridY - column >= len,
        1 => GridX - row >= len,
        2 => column >= row ? GridY - column >= len : GridX - row >= len,
        3 => GridX - row >= len && column + 1 >= len,
        _ => false,
    };

    /// <summary>Writes the word from (i, j) in direction <paramref name="rorc"/>, or at the first fitting place along that line.</summary>
    public bool PutWord(string word, int i, int j, int rorc)
    {
        int len = word.Length;
        int c = CheckForEmptyCells(i, j, rorc, word);
        if (c >= len)
        {
            for (int t = 0; t < len; t++)
            {
                var (r, col) = PathCell(i, j, rorc, t);
                SetCell(r, col, word[t].ToString());
            }
            Engine.Log.Info("JIIIIIIIII");
            return true;
        }
        var line = GetLine(i, j, rorc);
        if (CheckIfCanAdjust(word, line, out var positions) && positions.Count >= len)
        {
            AdjustWord(i, j, rorc, word, positions);
            return true;
        }
        return false;
    }

    /// <summary>The run of empty cells at the end of the word's path from (i, j); the word's length when the whole path is free.</summary>
    public int CheckForEmptyCells(int i, int j, int rorc, string word)
    {
        int len = word.Length;
        int run = 0;
        bool cut = false;
        for (int t = 0; t < len; t++)
        {
            var (r, c) = PathCell(i, j, rorc, t);
            if (!InGrid(r, c))
            {
                cut = true;
                break;
            }
            run = CellText(r, c) == Empty ? run + 1 : 0;
        }
        if (rorc == 3 && !cut) Engine.Log.Info("ITs HERE" + (i + len));
        return run;
    }

    /// <summary>The letters of the line through (i, j): the whole row or column, or the diagonal from (i, j) on.</summary>
    public string GetLine(int i, int j, int rorc)
    {
        var sb = new System.Text.StringBuilder();
        switch (rorc)
        {
            case 0:
                for (int c = 0; c < GridY; c++) sb.Append(CellText(i, c));
                break;
            case 1:
                for (int r = 0; r < GridX; r++) sb.Append(CellText(r, j));
                break;
            case 2:
                for (int r = i, c = j; r < GridX && c < GridY; r++, c++) sb.Append(CellText(r, c));
                break;
            case 3:
                for (int r = i, c = j; c >= 0 && r <= GridX - 1; r++, c--) sb.Append(CellText(r, c));
                break;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The first offset along <paramref name="line"/> (0 to 9) where every letter of the word meets an empty cell or
    /// the same letter; <paramref name="pos_to_put"/> receives the line indices of the letters.
    /// </summary>
    public bool CheckIfCanAdjust(string word, string line, out List<int> pos_to_put)
    {
        pos_to_put = new List<int>();
        int len = word.Length;
        for (int k = 0; k < MaxFittingOffsets && k < GridX; k++)
        {
            int count = 0;
            pos_to_put.Clear();
            for (int t = 0; t < len; t++)
            {
                int p = k + t;
                // Every larger offset would run off the line as well.
                if (p >= GridX) return false;
                if (p >= line.Length) continue;
                if (line[p] == word[t] || line[p] == '!')
                {
                    count++;
                    pos_to_put.Add(p);
                }
                else
                {
                    count = 0;
                    pos_to_put.Clear();
                }
            }
            if (count == len)
            {
                Engine.Log.Info("POSITONS AND FLAG : " + Convert(pos_to_put) + "amd " + count);
                Engine.Log.Info("Word : " + word + "In LIne  :  " + line);
                return true;
            }
        }
        return false;
    }

    /// <summary>Writes the word at the line positions <paramref name="positions"/> found by <see cref="CheckIfCanAdjust"/>.</summary>
    public void AdjustWord(int i, int j, int rorc, string word, List<int> positions)
    {
        for (int k = 0; k < positions.Count && k < word.Length; k++)
        {
            int f = positions[k];
            var (r, c) = rorc switch
            {
                0 => (i, f),
                1 => (f, j),
                2 => (i + f, j + f),
                _ => (i + f, j - f),
            };
            SetCell(r, c, word[k].ToString());
        }
    }

    /// <summary>The characters of <paramref name="s"/> in reverse order.</summary>
    public static string Reverse(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }

    /// <summary>The numbers in decimal, concatenated without separators.</summary>
    public string Convert(List<int> POS) => string.Concat(POS);

    /// <summary>The index of the first object of <see cref="array"/> named <paramref name="Char"/>, or "1".</summary>
    public string GetChar(string Char)
    {
        for (int i = 0; i < array.Length; i++)
        {
            if (array[i] is { } o && o.Name == Char) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return "1";
    }

    /// <summary>The cell of letter <paramref name="t"/> of a word that starts at (i, j) in direction <paramref name="rorc"/>.</summary>
    public static (int Row, int Column) PathCell(int i, int j, int rorc, int t) => rorc switch
    {
        0 => (i, j + t),
        1 => (i + t, j),
        2 => (i + t, j + t),
        _ => (i + t, j - t),
    };

    private static bool InGrid(int r, int c) => r >= 0 && r < GridX && c >= 0 && c < GridY;

    private string CellText(int r, int c) => text[r, c]?.Content ?? "";

    private void SetCell(int r, int c, string letter)
    {
        if (text[r, c] is { } t) t.Content = letter;
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    private int Draw(int min, int max) => Engine.Random.Range(min, max + 1);
}
