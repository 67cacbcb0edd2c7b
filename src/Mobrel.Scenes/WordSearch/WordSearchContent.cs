using Mobrel.Engine.Audio;
using Mobrel.Engine.Content;
using Mobrel.Engine.Logging;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// What the word-search screens are made of: the word lists in level order (each named after its level), the click
/// sound and the background music. Read from the content folder, with built-in lists and tones standing in for
/// anything missing or unreadable, so the game always runs.
/// </summary>
public sealed class WordSearchContent
{
    /// <summary>The content folder's file of level names, one per line, in play order.</summary>


    /// <summary>The languages whose word lists the content folder may hold, in words/&lt;language&gt;/.</summary>
    public static readonly string[] TranslatedLanguages = ["fr", "es"];

    public WordSearchContent(IReadOnlyList<TextResource> levels, AudioClip click, AudioClip music,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, TextResource>>? translations = null)
    {
        if (levels.Count == 0) throw new ArgumentException("The word search needs at least one level.", nameof(levels));
        Levels = levels;
        Click = click;
        Music = music;
        Translations = translations ?? new Dictionary<string, IReadOnlyDictionary<string, TextResource>>();
    }

    /// <summary>The word lists in level order (English).</summary>
    public IReadOnlyList<TextResource> Levels { get; }

    /// <summary>Per language, the lists of the levels that have one in it, by level name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, TextResource>> Translations { get; }

    /// <summary>
    /// The levels in order with their words in <paramref name="language"/>: each level keeps its name (the file
    /// name) and takes the language's list where there is one, the English list otherwise (Arabic has none).
    /// </summary>
    public IReadOnlyList<TextResource> LevelsFor(string language)
    {
        if (!Translations.TryGetValue(language, out var lists) || lists.Count == 0) return Levels;
        var result = new TextResource[Levels.Count];
        for (int k = 0; k < Levels.Count; k++) result[k] = lists.TryGetValue(Levels[k].Name, out var t) ? t : Levels[k];
        return result;
    }

    public AudioClip Click { get; }

    public AudioClip Music { get; }

    /// <summary>The built-in lists and synthesised sounds.</summary>
    public static WordSearchContent BuiltIn() => new(WordSearchBuiltInLists.All(), FallbackClick(), FallbackMusic(), WordSearchBuiltInLists.Translated());

    /// <summary>
    /// Reads the levels and sounds of <paramref name="contentFolder"/>. Every problem (no folder, a missing list, a
    /// level name that is not a plain name, a sound that is not 16-bit PCM) is logged as a warning and the built-in
    /// stand-in is used instead.
    /// </summary>
    public static WordSearchContent Load(string? contentFolder, Log log)
    {
        var levels = LoadLevels(contentFolder, log);
        var click = LoadSound(contentFolder, ContentLayout.ClickSound, log) ?? FallbackClick();
        var music = LoadSound(contentFolder, ContentLayout.MusicSound, log) ?? FallbackMusic();
        return new WordSearchContent(levels, click, music, LoadTranslations(contentFolder, levels));
    }

    // A level without a list in a language plays its English one there, so a missing file is no warning.
    private static Dictionary<string, IReadOnlyDictionary<string, TextResource>> LoadTranslations(string? folder, IReadOnlyList<TextResource> levels)
    {
        var result = new Dictionary<string, IReadOnlyDictionary<string, TextResource>>();
        if (folder is null) return result;
        foreach (var language in TranslatedLanguages)
        {
            var lists = new Dictionary<string, TextResource>();
            foreach (var level in levels)
            {
                var path = ContentLayout.Local(folder, ContentLayout.WordList(level.Name, language));
                try
                {
                    if (File.Exists(path)) lists[level.Name] = new TextResource(level.Name, File.ReadAllText(path));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Unreadable: the English list stands in.
                }
            }
            result[language] = lists;
        }
        return result;
    }

    private static IReadOnlyList<TextResource> LoadLevels(string? folder, Log log)
    {
        if (folder is null)
        {
            log.Warning("Word search: no content folder; the built-in word lists are used.");
            return WordSearchBuiltInLists.All();
        }
        var levelsPath = ContentLayout.Local(folder, ContentLayout.LevelsFile);
        string[] names;
        try
        {
            names = File.ReadAllText(levelsPath).Split('\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Word search: the level list '{levelsPath}' could not be read ({ex.Message}); the built-in word lists are used.");
            return WordSearchBuiltInLists.All();
        }

        var levels = new List<TextResource>();
        foreach (var raw in names)
        {
            var name = raw.Trim();
            if (name.Length == 0) continue;
            if (!IsPlainName(name))
            {
                log.Warning($"Word search: the level name '{name}' is not a plain name and is skipped.");
                continue;
            }
            var listPath = ContentLayout.Local(folder, ContentLayout.WordList(name));
            try
            {
                // The list is used character for character: its line feeds separate the words.
                levels.Add(new TextResource(name, File.ReadAllText(listPath)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Word search: the word list of level '{name}' could not be read ({ex.Message}); the level is skipped.");
            }
        }
        if (levels.Count == 0)
        {
            log.Warning("Word search: the content folder holds no usable word list; the built-in word lists are used.");
            return WordSearchBuiltInLists.All();
        }
        return levels;
    }

    // Level names become file names: letters, digits, spaces, '-' and '_' only, so no name can reach outside the folder.
    private static bool IsPlainName(string name)
    {
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_')) return false;
        }
        return true;
    }

    private static AudioClip? LoadSound(string? folder, string file, Log log)
    {
        if (folder is null) return null;
        var path = ContentLayout.Local(folder, file);
        if (!File.Exists(path))
        {
            log.Warning($"Word search: the sound '{path}' is missing; a tone is used instead.");
            return null;
        }
        try
        {
            return WavReader.ReadFile(path);
        }
        catch (InvalidDataException ex)
        {
            log.Warning($"Word search: {ex.Message} A tone is used instead.");
            return null;
        }
    }

    private static AudioClip FallbackClick() => AudioClip.Tone("click", 1200f, 0.04f, volume: 0.35f);

    // A short cheerful arpeggio, looped by the game while a level runs.
    private static AudioClip FallbackMusic()
    {
        const int rate = 22050;
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f, 783.99f, 659.25f];
        const float noteSeconds = 0.3f;
        int perNote = (int)(rate * noteSeconds);
        var samples = new float[perNote * notes.Length];
        for (int n = 0; n < notes.Length; n++)
        {
            for (int i = 0; i < perNote; i++)
            {
                float envelope = MathF.Min(1f, i / 400f) * (1f - i / (float)perNote);
                samples[n * perNote + i] = 0.15f * envelope * MathF.Sin(2 * MathF.PI * notes[n] * i / rate);
            }
        }
        return new AudioClip("music", samples, rate);
    }
}
