using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// Steps the sound board once a frame (a voice line starts once its clip is read) and clicks for every press on a
/// control that can be pressed, in every scene.
/// </summary>
public sealed class SoundBoardDriver : Behaviour
{
    public SoundBoard? board;

    protected override void LateUpdate()
    {
        if (board is null) return;
        board.Step();
        if (!Engine.Input.GetMouseButtonDown(0)) return;
        // The event system has taken this frame's press: a press on a button that can be pressed clicks.
        var pressed = EventSystem.Current(Engine)?.GetPointer(0)?.PointerPress;
        if (pressed?.GetComponent<Button>() is { IsInteractableInHierarchy: true } && pressed.GetComponent<OwnClick>() is null) board.Play(SoundCue.Tap);
    }
}
