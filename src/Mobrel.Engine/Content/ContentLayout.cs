namespace Mobrel.Engine.Content;

/// <summary>
/// The one description of the content folder and of bundle names: what the generator writes, the content stores
/// serve, the catalogue, the warm-up and the scenes read. Paths inside the folder are '/'-separated and relative;
/// <see cref="Local"/> turns one into a path on this machine.
/// </summary>
/// <remarks>
/// Layout of the folder: <c>manifest.json</c> (the catalogue), <c>stamp.txt</c> (the content version),
/// <c>materials.json</c>, <c>bundles/KEY-Android</c> (a model's bundle, served by the content store),
/// <c>coloring/PAGE-Android</c> (a colouring page's bundle, served by the colouring store), <c>pages/PAGE.png</c>
/// (the page to print), <c>sprites/</c> (pictures and their index), <c>words/</c> (the word-search lists, one
/// folder per translation), <c>sounds/</c> and <c>voices/</c> (spoken clips, kept up to date by the build).
/// </remarks>
public static class ContentLayout
{
    /// <summary>The platform the content is built for: every bundle's name, file and address ends in "-" and it.</summary>
    public const string Platform = "Android";

    /// <summary>What follows the content key in a bundle's name.</summary>
    public const string BundleSuffix = "-" + Platform;

    /// <summary>The models' bundles, as the content store serves them.</summary>
    public const string BundlesFolder = "bundles";

    /// <summary>The colouring pages' bundles, as the colouring store serves them.</summary>
    public const string ColoringFolder = "coloring";

    /// <summary>The printable colouring pages.</summary>
    public const string PagesFolder = "pages";

    /// <summary>The pictures (the puzzle's among them) and their index.</summary>
    public const string SpritesFolder = "sprites";

    /// <summary>The word-search lists; a translation's lists in a folder named after its language.</summary>
    public const string WordsFolder = "words";

    /// <summary>The sounds.</summary>
    public const string SoundsFolder = "sounds";

    /// <summary>The catalogue: models, colouring pages and pictures, with their titles.</summary>
    public const string Manifest = "manifest.json";

    /// <summary>The content version the folder was generated for; the build generates it again when that differs.</summary>
    public const string Stamp = "stamp.txt";

    /// <summary>The materials of the generated models.</summary>
    public const string Materials = "materials.json";

    /// <summary>The word-search levels' names, one a line, in level order.</summary>
    public const string LevelsFile = WordsFolder + "/levels.txt";

    /// <summary>The pictures' index.</summary>
    public const string SpriteIndex = SpritesFolder + "/index.json";

    /// <summary>The word search's button click.</summary>
    public const string ClickSound = SoundsFolder + "/click.wav";

    /// <summary>The word search's music.</summary>
    public const string MusicSound = SoundsFolder + "/music.wav";

    /// <summary>The spoken clips of the texts a child hears, one folder per language (see Audio.VoiceClipName).</summary>
    public const string VoicesFolder = "voices";

    /// <summary>One of the sounds of what the child does: "sounds/hop.wav".</summary>
    public static string Sound(string file) => SoundsFolder + "/" + file;

    /// <summary>The content store's name for a key's bundle: key, "-", platform.</summary>
    public static string BundleName(string key) => key + BundleSuffix;

    /// <summary>The name of a key's bundle built for <paramref name="platform"/>.</summary>
    public static string BundleName(string key, string platform) => key + "-" + platform;

    /// <summary>A model's bundle.</summary>
    public static string ContentBundle(string key) => BundlesFolder + "/" + BundleName(key);

    /// <summary>
    /// A colouring page's bundle. The colouring session asks its store for the page name followed by the platform
    /// suffix, so the file carries that name too.
    /// </summary>
    public static string ColoringBundle(string page) => ColoringFolder + "/" + BundleName(page);

    /// <summary>A colouring page, to print.</summary>
    public static string PageImage(string page) => PagesFolder + "/" + page + ".png";

    /// <summary>A picture: a model's catalogue picture, the puzzle's picture.</summary>
    public static string Sprite(string key) => SpritesFolder + "/" + key + ".png";

    /// <summary>A level's word list, one word a line.</summary>
    public static string WordList(string level) => WordsFolder + "/" + level + ".txt";

    /// <summary>A level's list in another language: "words/fr/ANIMALS.txt".</summary>
    public static string WordList(string level, string language) => WordsFolder + "/" + language + "/" + level + ".txt";

    /// <summary>Where <paramref name="relative"/> (a path of this layout) lies under <paramref name="contentFolder"/> on this machine.</summary>
    public static string Local(string contentFolder, string relative) =>
        Path.Combine(contentFolder, relative.Replace('/', Path.DirectorySeparatorChar));
}
