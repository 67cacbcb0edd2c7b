using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Keeps the <see cref="Text"/> on its object showing the string table's text for <see cref="Key"/> in the current
/// language, and follows live language switches while enabled.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The string table key.</summary>
    public string Key { get; set; } = "";

    /// <summary>Values for the text's {0}, {1} … placeholders; none for a plain text.</summary>
    public object?[]? Args { get; set; }

    /// <summary>Makes <paramref name="text"/> show <paramref name="key"/> in the current language from now on.</summary>
    public static LocalizedText Bind(Text text, string key)
    {
        var localized = text.SceneObject.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
        localized.Show(key);
        return localized;
    }

    /// <summary>Sets the key (and values) and shows the text at once.</summary>
    public void Show(string key, params object?[] args)
    {
        Key = key;
        Args = args.Length == 0 ? null : args;
        Refresh();
    }

    /// <summary>Writes the current language's text into the label.</summary>
    public void Refresh()
    {
        if (Key.Length == 0) return;
        var text = GetComponent<Text>();
        if (text is null) return;
        text.Content = Args is null ? Engine.Strings.Get(Key) : Engine.Strings.Format(Key, Args);
    }

    /// <summary>Follows language changes and shows the text in the current language.</summary>
    protected override void OnEnable()
    {
        Engine.Strings.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    /// <summary>Stops following language changes while hidden.</summary>
    protected override void OnDisable() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    /// <summary>Stops following language changes.</summary>
    protected override void OnDestroy() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(string _) => Refresh();
}
