/*
 * Drives a frog controller on a headless host and checks its row, position, animator state and log
 * messages after a chosen stretch of simulated time. Each test calls Open first, which builds a
 * fresh board and runs one frame, then hops or falls and steps the host until the effect is due. A
 * hop takes effect in two stages: the row count advances in the call itself, and the frog's object
 * moves once the one-second jump state has passed. Positions are mostly compared in the board's
 * own space, so they hold wherever the board stands.
 */
using System.Numerics;
using Mobrel.Module.Games.Frog;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Frog;

/// <summary>The frog on a placed board: hops row by row after each hop's animation time, falls in place, and never leaves the board.</summary>
public sealed class FrogControllerTests
{
    private readonly HeadlessHost host = new();
    private FrogBoard board = null!;

    /// <summary>
    /// The board exists only once the scene callback has run, so the placement switch is set after
    /// it and before the step, which lets that frame already see the wanted placement.
    /// </summary>
    private void Open(int rows, bool placed = true)
    {
        host.Open("Frog board", ctx => board = new FrogBoard(ctx, rows));
        board.Placed.hasPlacedObject = placed;
        host.Step();
    }

    private FrogController Frog => board.Frog;

    /// <summary>
    /// Matches whole messages, so a longer line that merely contains the text is not counted.
    /// </summary>
    private int Count(string line) => host.LogSink.Messages.Count(l => l == line);

    // A hop's wait is the state's length (1 s here); a few frames more let the frog land.
    private void Land() => host.StepSeconds(1.1f);

    /// <summary>
    /// Going through the board's transform and back costs some float precision, hence a tolerance
    /// instead of equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The frog starts on row 0, so 5 rows leave rows 1 to 4 to reach.
    /// </summary>
    [Fact]
    public void Five_rows_take_four_hops_and_then_only_the_completion_message()
    {
        Open(rows: 5);
        for (int i = 1; i <= 4; i++)
        {
            Frog.JumpToNextRow("forward");
            Land();
            Assert.Equal(i, Frog.currentRow);
            Near(FrogBoard.RowOnBoard(i), board.FrogOnBoard);
        }
        Assert.True(Frog.OnLastRow);
        // The last landing started the one-second Empty state about 0.1 s ago; 1.5 s more lets it
        // run out and return to Idle, so a refused hop can be told from one that plays.
        host.StepSeconds(1.5f);
        Assert.Equal("Idle", board.Animator.CurrentStateName);

        Frog.JumpToNextRow("forward");
        // Read before any frame runs, while a trigger set by the call would still be pending.
        Assert.False(board.Animator.IsTriggerSet("jumpforward"));
        Land();
        Assert.Equal(4, Frog.currentRow);
        Near(FrogBoard.RowOnBoard(4), board.FrogOnBoard);
        Assert.Equal(1, Count(FrogController.CompletionMessage));
        Assert.Equal("Idle", board.Animator.CurrentStateName);
    }

    [Fact]
    public void A_fall_on_row_two_plays_the_fall_and_keeps_the_row_and_the_place()
    {
        Open(rows: 6);
        Frog.JumpToNextRow("forward");
        Land();
        Frog.JumpToNextRow("forward");
        Land();
        var before = Frog.Transform.Position;

        // Compared exactly further down: a fall must not write the position at all, not even a
        // nearly equal one.
        Frog.Fall();
        host.Step();
        Assert.Equal("Fall", board.Animator.CurrentStateName);
        host.StepSeconds(2f);

        Assert.Equal(2, Frog.currentRow);
        Assert.Equal(before, Frog.Transform.Position);
        Near(FrogBoard.RowOnBoard(2), board.FrogOnBoard);
    }

    /// <summary>
    /// The match is case-sensitive: "Left" is not "left" and falls to the forward jump, as does an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("left", "JumpLeft")]
    [InlineData("right", "JumpRight")]
    [InlineData("forward", "JumpForward")]
    [InlineData("Left", "JumpForward")]
    [InlineData("RIGHT", "JumpForward")]
    [InlineData("", "JumpForward")]
    [InlineData("sideways", "JumpForward")]
    public void The_direction_picks_the_jump_exactly_and_anything_else_hops_forward(string direction, string state)
    {
        Open(rows: 3);
        Frog.JumpToNextRow(direction);
        host.Step();
        Assert.Equal(state, board.Animator.CurrentStateName);
        // Only one frame has run, so the row has advanced although the frog has not landed yet.
        Assert.Equal(1, Frog.currentRow);
    }

