using System.Collections;
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.Puzzle;

/// <summary>
/// The 4 × 4 sliding picture puzzle of one content key. The host sends the key with <see cref="ARKeyFromHost"/>;
/// the board is built solved, scrambled half a second later, and scrambled again half a second after the child
/// completes it. A tap on a tile beside the gap slides it into the gap.
/// </summary>
/// <remarks>
/// A scene for children sets <see cref="holdSolvedPicture"/>: a picture the child completes then shows whole, the
/// missing tile filled in, and stays until <see cref="PlayAgain"/> (a tap on the board or the scene's button), so
/// the reward is not mixed up under the child's eyes. With <see cref="slideSeconds"/> a tapped tile glides into the
/// gap instead of jumping; the board's slots change at once, only the picture catches up.
/// </remarks>
public sealed class GameManager : Behaviour
{
    /// <summary>Resource folder of the tile templates, one per content key.</summary>
    public const string TILE_TEMPLATE_FOLDER = "GamePrefabs/";

    /// <summary>Resource folder of the guide pictures, one per content key.</summary>
    public const string GUIDE_SPRITE_FOLDER = "Sprites/";

    /// <summary>The content key of the last puzzle; null until the first key arrives. Outlives every scene.</summary>
    public static string? ARKey;

    /// <summary>Parent of the tiles; the board fills −1 to +1 on both axes of its local space.</summary>
    public Transform? gameTransform;

    /// <summary>Carries the UI image that shows the whole picture as a guide.</summary>
    public Component? puzzleImage;

    /// <summary>Shown in place of the board when the key has no tile template (scene setting, may be null).</summary>
    public SceneObject? missingPictureNotice;

    /// <summary>The tile template last loaded.</summary>
    public Transform? piecePrefab;

    /// <summary>The tiles by board slot: entry s is the tile now in slot s.</summary>
    public List<Transform> pieces = new();

    /// <summary>The slot of the gap.</summary>
    public int emptyLocation;

    /// <summary>Tiles per side.</summary>
    public int size = 4;

    /// <summary>A shuffle is pending.</summary>
    public bool shuffling;

    /// <summary>Keep a picture the child completed whole on the board until <see cref="PlayAgain"/>.</summary>
    public bool holdSolvedPicture;

    /// <summary>Seconds a tapped tile takes to glide into the gap (0: it jumps).</summary>
    public float slideSeconds;

    private bool built;
    private Routine? pendingShuffle;
    private bool lastSlideByChild;
    private readonly List<TileGlide> glides = new();

    /// <summary>True while the completed picture shows whole, waiting for <see cref="PlayAgain"/>.</summary>
    public bool SolvedShown { get; private set; }

    /// <summary>True while a tapped tile is still gliding to its slot.</summary>
    public bool Gliding => glides.Count > 0;

    /// <summary>Raised for every slide of a tile into the gap (by a tap or by the shuffle): from slot, to slot.</summary>
    public event Action<int, int>? TileSlid;

    /// <summary>Raised for a slide the child made with a tap (not the shuffle's): from slot, to slot.</summary>
    public event Action<int, int>? ChildSlid;

    /// <summary>Forgets the process-wide key (tests start from a fresh process state).</summary>
    public static void ResetStatics() => ARKey = null;

    /// <summary>Host message: the bare content key of the picture. Builds the puzzle for it.</summary>
    public void ARKeyFromHost(string hostKey)
    {
        ARKey = hostKey ?? "";
        ClearBoard();
        pieces = new List<Transform>();
        size = 4;
        CreateGamePieces(0.01f);
        ChangeSprite();
    }

    protected override void Update()
    {
        if (built && !shuffling && !SolvedShown && CheckCompletion())
        {
            if (holdSolvedPicture && lastSlideByChild) ShowWholePicture();
            else
            {
                shuffling = true;
                pendingShuffle = StartRoutine(WaitShuffle(0.5f));
            }
        }
        // Taps count while a shuffle is pending too; the shuffle then starts from the board they leave.
        if (built && Engine.Input.GetMouseButtonDown(0))
        {
            if (SolvedShown)
            {
                if (TileUnder(Engine.Input.MousePosition) >= 0) PlayAgain();
            }
            else
            {
                HandleTap(Engine.Input.MousePosition);
            }
        }
        Glide(Engine.Time.DeltaTime);
    }

