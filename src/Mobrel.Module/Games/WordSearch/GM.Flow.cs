using System.Collections;
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Routines;

namespace Mobrel.Module.Games.WordSearch;

// The running level: the win, the music, the list of words to find, filling the empty cells, and the panels.
public sealed partial class GM
{
    protected override void Update()
    {
        if (!isGameStarted) return;
        // Checked on every frame, so a level that starts with nothing to find is won at once.
        if (ToFind.Count == 0) win();
        // The music restarts whenever it ends.
        if (Background is not null && !Background.IsPlaying && Background.IsActiveAndEnabled) Background.Play();
        ShowWordsToFind();
        FillEmptyCells();
    }

    // The list as last written, so the text is built again only when a word was found or the list replaced.
    private readonly List<string> shownToFind = new();
    private string? shownWords;

    /// <summary>Writes the words still to find, one per line after a leading line feed.</summary>
    public void ShowWordsToFind()
    {
        if (WordsToFind is null) return;
        if (shownWords is not null && ReferenceEquals(WordsToFind.Content, shownWords) && SameWords(ToFind, shownToFind)) return;
        var sb = new System.Text.StringBuilder("\n");
        foreach (var w in ToFind) sb.Append(w).Append('\n');
        shownWords = sb.ToString();
        WordsToFind.Content = shownWords;
        shownToFind.Clear();
        shownToFind.AddRange(ToFind);
    }

    private static bool SameWords(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Ends the level: freezes game time, mutes the music and shows the win panel.</summary>
    public void win()
    {
        Engine.Time.TimeScale = 0f;
        if (Background is not null) Background.Mute = true;
        WinMenu?.SetActive(true);
    }

    /// <summary>Pauses the game and shows the pause panel.</summary>
    public void PauseMenu()
    {
        Engine.Time.TimeScale = 0f;
        pauseMenu?.SetActive(true);
    }

    /// <summary>Shows the word-list panel for 2 seconds of game time.</summary>
    public void ShowListofWords() => StartRoutine(wait(2));

    /// <summary>Shows the word-list panel, waits <paramref name="s"/> seconds of scaled time, hides it.</summary>
    public IEnumerator wait(int s)
    {
        ListOfWords?.SetActive(true);
        yield return Wait.Seconds(s);
        Engine.Log.Info("%SECONDS");
        ListOfWords?.SetActive(false);
    }

    /// <summary>On a press, destroys the 3-D object under the pointer.</summary>
    public void isHit()
    {
        var input = Engine.Input;
        bool touchBegan = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
        if (!input.GetMouseButtonDown(0) && !touchBegan) return;
        if (camera is null) return;
        var point = input.GetMouseButtonDown(0) ? input.MousePosition : input.GetTouch(0).Position;
        var ray = camera.ScreenPointToRay(new Vector2(point.X, point.Y));
        if (Engine.Physics.Raycast(ray, out var hit))
        {
            Engine.Log.Info("HIT");
            Engine.Destroy(hit.SceneObject);
        }
    }

    /// <summary>Gives every cell still showing "!" a random filler letter.</summary>
    private void FillEmptyCells()
    {
        if (alphabets.Length == 0) return;
        for (int i = 0; i < GridX; i++)
        {
            for (int j = 0; j < GridY; j++)
            {
                if (text[i, j] is { } t && t.Content == Empty) t.Content = alphabets[Draw(0, 25)].ToString();
            }
        }
    }
}
