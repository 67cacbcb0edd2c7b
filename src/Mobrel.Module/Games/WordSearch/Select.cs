using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>
/// Letter selection on one cell of the word grid. A drag selects a straight run of neighbouring cells: the first
/// step from the pressed cell may go to any of its eight neighbours and fixes the direction (a cell-number
/// difference); later steps must keep that difference. On release the selected letters are checked against the
/// words still to find, forwards and backwards. The drag state is shared by all cells (only one drag at a time).
/// </summary>
public sealed class Select : Behaviour
{
    /// <summary>The highlight of selected and found letters: opaque green.</summary>
    public static readonly Color Highlight = new(0f, 1f, 0f, 1f);

    // The start values are set in one place, ResetStatics, which also runs when the class is first used.
    static Select() => ResetStatics();

    /// <summary>Letters selected so far in the current drag, in selection order.</summary>
    public static string word;

    /// <summary>0 while no step has been accepted in the current drag; 2 after the first, +1 for each further one.</summary>
    public static int flag;

    /// <summary>The drag's step in cell numbers once fixed; 9999999 while none.</summary>
    public static int dif;

    /// <summary>Cell number of the last accepted cell (the pressed cell at first).</summary>
    public static int start_point;

    /// <summary>Cell number of the cell the pointer last entered.</summary>
    public static int next_point;

    /// <summary>Cell a drag that begins off the grid takes its first step from, after any earlier drag.</summary>
    public const int RestartPoint = 12;

    /// <summary>Click sound, played on a press and on every accepted step.</summary>
    public AudioSource? clk;

    /// <summary>The cell's letter element.</summary>
    public Text? text;

    /// <summary>The pointer is down (set by every cell's per-frame step, cleared on release).</summary>
    public bool isDown;

    /// <summary>The cell's width and height when the object started.</summary>
    public Vector2 oSize;

    /// <summary>The letter's colour when the object started.</summary>
    public Color oTColor;

    /// <summary>The eight allowed steps in cell numbers.</summary>
    public List<int> Movement;

    public Select()
    {
        int x = Level_Info.GridX;
        Movement = [-1, x, -x, 1, x + 1, -(x + 1), 1 - x, x - 1];
    }

    protected override void Start()
    {
        var own = GetComponent<Text>();
        oTColor = (text ?? own)?.Color ?? Color.White;
        oSize = CellRect?.Size ?? Vector2.Zero;
        isDown = false;
        text = own;
        word = "";
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var first = input.TouchCount > 0 ? input.GetTouch(0) : (Touch?)null;
        if (input.GetMouseButtonUp(0) || first?.Phase == TouchPhase.Ended)
        {
            Release();
            return;
        }
        if (input.GetMouseButtonDown(0) || first?.Phase is TouchPhase.Began or TouchPhase.Moved) isDown = true;
    }

    /// <summary>The pointer was pressed on this cell's letter.</summary>
    public void click()
    {
        var input = Engine.Input;
        if (input.TouchCount > 1) return;
        PlayClick();
        bool touchBegan = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
        if (!input.GetMouseButton(0) && !touchBegan) return;
        ChangeButton();
        start_point = CellNumber();
        Engine.Log.Info("NAMMMMMMMMMMMMMMMMMMME" + start_point);
        if (SceneObject.Tag == WordSearchTags.Selected) return;
        if (SceneObject.Tag != WordSearchTags.Completed) SceneObject.Tag = WordSearchTags.Selected;
        MarkLetter();
    }

    /// <summary>The pointer entered this cell's letter.</summary>
    public void OnMouseEnt()
    {
        int n = CellNumber();
        bool blocked = false;
        if (flag != 0)
        {
            next_point = n;
        }
        else
        {
            Engine.Log.Info((n - start_point).ToString(CultureInfo.InvariantCulture));
            if (Movement.Contains(n - start_point))
            {
                next_point = n;
                Engine.Log.Info("HERE");
            }
            else
            {
                blocked = true;
            }
        }

        var input = Engine.Input;
        bool touchMoving = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved;
        if (!input.GetMouseButton(0) && !touchMoving) return;
        if (blocked) return;
        if (next_point - start_point != dif && flag != 0) return;

        PlayClick();
        ChangeButton();
        if (flag == 0)
        {
            dif = next_point - start_point;
            flag = 2;
        }
        else
        {
            flag++;
        }
        start_point = next_point;
        if (isDown && SceneObject.Tag != WordSearchTags.Selected)
        {
            if (SceneObject.Tag != WordSearchTags.Completed) SceneObject.Tag = WordSearchTags.Selected;
            MarkLetter();
        }
    }

    /// <summary>Enlarges this cell by 12 canvas units each way.</summary>
    public void ChangeButton()
    {
        if (CellRect is { } cell) cell.SetSize(oSize + new Vector2(12, 12));
    }

    /// <summary>Gives every cell that took part in a drag its size back.</summary>
    public void ResizeButtons()
    {
        foreach (var tag in (ReadOnlySpan<string>)[WordSearchTags.Completed, WordSearchTags.Selected, WordSearchTags.NotSelected])
        {
            foreach (var o in Engine.FindAllWithTag(tag))
            {
                if (o.Transform.Parent is RectTransform cell) cell.SetSize(oSize);
            }
        }
    }

    /// <summary>The characters of <paramref name="s"/> in reverse order.</summary>
    public static string Reverse(string s) => GM.Reverse(s);

    /// <summary>Puts the shared drag state at its start; the one place its start values are written.</summary>
    [MemberNotNull(nameof(word))]
    public static void ResetStatics()
    {
        word = "";
        flag = 0;
        dif = 9999999;
        start_point = 0;
        next_point = 0;
    }

    // Every cell runs this in the frame of the release; the first one does the work, the others find an empty
    // word and nothing selected.
    private void Release()
    {
        Engine.Log.Info("WORD THROUGH BUTTON : " + word);
        flag = 0;
        dif = 9999999;
        start_point = RestartPoint;
        ResizeButtons();
        var toFind = GM.ToFind;
        var reversed = Reverse(word);
        if (toFind.Contains(word) || toFind.Contains(reversed))
        {
            if (toFind.Contains(reversed)) toFind.Remove(reversed);
            else toFind.Remove(word);
            foreach (var o in Engine.FindAllWithTag(WordSearchTags.Selected)) o.Tag = WordSearchTags.Completed;
        }
        else
        {
            foreach (var o in Engine.FindAllWithTag(WordSearchTags.Selected))
            {
                if (o.GetComponent<Text>() is { } letter) letter.Color = oTColor;
                o.Tag = WordSearchTags.NotSelected;
            }
        }
        word = "";
        isDown = false;
    }

    private void MarkLetter()
    {
        if (text is null) return;
        text.Color = Highlight;
        word += text.Content;
    }

    private void PlayClick()
    {
        if (clk is not null && clk.IsActiveAndEnabled) clk.Play();
    }

    private RectTransform? CellRect => Transform.Parent as RectTransform;

    // The cell number is the name of the cell's first child, its number object.
    private int CellNumber()
    {
        var cell = (text?.Transform ?? Transform).Parent;
        if (cell is null || cell.ChildCount == 0) return 0;
        return int.TryParse(cell.GetChild(0).SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