    /// <summary>Mixes a completed picture up for another game; does nothing unless the whole picture shows.</summary>
    public void PlayAgain()
    {
        if (!SolvedShown || !built) return;
        SolvedShown = false;
        if (emptyLocation >= 0 && emptyLocation < pieces.Count && Component.Alive(pieces[emptyLocation])) pieces[emptyLocation].SceneObject.SetActive(false);
        Shuffle();
    }

    private void ShowWholePicture()
    {
        SolvedShown = true;
        FinishGlides();
        if (emptyLocation >= 0 && emptyLocation < pieces.Count && Component.Alive(pieces[emptyLocation])) pieces[emptyLocation].SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        // Deactivation ends the pending wait; without this the board would never be shuffled again.
        shuffling = false;
        pendingShuffle = null;
    }

    private void CreateGamePieces(float gapThickness)
    {
        var parent = gameTransform ?? Transform;
        float g = gapThickness;
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++)
            {
                piecePrefab = Engine.Resources.Load<Transform>(TILE_TEMPLATE_FOLDER + ARKey);
                if (piecePrefab is null)
                {
                    ShowMissingPicture();
                    return;
                }
                var tile = Engine.Instantiate(piecePrefab.SceneObject, parent).Transform;
                pieces.Add(tile);
                tile.LocalPosition = TileGeometry.LocalPosition(r, c, size);
                tile.LocalScale = TileGeometry.LocalScale(size, g);
                tile.SceneObject.Name = (r * size + c).ToString(CultureInfo.InvariantCulture);
                // The gap's tile gets its share too: a completed picture shows it.
                CropPicture(tile, r, c, g);
                if (r == size - 1 && c == size - 1)
                {
                    emptyLocation = size * size - 1;
                    tile.SceneObject.SetActive(false);
                }
            }
        }
        built = true;
        if (missingPictureNotice is not null) missingPictureNotice.SetActive(false);
    }

    private void CropPicture(Transform tile, int r, int c, float g)
    {
        var renderer = tile.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Mesh is not { Vertices.Length: 4 } mesh)
        {
            // Not the four-vertex quad the crop is defined on: leave the template's look rather than break it.
            if (r == 0 && c == 0) Engine.Log.Warning($"Puzzle {Quoted(ARKey)}: the tile template has no four-vertex quad mesh; tiles show the whole picture.");
            return;
        }
        renderer.Mesh = TileMesh.CopyWithUv(mesh, TileGeometry.TextureCoordinates(r, c, size, g));
    }

    private void ShowMissingPicture()
    {
        Engine.Log.Error($"Puzzle {Quoted(ARKey)}: no tile template at {Quoted(TILE_TEMPLATE_FOLDER + ARKey)}; showing the missing-picture notice.");
        ClearBoard();
        if (missingPictureNotice is not null) missingPictureNotice.SetActive(true);
    }

    private void ChangeSprite()
    {
        var image = puzzleImage?.GetComponent<Image>();
        if (image is null) return;
        var sprite = Engine.Resources.Load<Sprite>(GUIDE_SPRITE_FOLDER + ARKey);
        if (sprite is null) Engine.Log.Warning($"Puzzle {Quoted(ARKey)}: no guide picture at {Quoted(GUIDE_SPRITE_FOLDER + ARKey)}.");
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // An image without a sprite would draw as a plain white square; without a picture it shows nothing.
        image.Enabled = sprite is not null;
    }

    private void HandleTap(Vector2 screenPosition)
    {
        int index = TileUnder(screenPosition);
        if (index < 0) return;
        int gap = emptyLocation;
        if (!TrySlide(index)) return;
        lastSlideByChild = true;
        ChildSlid?.Invoke(index, gap);
        // The tile now in the old gap's slot came from slot index: it glides over from there.
        if (slideSeconds > 0f) StartGlide(pieces[gap], TileGeometry.LocalPosition(index / size, index % size, size));
    }

    private int TileUnder(Vector2 screenPosition)
    {
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null) return -1;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        var hit = Engine.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        return hit is null ? -1 : pieces.IndexOf(hit.Transform);
    }

    private void StartGlide(Transform tile, Vector3 from)
    {
        var to = tile.LocalPosition;
        glides.RemoveAll(g => g.Tile == tile);
        tile.LocalPosition = from;
        glides.Add(new TileGlide(tile, from, to));
    }

    private void Glide(float dt)
    {
        for (int k = glides.Count - 1; k >= 0; k--)
        {
            var glide = glides[k];
            if (!Component.Alive(glide.Tile))
            {
                glides.RemoveAt(k);
                continue;
            }
            glide.Elapsed += dt;
            float t = slideSeconds <= 0f ? 1f : Math.Clamp(glide.Elapsed / slideSeconds, 0f, 1f);
            // Eases out, like a tile pushed across a tray.
            float eased = 1f - (1f - t) * (1f - t);
            glide.Tile.LocalPosition = Vector3.Lerp(glide.From, glide.To, eased);
            if (t >= 1f) glides.RemoveAt(k);
        }
    }

    private void FinishGlides()
    {
        foreach (var glide in glides)
        {
            if (Component.Alive(glide.Tile)) glide.Tile.LocalPosition = glide.To;
        }
        glides.Clear();
    }

    // The four neighbours in a fixed order: gap above, below, to the left, to the right.
    private bool TrySlide(int i) =>
        SwapIfValid(i, -size, size) || SwapIfValid(i, size, size) || SwapIfValid(i, -1, 0) || SwapIfValid(i, 1, size - 1);

    private bool SwapIfValid(int i, int offset, int colCheck)
    {
        // Column 0 cannot slide left and the last column cannot slide right: slot i ± 1 lies in another row there.
        if (i % size == colCheck) return false;
        if (i + offset != emptyLocation) return false;
        int gap = emptyLocation;
        (pieces[i], pieces[gap]) = (pieces[gap], pieces[i]);
        // Each tile stands on its slot's spot (a tile still gliding lands there too).
        glides.RemoveAll(g => g.Tile == pieces[i] || g.Tile == pieces[gap]);
        pieces[i].LocalPosition = TileGeometry.LocalPosition(i / size, i % size, size);
        pieces[gap].LocalPosition = TileGeometry.LocalPosition(gap / size, gap % size, size);
        emptyLocation = i;
        TileSlid?.Invoke(i, gap);
        return true;
    }

    private bool CheckCompletion()
    {
        for (int k = 0; k < pieces.Count; k++)
        {
            if (pieces[k].SceneObject.Name != k.ToString(CultureInfo.InvariantCulture)) return false;
        }
        return true;
    }

    private IEnumerator<Wait?> WaitShuffle(float duration)
    {
        yield return Wait.Seconds(duration);
        Shuffle();
        shuffling = false;
        pendingShuffle = null;
    }

    private void Shuffle()
    {
        lastSlideByChild = false;
        FinishGlides();
        int count = 0;
        int last = 0;
        int slots = size * size;
        while (count < size * size * size)
        {
            int rnd = Engine.Random.Range(0, slots);
            // Skip the slot of the tile that has just slid so the next attempt does not slide it straight back.
            while (rnd == last) rnd = Engine.Random.Range(0, slots);
            last = emptyLocation;
            if (TrySlide(rnd)) count++;
        }
    }

    // A second key replaces the board: the old tiles go and a pending shuffle of the old board is dropped.
    private void ClearBoard()
    {
        if (pendingShuffle is not null) StopRoutine(pendingShuffle);
        pendingShuffle = null;
        shuffling = false;
        foreach (var tile in pieces)
        {
            if (!Component.Alive(tile)) continue;
            // Hidden at once so the old tiles neither show nor catch taps for the rest of this frame.
            tile.SceneObject.SetActive(false);
            Engine.Destroy(tile.SceneObject);
        }
        pieces = new List<Transform>();
        glides.Clear();
        built = false;
        SolvedShown = false;
        lastSlideByChild = false;
    }

    private sealed class TileGlide(Transform tile, Vector3 from, Vector3 to)
    {
        public Transform Tile { get; } = tile;
        public Vector3 From { get; } = from;
        public Vector3 To { get; } = to;
        public float Elapsed { get; set; }
    }

    // Keys come from outside: the one helper keeps a hostile key from forging extra log lines.
    private static string Quoted(string? text) => Mobrel.Engine.Logging.LogText.Quoted(text ?? "");
}
