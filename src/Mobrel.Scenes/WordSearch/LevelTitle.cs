using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Shows the level title in the child's language. The game writes the level's name (its word list's name) into
/// the title when the level starts; this turns it into the name's translation ("ws.level." + name) where the
/// string tables have one, after the game's step of the frame, and again when the language changes.
/// </summary>
public sealed class LevelTitle : Behaviour
{
    public Text? label;

    /// <summary>The level name the game wrote last.</summary>
    public string? LevelName { get; private set; }

    private string? shown;

    protected override void OnEnable() => Engine.Strings.LanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    protected override void LateUpdate()
    {
        if (label is null || ReferenceEquals(label.Content, shown)) return;
        // Anything but what this wrote last is a new name from the game.
        LevelName = label.Content;
        Show();
    }

    private void OnLanguageChanged(string _)
    {
        if (LevelName is not null) Show();
    }

    private void Show()
    {
        if (label is null || LevelName is null) return;
        var key = "ws.level." + LevelName;
        shown = Engine.Strings.Has(key) ? Engine.Strings.Get(key) : LevelName;
        label.Content = shown;
    }
}
