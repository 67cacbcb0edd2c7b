/*
 * Checks the generated word lists as the word grid reads them. The file words/levels.txt names the
 * levels, and each level must have an English, a French and a Spanish list. Levels feeds all of
 * these paths to the theory on word format, while the other tests compare the set of files and the
 * share of translated words.
 */
using System.Text;
using Mobrel.ContentKit.Tests.Support;

namespace Mobrel.ContentKit.Tests.Resources;

public sealed class WordListTests
{
    private static string Text(string path) => Encoding.UTF8.GetString(SharedContent.File(path));

    /// <summary>
    /// Gives three cases per level, so five levels make fifteen. The language prefix becomes part
    /// of the path: "fr/" plus a level is read from words/fr/.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in Text("words/levels.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            data.Add(level);
            // French and Spanish have every level too, in their own folder.
            data.Add("fr/" + level);
            data.Add("es/" + level);
        }
        return data;
    }

    [Fact]
    public void Levels_file_lists_at_least_five_levels_each_with_its_list()
    {
        var text = Text("words/levels.txt");
        Assert.EndsWith("\n", text);
        // Drops only the empty piece after the last line feed. A blank line elsewhere stays in and
        // fails the comparison with the file names.
        var levels = text.Split('\n')[..^1];
        Assert.True(levels.Length >= 5);
        Assert.Equal(levels.Length, levels.Distinct().Count());
        // Serves every language, not just English: it lists the files directly in a folder without
        // their ".txt". The slash test keeps subfolders out, so for "words/" the French and
        // Spanish lists are not counted.
        string[] English(string folder) => SharedContent.Value.Files.Keys
            .Where(k => k.StartsWith(folder, StringComparison.Ordinal) && k != "words/levels.txt" && !k[folder.Length..].Contains('/'))
            .Select(k => k[folder.Length..^".txt".Length]).Order().ToArray();
        Assert.Equal(levels.Order(), English("words/"));
        Assert.Equal(levels.Order(), English("words/fr/"));
        Assert.Equal(levels.Order(), English("words/es/"));
        // No Arabic lists: Arabic plays the English words.
        Assert.Empty(English("words/ar/"));
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("es")]
    public void A_translated_list_is_not_the_English_one(string language)
    {
        foreach (var level in Text("words/levels.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var english = Text($"words/{level}.txt").Split('\n');
            var translated = Text($"words/{language}/{level}.txt").Split('\n');
            // Except ignores the empty last piece, since the English list has one too. A list of
            // 12 words splits into 13 pieces, and 13 / 2 gives 6, so at least six words must be
            // missing from the English list.
            Assert.True(translated.Except(english).Count() >= translated.Length / 2, $"{language} {level} is mostly new words");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Word_list_is_capital_words_of_three_to_seven_letters_one_per_line_ending_in_line_feeds(string level)
    {
        var text = Text($"words/{level}.txt");
        Assert.DoesNotContain('\r', text);
        Assert.EndsWith("\n", text);
        // Read as the grid does: split at every line feed; the piece after the last one is empty and never drawn.
        var pieces = text.Split('\n');
        Assert.Equal("", pieces[^1]);
        var words = pieces[..^1];
        Assert.All(words, w =>
        {
            Assert.InRange(w.Length, 3, 7);
            // Accented capitals lie outside A to Z, so French and Spanish words have to be spelt
            // without accents.
            Assert.All(w, c => Assert.InRange(c, 'A', 'Z'));
        });
        Assert.True(words.Distinct().Count() >= 10, "more words than a level draws");
        Assert.Equal(words.Length, words.Distinct().Count());
    }
}
