using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// "Frog Game": the room through the phone with the AR session framework, and the scene's own pond board placed
/// by tap (tap to place in frog mode: no download, no host message needed). The board root <see cref="BoardName"/>
/// is what gets placed, pinched and twisted; under it the content (the pond and the frog) is scaled so the board
/// has a comfortable size at the frog game's pinch scales, and centred on the spot the child taps.
/// </summary>
/// <remarks>The quiz and the frog's controller are added to this scene by the frog game itself, through <see cref="Build"/>'s parts.</remarks>
public static class FrogGameScene
{
    public const string BoardName = "Frog Board";
    public const string ContentName = "Board Content";

    /// <summary>The board root's starting scale: inside the frog game's pinch range [0.04, 0.1].</summary>
    public const float StartScale = 0.07f;

    /// <summary>How big the pond looks at <see cref="StartScale"/>, against the content's own size.</summary>
    public const float ShownSize = 0.8f;

    public static void Register(SceneCatalog catalog) => catalog.Register(Module.Bridge.SceneNames.FrogGame, ctx => Frog.QuizPanel.Build(ctx, Build(ctx)));

    public static FrogGameParts Build(SceneContext ctx)
    {
        var session = SessionArScene.Build(ctx);
        var placement = SurfacePlacement.Build(ctx, session, "frogboard.tapToPlace");

        var board = ctx.Create(BoardName);
        board.Transform.LocalScale = new Vector3(StartScale, StartScale, StartScale);
        var content = ctx.Create(ContentName, board.Transform);
        float inner = ShownSize / StartScale;
        content.Transform.LocalScale = new Vector3(inner, inner, inner);
        // The rows run along +Z from the first pad: centre the pond on the tapped spot.
        float length = (FrogBoardResources.RowCount - 1) * FrogBoardResources.RowSpacing;
        content.Transform.LocalPosition = new Vector3(0, 0, -length / 2 * inner);
        var pond = ctx.Engine.Instantiate(FrogBoardResources.Board(ctx.Engine), content.Transform);
        var rows = new Transform[FrogBoardResources.RowCount];
        for (int i = 0; i < rows.Length; i++) rows[i] = pond.Transform.Find(FrogBoardResources.RowName(i))!;
        SceneObject? frog = null;
        if (FrogBoardResources.Frog(ctx.Engine) is { } frogTemplate)
        {
            frog = ctx.Engine.Instantiate(frogTemplate, content.Transform);
            frog.Transform.Position = rows[0].Position;
        }
        board.AddComponent<ARObjectInteractions>().frogBoardLimits = true;
        // Hidden until a surface is found under the screen centre; the tap to place shows it there.
        board.SetActive(false);

        placement.TapToPlace.objectToPlace = board;
        placement.TapToPlace.placesSceneModel = true;
        return new FrogGameParts(session, placement, board, pond, frog, rows);
    }
}

/// <summary>
/// The frog game's placed board and what stands on it: <see cref="Board"/> is the object tap to place moves (its
/// <see cref="ARTapToPlace.hasPlacedObject"/> says when it stands), <see cref="Rows"/> the rows in hopping order
/// (row 0 first) and <see cref="Frog"/> the frog on row 0 (null when the content has no frog).
/// </summary>
public sealed record FrogGameParts(SessionArParts Session, SurfacePlacementParts Placement, SceneObject Board, SceneObject Pond, SceneObject? Frog, Transform[] Rows)
{
    public ARTapToPlace TapToPlace => Placement.TapToPlace;
}
