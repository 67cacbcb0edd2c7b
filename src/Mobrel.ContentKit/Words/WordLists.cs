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

    /// <summary>
    /// The same levels in French and Spanish, by level name: plain A–Z words (accents dropped, as on the letter
    /// tiles), 3 to 7 letters. A language without lists here (Arabic) plays the English ones.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>> Translated =
        new Dictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>>
        {
            ["fr"] = new Dictionary<string, IReadOnlyList<string>>
            {
                ["ANIMALS"] = ["CHAT", "CHIEN", "LION", "TIGRE", "ZEBRE", "CHEVAL", "SOURIS", "LAPIN", "SINGE", "PANDA", "KOALA", "CHAMEAU", "LOUTRE", "GIRAFE", "OURS", "RENARD"],
                ["FRUITS"] = ["POMME", "BANANE", "MANGUE", "POIRE", "PRUNE", "RAISIN", "CITRON", "CERISE", "MELON", "KIWI", "PECHE", "ORANGE", "FIGUE", "PAPAYE", "ANANAS", "FRAISE"],
                ["COLOURS"] = ["ROUGE", "BLEU", "VERT", "JAUNE", "ROSE", "NOIR", "BLANC", "ORANGE", "VIOLET", "MARRON", "GRIS", "DORE", "ARGENT", "BEIGE"],
                ["OCEAN"] = ["POISSON", "BALEINE", "REQUIN", "CRABE", "PHOQUE", "CALMAR", "CORAIL", "VAGUE", "POULPE", "DAUPHIN", "TORTUE", "PERLE", "SABLE", "ALGUE"],
                ["SPACE"] = ["ETOILE", "LUNE", "SOLEIL", "PLANETE", "COMETE", "FUSEE", "ORBITE", "MARS", "TERRE", "VENUS", "SATURNE", "GALAXIE", "CIEL", "ASTRE"],
                ["FARM"] = ["VACHE", "COCHON", "POULE", "CANARD", "CHEVRE", "GRANGE", "FERMIER", "FOIN", "OEUF", "MOUTON", "AGNEAU", "CHAMP", "PONEY", "COQ"],
            },
            ["es"] = new Dictionary<string, IReadOnlyList<string>>
            {
                ["ANIMALS"] = ["GATO", "PERRO", "LEON", "TIGRE", "CEBRA", "CABALLO", "RATON", "CONEJO", "MONO", "PANDA", "KOALA", "CAMELLO", "NUTRIA", "JIRAFA", "OSO", "RANA"],
                ["FRUITS"] = ["MANZANA", "PLATANO", "MANGO", "PERA", "CIRUELA", "UVA", "LIMON", "CEREZA", "MELON", "KIWI", "DURAZNO", "NARANJA", "HIGO", "PAPAYA", "PINA", "FRESA"],
                ["COLOURS"] = ["ROJO", "AZUL", "VERDE", "ROSA", "NEGRO", "BLANCO", "NARANJA", "MORADO", "MARRON", "GRIS", "DORADO", "PLATA", "VIOLETA", "CELESTE"],
                ["OCEAN"] = ["PEZ", "BALLENA", "TIBURON", "FOCA", "CALAMAR", "CORAL", "CONCHA", "OLA", "PULPO", "DELFIN", "TORTUGA", "PERLA", "ARENA", "ALGA"],
                ["SPACE"] = ["ASTRO", "LUNA", "SOL", "PLANETA", "COMETA", "COHETE", "ORBITA", "MARTE", "TIERRA", "VENUS", "SATURNO", "GALAXIA", "CIELO", "METEORO"],
                ["FARM"] = ["VACA", "CERDO", "GALLINA", "PATO", "CABRA", "GRANERO", "TRACTOR", "HENO", "HUEVO", "OVEJA", "CORDERO", "CAMPO", "PONI", "GALLO"],
            },
        };

    /// <summary>A list as its text resource: one word per line, every line ended by a line feed.</summary>
    public static string Text(IReadOnlyList<string> words) => string.Concat(words.Select(w => w + "\n"));

    /// <summary>The level names in order, one per line.</summary>
    public static string LevelsText() => Text(Levels.Select(l => l.Level).ToList());
}
