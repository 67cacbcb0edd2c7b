/*
 * Holds word lists as arrays and turns them into the text form a list file has, one word per line.
 * WordSearchContent.BuiltIn takes the English and the translated sets, while Load falls back to
 * the English set alone when the folder gives no usable level. The two sets are matched by level
 * name.
 */
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Word lists that ship inside the program, for when the content folder has none.</summary>
internal static class WordSearchBuiltInLists
{
    /// <summary>
    /// The order here is the level order; LevelStarter begins with the first entry when no known
    /// level was chosen.
    /// </summary>
    private static readonly (string Level, string[] Words)[] Lists =
    [
        ("ANIMALS", ["CAT", "DOG", "LION", "TIGER", "ZEBRA", "HORSE", "MOUSE", "PANDA", "KOALA", "CAMEL", "OTTER", "BEAR", "FROG"]),
        ("FRUITS", ["APPLE", "BANANA", "MANGO", "PEAR", "PLUM", "GRAPE", "LEMON", "CHERRY", "MELON", "KIWI", "PEACH", "LIME"]),
        ("COLOURS", ["RED", "BLUE", "GREEN", "YELLOW", "PINK", "BLACK", "WHITE", "ORANGE", "PURPLE", "BROWN", "GREY", "GOLD"]),
    ];

    /// <summary>
    /// Level names stay as in Lists, not translated, because LevelsFor looks a list up by that name
    /// and keeps the English words where it finds none.
    /// </summary>
    private static readonly Dictionary<string, (string Level, string[] Words)[]> TranslatedLists = new()
    {
        ["fr"] =
        [
            ("ANIMALS", ["CHAT", "CHIEN", "LION", "TIGRE", "ZEBRE", "CHEVAL", "SOURIS", "LAPIN", "SINGE", "PANDA", "KOALA", "OURS"]),
            ("FRUITS", ["POMME", "BANANE", "MANGUE", "POIRE", "PRUNE", "RAISIN", "CITRON", "CERISE", "MELON", "KIWI", "PECHE", "FRAISE"]),
            ("COLOURS", ["ROUGE", "BLEU", "VERT", "JAUNE", "ROSE", "NOIR", "BLANC", "ORANGE", "VIOLET", "MARRON", "GRIS", "DORE"]),
        ],
        ["es"] =
        [
            ("ANIMALS", ["GATO", "PERRO", "LEON", "TIGRE", "CEBRA", "CABALLO", "RATON", "CONEJO", "MONO", "PANDA", "KOALA", "OSO"]),
            ("FRUITS", ["MANZANA", "PLATANO", "MANGO", "PERA", "CIRUELA", "UVA", "LIMON", "CEREZA", "MELON", "KIWI", "FRESA", "HIGO"]),
            ("COLOURS", ["ROJO", "AZUL", "VERDE", "ROSA", "NEGRO", "BLANCO", "NARANJA", "MORADO", "MARRON", "GRIS", "DORADO", "PLATA"]),
        ],
    };

    /// <summary>
    /// A level name repeated within one language would make ToDictionary throw.
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, TextResource>> Translated() =>
        TranslatedLists.ToDictionary(l => l.Key, l => (IReadOnlyDictionary<string, TextResource>)l.Value.ToDictionary(
            x => x.Level, x => new TextResource(x.Level, string.Concat(x.Words.Select(w => w + "\n")))));

    /// <summary>
    /// Each word is followed by a line feed, the last one too: CAT and DOG give "CAT\nDOG\n".
    /// </summary>
    public static IReadOnlyList<TextResource> All() =>
        Lists.Select(l => new TextResource(l.Level, string.Concat(l.Words.Select(w => w + "\n")))).ToArray();
}