    /// <summary>
    /// The state lasts 1 s: at 0.9 s the frog must still stand at its start, and at 1.1 s it has
    /// landed and the Empty state has taken over from the jump.
    /// </summary>
    [Fact]
    public void A_hop_lands_only_when_the_animation_time_has_passed()
    {
        Open(rows: 3);
        var start = Frog.Transform.Position;
        Frog.JumpToNextRow("forward");
        host.StepSeconds(0.9f);
        Assert.Equal(start, Frog.Transform.Position);
        host.StepSeconds(0.2f);
        Near(FrogBoard.RowOnBoard(1), board.FrogOnBoard);
        Assert.Equal("Empty", board.Animator.CurrentStateName);
    }

    /// <summary>
    /// Without placement the hop still counts its row and sets its target, but the object stays put
    /// and no update message appears until the switch flips.
    /// </summary>
    [Fact]
    public void Hops_before_the_board_is_placed_move_the_frog_only_in_the_first_frame_after_placement()
    {
        Open(rows: 4, placed: false);
        var start = Frog.Transform.Position;
        Frog.JumpToNextRow("forward");
        Land();
        Assert.Equal(1, Frog.currentRow);
        Near(board.Board.Transform.TransformPoint(FrogBoard.RowOnBoard(1)), Frog.targetPosition);
        Assert.Equal(start, Frog.Transform.Position);
        Assert.Equal(0, Count(FrogController.UpdateCalledMessage));

        board.Placed.hasPlacedObject = true;
        host.Step();
        Near(FrogBoard.RowOnBoard(1), board.FrogOnBoard);
        Assert.Equal(1, Count(FrogController.UpdateCalledMessage));
        // Ten further frames add no message: a target is applied once, not in each frame.
        host.Step(10);
        Assert.Equal(1, Count(FrogController.UpdateCalledMessage));
    }

    /// <summary>
    /// The second hop comes 3 frames after the first, whose wait is still running. It builds on the
    /// row already advanced, 1 + 1 = 2, and the 1.5 s cover both waits.
    /// </summary>
    [Fact]
    public void Two_hops_in_quick_succession_advance_two_rows_and_end_on_the_later_row()
    {
        Open(rows: 5);
        Frog.JumpToNextRow("forward");
        host.Step(3);
        Frog.JumpToNextRow("forward");
        Assert.Equal(2, Frog.currentRow);
        host.StepSeconds(1.5f);
        Near(FrogBoard.RowOnBoard(2), board.FrogOnBoard);
    }

    [Fact]
    public void Placing_the_board_leaves_the_frog_on_row_zero_rather_than_at_the_world_origin()
    {
        Open(rows: 4, placed: false);
        // The frog was put a little off its lily pad in the scene; the game starts it on row 0.
        Frog.Transform.LocalPosition = new Vector3(0.05f, 0, 0);
        // Moved before placement, so a target kept from the board's old place would miss row 0
        // here.
        board.Board.Transform.Position = new Vector3(-2, 0.5f, 3);
        board.Placed.hasPlacedObject = true;
        host.Step(3);
        Near(board.Board.Transform.TransformPoint(FrogBoard.RowOnBoard(0)), Frog.Transform.Position);
        // Row 0 now lies at (-2, 0.5, 3), whose squared length is 13.25, far from the world
        // origin.
        Assert.True(Frog.Transform.Position.LengthSquared() > 1f);
    }

    [Fact]
    public void Moving_or_turning_the_placed_board_carries_the_frog_along_without_pulling_it_back()
    {
        Open(rows: 4);
        Frog.JumpToNextRow("forward");
        Land();
        int snaps = Count(FrogController.UpdateCalledMessage);

        // Dragged and turned, as the child's gestures do with the placed board.
        board.Board.Transform.Position += new Vector3(0.4f, 0, -0.3f);
        board.Board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        host.Step(5);

        Near(FrogBoard.RowOnBoard(1), board.FrogOnBoard);
        // An unchanged count shows that the frog moved as the board's child and was not set back
        // on its row by the controller.
        Assert.Equal(snaps, Count(FrogController.UpdateCalledMessage));

        // This hop must aim at where row 2 lies after the move and turn, not where it lay when the
        // board opened.
        Frog.JumpToNextRow("forward");
        Land();
        Near(FrogBoard.RowOnBoard(2), board.FrogOnBoard);
    }

    /// <summary>
    /// With zero rows there is no next row from the start, so both hops take the completion path
    /// whatever their direction: two messages, row 0, no animation.
    /// </summary>
    [Fact]
    public void With_no_rows_every_hop_only_logs_the_completion_message()
    {
        Open(rows: 0);
        var start = Frog.Transform.Position;
        Frog.JumpToNextRow("forward");
        Frog.JumpToNextRow("left");
        Land();
        Assert.Equal(2, Count(FrogController.CompletionMessage));
        Assert.Equal(0, Frog.currentRow);
        Assert.Equal(start, Frog.Transform.Position);
        Assert.Equal("Idle", board.Animator.CurrentStateName);
    }
}
