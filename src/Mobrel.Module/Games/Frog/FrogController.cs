using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;

namespace Mobrel.Module.Games.Frog;

/// <summary>
/// The frog of the frog jump game: it stands on one of the board's rows, hops one row on for every right answer
/// and plays a fall for every wrong one. A hop plays in place; when its animation's time has passed the frog is
/// set onto the next row and its animator sent to "Empty". Nothing moves it before the board has been placed.
/// </summary>
/// <remarks>
/// Where the frog is to stand is kept in the space of its parent (the board), not in world space: the board is
/// placed, dragged and turned after the frog's target was set, and a world-space target would pull the frog off
/// the board each time. Before the first hop the target is row 0, so placing the board leaves the frog on its
/// first lily pad.
/// </remarks>
public sealed class FrogController : Behaviour
{
    public const string CompletionMessage = "Congratulations! You completed the game.";
    public const string UpdateCalledMessage = "update called ";

    /// <summary>The engine's equality tolerance for vectors, as a squared distance.</summary>
    public const float PositionTolerance = 9.9999994e-11f;

    /// <summary>The rows of the board in hopping order, row 0 first; the last is the frog's goal.</summary>
    public Transform[] rows = [];

    /// <summary>The row the frog has hopped to. Only grows.</summary>
    public int currentRow;

    /// <summary>The frog's animator, taken from its own object when it starts.</summary>
    public Animator? animator;

    /// <summary>Says whether the board has been placed. Set in the scene.</summary>
    public IBoardPlacement? ARtaptoplaceScript;

    private Transform? targetSpace;
    private Vector3 targetLocal;

    /// <summary>Where the frog's object is to stand, in world space (it moves with the board).</summary>
    public Vector3 targetPosition => Alive(targetSpace) ? targetSpace.TransformPoint(targetLocal) : targetLocal;

    /// <summary>The frog stands on (or is hopping to) its last row: no hop is left.</summary>
    public bool OnLastRow => rows.Length > 0 && currentRow >= rows.Length - 1;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        targetSpace = Transform.Parent;
        targetLocal = Transform.LocalPosition;
        if (rows.Length > 0 && Alive(rows[0])) SetTarget(rows[0]);
    }

    /// <summary>Asks for a hop of one row: "left", "right", or forward for any other text.</summary>
    public void JumpToNextRow(string jumpDirection)
    {
        if (currentRow < rows.Length - 1)
        {
            currentRow++;
            animator?.SetTrigger(jumpDirection switch
            {
                "left" => "jumpleft",
                "right" => "jumpright",
                _ => "jumpforward",
            });
            StartRoutine(Hop());
        }
        else
        {
            Engine.Log.Info(CompletionMessage);
        }
    }

    /// <summary>Plays the fall; the frog keeps its row and its place.</summary>
    public void Fall() => animator?.SetTrigger("Fall");

    /// <summary>Kept as an entry for the scene's controls; a game goes one way only, so it does nothing.</summary>
    public void ResetGame()
    {
    }

    /// <summary>Puts the frog back on its first row for a new game (the quiz's "Play again").</summary>
    public void BackToStart()
    {
        currentRow = 0;
        if (rows.Length > 0 && Alive(rows[0])) SetTarget(rows[0]);
        animator?.SetTrigger("Empty");
    }

    protected override void Update()
    {
        if (ARtaptoplaceScript is not { hasPlacedObject: true }) return;
        var target = targetPosition;
        if (Vector3.DistanceSquared(Transform.Position, target) < PositionTolerance) return;
        Engine.Log.Info(UpdateCalledMessage);
        Transform.Position = target;
    }

    // The length is read at once, while the animator is still in the state the trigger leaves.
    private IEnumerator<Wait?> Hop()
    {
        float seconds = animator is null ? 0f : animator.GetCurrentStateLength(0);
        yield return Wait.Seconds(seconds);
        if (currentRow >= 0 && currentRow < rows.Length && Alive(rows[currentRow])) SetTarget(rows[currentRow]);
        animator?.SetTrigger("Empty");
    }

    private void SetTarget(Transform row) =>
        targetLocal = Alive(targetSpace) ? targetSpace.InverseTransformPoint(row.Position) : row.Position;
}
