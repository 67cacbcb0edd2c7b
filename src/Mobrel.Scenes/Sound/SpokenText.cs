using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// Speaks a label's text when it first shows, for a child who cannot read yet: each time the label comes into view
/// or is given another text (its string key changes), the sound board says it once. The label must show its text
/// through a <see cref="LocalizedText"/>.
/// </summary>
public sealed class SpokenText : Behaviour
{
    public LocalizedText? text;

    private string spokenKey = "";
    private bool wasShown;

    /// <summary>Makes <paramref name="label"/> spoken; returns the component.</summary>
    public static SpokenText On(Text label)
    {
        var spoken = label.SceneObject.GetComponent<SpokenText>() ?? label.SceneObject.AddComponent<SpokenText>();
        spoken.text = label.SceneObject.GetComponent<LocalizedText>();
        return spoken;
    }

    protected override void Start()
    {
        if (text is not null && text.Key.Length > 0) SoundBoard.Of(Engine)?.Preload(text.Key);
    }

    protected override void OnDisable() => wasShown = false;

    protected override void LateUpdate()
    {
        if (text is not { IsDestroyed: false }) return;
        var label = text.SceneObject.GetComponent<Text>();
        bool shown = label is { Enabled: true } && label.Content.Length > 0 && SceneObject.ActiveInHierarchy;
        string key = text.Key;
        if (shown && key.Length > 0 && (!wasShown || key != spokenKey))
        {
            spokenKey = key;
            SoundBoard.Of(Engine)?.Say(key);
        }
        wasShown = shown;
    }
}
