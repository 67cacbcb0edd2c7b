using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Word lists that ship inside the program, for when the content folder has none.</summary>
internal static class WordSearchBuiltInLists
{
    private static readonly (string Level, string[] Words)[] Lists =
    [
        ("ANIMALS", ["CAT", "DOG", "LION", "TIGER", "ZEBRA", "HORSE", "MOUSE", "PANDA", "KOALA", "CAMEL", "OTTER", "BEAR", "FROG"]),
        ("FRUITS", ["APPLE", "BANANA", "MANGO", "PEAR", "PLUM", "GRAPE", "LEMON", "CHERRY", "MELON", "KIWI", "PEACH", "LIME"]),
        ("COLOURS", ["RED", "BLUE", "GREEN", "YELLOW", "PINK", "BLACK", "WHITE", "ORANGE", "PURPLE", "BROWN", "GREY", "GOLD"]),
    ];

    public static IReadOnlyList<TextResource> All() =>
        Lists.Select(l => new TextResource(l.Level, string.Concat(l.Words.Select(w => w + "\n")))).ToArray();
}
