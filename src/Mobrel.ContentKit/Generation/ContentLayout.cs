namespace Mobrel.ContentKit.Generation;

/// <summary>Where each kind of content goes inside the content folder ('/'-separated relative paths).</summary>
public static class ContentLayout
{
    public const string Platform = "Android";
    public const string Manifest = "manifest.json";
    public const string Stamp = "stamp.txt";
    public const string Materials = "materials.json";
    public const string LevelsFile = "words/levels.txt";
    public const string SpriteIndex = "sprites/index.json";
    public const string ClickSound = "sounds/click.wav";
    public const string MusicSound = "sounds/music.wav";

    /// <summary>One of the effect sounds: "sounds/hop.wav".</summary>
    public static string Sound(string file) => "sounds/" + file;

    /// <summary>The content store's name for a key's bundle: key, "-", platform.</summary>
    public static string BundleName(string key) => key + "-" + Platform;

    public static string ContentBundle(string key) => "bundles/" + BundleName(key);

    /// <summary>
    /// A colouring page's bundle. The colouring session asks its store for the page name followed by "-Android",
    /// so the file carries that name too.
    /// </summary>
    public static string ColoringBundle(string page) => "coloring/" + BundleName(page);

    public static string PageImage(string page) => "pages/" + page + ".png";

    public static string Sprite(string key) => "sprites/" + key + ".png";

    public static string WordList(string level) => "words/" + level + ".txt";

    /// <summary>A level's list in another language: "words/fr/ANIMALS.txt".</summary>
    public static string WordList(string level, string language) => "words/" + language + "/" + level + ".txt";
}
