using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// A modal card with a title, a body and a button that closes it. The scene builds its look; callers pass string
/// table keys, so the card follows the child's language.
/// </summary>
public sealed class MessageBox : Behaviour
{
    /// <summary>The card (with its backdrop); hidden until <see cref="Show"/>.</summary>
    public SceneObject? Root;

    public Text? Title;

    public Text? Body;

    /// <summary>Whether the card is up.</summary>
    public bool IsShowing => Root is not null && SceneObject.Alive(Root) && Root.ActiveSelf;

    /// <summary>Shows the card with the texts of two string table keys.</summary>
    public void Show(string titleKey, string bodyKey)
    {
        Write(Title, titleKey);
        Write(Body, bodyKey);
        if (Root is not null && SceneObject.Alive(Root)) Root.SetActive(true);
    }

    /// <summary>Closes the card (its button calls this).</summary>
    public void Close()
    {
        if (Root is not null && SceneObject.Alive(Root)) Root.SetActive(false);
    }

    private static void Write(Text? label, string key)
    {
        if (label is null || label.IsDestroyed) return;
        var localized = label.GetComponent<LocalizedText>();
        if (localized is not null) localized.Show(key);
        else label.Content = label.Engine.Strings.Get(key);
    }
}
