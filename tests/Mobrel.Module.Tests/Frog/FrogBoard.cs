using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Games.Frog;

namespace Mobrel.Module.Tests.Frog;

/// <summary>
/// A frog board as a scene holds one: a board object with rows Row0 … at 0.15 m steps along +Z, and the frog (its
/// animator and controller) standing on row 0 as the board's child; placement is a switch the test flips.
/// </summary>
public sealed class FrogBoard
{
    public const float RowSpacing = 0.15f;

    public sealed class Placement : IBoardPlacement
    {
        public bool hasPlacedObject { get; set; }
    }

    public FrogBoard(SceneContext ctx, int rowCount, Vector3? boardAt = null)
    {
        Board = ctx.Create("frogboard");
        Board.Transform.Position = boardAt ?? new Vector3(1, 0, 2);
        Rows = Enumerable.Range(0, rowCount).Select(i =>
        {
            var row = ctx.Create("Row" + i, Board.Transform);
            row.Transform.LocalPosition = new Vector3(0, 0, RowSpacing * i);
            return row.Transform;
        }).ToArray();
        var frog = ctx.Create("frog", Board.Transform);
        frog.Tag = "Player";
        Animator = frog.AddComponent<Animator>();
        Animator.Controller = FrogAnimator.Controller();
        Frog = frog.AddComponent<FrogController>();
        Frog.rows = Rows;
        Frog.ARtaptoplaceScript = Placed;
    }

    public SceneObject Board { get; }
    public Transform[] Rows { get; }
    public Animator Animator { get; }
    public FrogController Frog { get; }
    public Placement Placed { get; } = new();

    /// <summary>Where the frog's object stands, in the board's space.</summary>
    public Vector3 FrogOnBoard => Board.Transform.InverseTransformPoint(Frog.Transform.Position);

    public static Vector3 RowOnBoard(int row) => new(0, 0, RowSpacing * row);
}
