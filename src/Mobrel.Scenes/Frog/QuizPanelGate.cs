using Mobrel.Engine.Core;
using Mobrel.Module.Games.Frog;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// Keeps the quiz panel away until the pond is on the floor: first the child places the board with a tap, then
/// the questions come, so no tap meant for the floor lands on an answer.
/// </summary>
public sealed class QuizPanelGate : Behaviour
{
    public IBoardPlacement? placement;
    public SceneObject? panel;

    protected override void Update()
    {
        if (!SceneObject.Alive(panel)) return;
        bool placed = placement is { hasPlacedObject: true };
        if (panel.ActiveSelf != placed) panel.SetActive(placed);
    }
}
