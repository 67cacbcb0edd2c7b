namespace Mobrel.ContentKit.Words;

/// <summary>
/// The word-search levels in play order. Words are capital A–Z only and 3 to 7 letters long, since the grid is
/// 7 × 7; each list has more words than a level draws (10), so replaying a level shows other words.
/// </summary>
public static class WordLists
{
    public static readonly IReadOnlyList<(string Level, IReadOnlyList<string> Words)> Levels =
    [
        ("ANIMALS", ["CAT", "DOG", "LION", "TIGER", "ZEBRA", "HORSE", "MOUSE", "RABBIT", "MONKEY", "PANDA", "KOALA", "CAMEL", "OTTER", "GIRAFFE", "BEAR", "FROG"]),
        ("FRUITS", ["APPLE", "BANANA", "MANGO", "PEAR", "PLUM", "GRAPE", "LEMON", "CHERRY", "MELON", "KIWI", "PEACH", "ORANGE", "LIME", "FIG", "PAPAYA"]),
        ("COLOURS", ["RED", "BLUE", "GREEN", "YELLOW", "PINK", "BLACK", "WHITE", "ORANGE", "PURPLE", "BROWN", "GREY", "GOLD", "SILVER", "VIOLET"]),
        ("OCEAN", ["FISH", "WHALE", "SHARK", "CRAB", "SEAL", "SQUID", "CORAL", "SHELL", "WAVE", "OCTOPUS", "DOLPHIN", "TURTLE", "PEARL", "SAND"]),
        ("SPACE", ["STAR", "MOON", "SUN", "PLANET", "COMET", "ROCKET", "ORBIT", "MARS", "EARTH", "VENUS", "SATURN", "GALAXY", "ALIEN", "METEOR"]),
        ("FARM", ["COW", "PIG", "HEN", "DUCK", "GOAT", "BARN", "TRACTOR", "FARMER", "HAY", "EGG", "SHEEP", "LAMB", "FIELD", "PONY"]),
    ];

    /// <summary>A list as its text resource: one word per line, every line ended by a line feed.</summary>
    public static string Text(IReadOnlyList<string> words) => string.Concat(words.Select(w => w + "\n"));

    /// <summary>The level names in order, one per line.</summary>
    public static string LevelsText() => Text(Levels.Select(l => l.Level).ToList());
}
