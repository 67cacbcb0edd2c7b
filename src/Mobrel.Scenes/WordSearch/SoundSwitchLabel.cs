using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Shows on the pause panel's sound button whether the sound is on or off, in the child's language.</summary>
public sealed class SoundSwitchLabel : Behaviour
{
    /// <summary>String key of the label while the sound is on.</summary>
    public const string On = "ws.soundOn";

    /// <summary>String key of the label while the sound is off.</summary>
    public const string Off = "ws.soundOff";

    public Text? label;

    protected override void LateUpdate()
    {
        // The table hands back the same string each time: nothing is built per frame.
        if (label is not null) label.Content = Engine.Strings.Get(PauseMenu.AudioMuted ? Off : On);
    }
}
