using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>
/// The word-search game manager: builds a level's grid from its word list (<see cref="GameStarted"/>), keeps the
/// list of words still to find, fills the empty cells, plays the music and ends the level when every word is found.
/// </summary>
/// <remarks>
/// Cells are addressed (i, j): row i from the top, column j from the left; arrays are indexed [i, j]. A cell's
/// letter element reads "!" while the cell is empty. Directions (<c>rorc</c>): 0 across, 1 down, 2 down-right,
/// 3 down-left; a word is written as spelled or reversed, so it reads in all eight directions on screen.
/// </remarks>
public sealed partial class GM : Behaviour
{
    // The start values are set in one place, ResetStatics, which also runs when the class is first used.
    static GM() => ResetStatics();

    /// <summary>Rows of the grid, copied from the level settings when the game manager is first used.</summary>
    public static int GridX;

    /// <summary>Columns of the grid, copied from the level settings when the game manager is first used.</summary>
    public static int GridY;

    /// <summary>The words placed in the grid and not found yet, spelled as in the word list.</summary>
    public static List<string> ToFind;

    /// <summary>The marker for an empty cell.</summary>
    public const string Empty = "!";

    // Grid building (scene references and level state).

    /// <summary>UI canvas that becomes the parent of every cell; its first text element shows the level name.</summary>
    public SceneObject? canvas;

    /// <summary>The cell template, cloned once per cell.</summary>
    public SceneObject? obj;

    /// <summary>Marker whose local x and y become the position of the top-left cell under the canvas.</summary>
    public RectTransform? rectt;

    /// <summary>The level's word list.</summary>
    public TextResource? TextFile;

    /// <summary>The letter element of each cell.</summary>
    public Text?[,] text;

    /// <summary>The cell objects.</summary>
    public SceneObject?[,] chars;

    /// <summary>The number object of each cell (named after the cell number).</summary>
    public SceneObject?[,] Path;

    /// <summary>Position of cell (0, 0).</summary>
    public Vector3 Opos;

    /// <summary>Distance between neighbouring cells, across and down.</summary>
    public float posX, posY;

    /// <summary>The filler letters.</summary>
    public string alphabets = "";

    /// <summary>Words drawn for this level and not yet placed.</summary>
    public List<string> Words;

    /// <summary>False until a level has started; the per-frame step does nothing before.</summary>
    public bool isGameStarted;

    /// <summary>Objects whose names <see cref="GetChar"/> looks up.</summary>
    public SceneObject?[] array = [];

    // Game flow (scene references).

    /// <summary>Win panel, hidden until the level is won.</summary>
    public SceneObject? WinMenu;

    /// <summary>Pause panel.</summary>
    public SceneObject? pauseMenu;

    /// <summary>Panel shown for a moment by <see cref="ShowListofWords"/>.</summary>
    public SceneObject? ListOfWords;

    /// <summary>The level's background music.</summary>
    public AudioSource? Background;

    /// <summary>Shows the words still to find.</summary>
    public Text? WordsToFind;

    /// <summary>Camera used by <see cref="isHit"/>.</summary>
    public Camera? camera;

    public GM()
    {
        text = new Text?[GridX, GridY];
        chars = new SceneObject?[GridX, GridY];
        Path = new SceneObject?[GridX, GridY];
        Words = new List<string>();
    }

    /// <summary>Starts a level with the word list chosen in the level settings; <paramref name="name"/> is its title.</summary>
    public void GameStarted(string name)
    {
        if (Level_Info.ODict is null)
        {
            // No list of that name exists and none was chosen before: there is nothing to build a grid from.
            Engine.Log.Error($"Level '{Mobrel.Engine.Logging.LogText.Outside(name)}' cannot start: no word list is chosen.");
            return;
        }
        isGameStarted = true;
        Engine.Time.TimeScale = 1f;
        TextFile = Level_Info.ODict;

        var title = canvas?.GetComponentInChildren<Text>();
        if (title is not null) title.Content = name;

        float canvasWidth = canvas?.Transform is RectTransform cr ? cr.Size.X : canvas?.GetComponent<Canvas>()?.Size.X ?? 0f;
        Engine.Log.Info("Screen adgust " + canvasWidth + "Scree Widt " + Engine.Screen.Width);

        CreateWordsList();
        ToFind = new List<string>(Words);
        Engine.Log.Info("to Find COunt" + ToFind.Count);

        var cell = (obj?.Transform as RectTransform)?.Size ?? Vector2.Zero;
        posX = cell.X + cell.X / 2.5f;
        posY = cell.Y + cell.Y / 2.5f;
        var marker = rectt?.LocalPosition ?? Vector3.Zero;
        Opos = new Vector3(marker.X, marker.Y, 0f);
        alphabets = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

        CreateGrid();
        CheckEachAndPut();
    }

    /// <summary>Puts the process-wide game state at its start; the one place its start values are written.</summary>
    [MemberNotNull(nameof(ToFind))]
    public static void ResetStatics()
    {
        GridX = Level_Info.GridX;
        GridY = Level_Info.GridY;
        ToFind = new List<string>();
    }
}
