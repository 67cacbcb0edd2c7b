using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Shows on the pause panel's sound button whether the sound is on or off.</summary>
public sealed class SoundSwitchLabel : Behaviour
{
    public const string On = "Sound: On";
    public const string Off = "Sound: Off";

    public Text? label;

    protected override void LateUpdate()
    {
        if (label is not null) label.Content = PauseMenu.AudioMuted ? Off : On;
    }
}
