using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// Speaks a label whose text is set by code rather than bound to a key: when its text becomes the text of one of
/// <see cref="keys"/> in the language shown, that key is said. A text that is none of them (from outside) is not.
/// </summary>
public sealed class SpokenByText : Behaviour
{
    public Text? label;
    public string[] keys = [];

    private string said = "";

    protected override void LateUpdate()
    {
        if (label is null || label.Content == said) return;
        said = label.Content;
        foreach (var key in keys)
        {
            if (Engine.Strings.Get(key) != said) continue;
            SoundBoard.Of(Engine)?.Say(key);
            return;
        }
    }
}
