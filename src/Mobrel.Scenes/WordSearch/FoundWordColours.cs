using Mobrel.Engine.Core;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Numbers the words the child finds in the order found. The letters of one word turn found in the same frame (the
/// release that makes the word), so every letter that turns found in that frame gets the same number. It also
/// tells the sounds once per wrong run (however many tiles shake).
/// </summary>
public sealed class FoundWordColours : Behaviour
{
    private long wordFrame = -1;
    private long wrongFrame = -1;

    /// <summary>Words found so far in this scene.</summary>
    public int Found { get; private set; }

    /// <summary>Runs let go without making a word.</summary>
    public int WrongRuns { get; private set; }

    /// <summary>Raised once for each word found.</summary>
    public event Action? WordFound;

    /// <summary>Raised once for each run that made no word.</summary>
    public event Action? WrongRunMade;

    /// <summary>The number of the word a letter turning found in frame <paramref name="frame"/> belongs to.</summary>
    public int WordOf(long frame)
    {
        if (frame != wordFrame)
        {
            wordFrame = frame;
            Found++;
            WordFound?.Invoke();
        }
        return Found - 1;
    }

    /// <summary>A tile of a run that made no word began to shake in frame <paramref name="frame"/>.</summary>
    public void WrongRun(long frame)
    {
        if (frame == wrongFrame) return;
        wrongFrame = frame;
        WrongRuns++;
        WrongRunMade?.Invoke();
    }
}
