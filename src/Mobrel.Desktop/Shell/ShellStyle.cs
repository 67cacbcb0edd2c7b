using Mobrel.Engine.Rendering;

namespace Mobrel.Desktop.Shell;

/// <summary>Colours and sizes of the host shell, in canvas units of a 1080-wide phone (half that in pixels at 540).</summary>
public static class ShellStyle
{
    public const float CanvasWidth = 1080f;

    /// <summary>The shell's canvas sorts above every scene's.</summary>
    public const int SortingOrder = 1000;

    public const float TopBarHeight = 360f;
    public const float TileWidth = 470f;
    public const float TileHeight = 540f;
    public const float TileGap = 40f;
    public const float TilePictureHeight = 330f;
    public const float ChipWidth = 212f;
    public const float ChipHeight = 108f;
    public const float LanguageChipWidth = 236f;
    public const float LanguageChipHeight = 116f;
    public const float BackWidth = 250f;
    public const float BackHeight = 124f;

    /// <summary>The top bar in a window wider than tall: the title and the languages share one row.</summary>
    public const float TopBarHeightLandscape = 210f;

    /// <summary>Tiles are drawn this much smaller in a wide window, so more than one row shows.</summary>
    public const float TileScaleLandscape = 0.9f;

    public const float TitleSize = 76f;
    public const float TileTitleSize = 56f;
    public const float ChipTextSize = 50f;
    public const float ToastTextSize = 46f;
    public const float ConsoleTextSize = 36f;

    public static readonly Color Background = Color.FromHex("#FFF7E6");
    public static readonly Color TopBar = Color.FromHex("#5E60CE");
    public static readonly Color TopBarText = Color.White;
    public static readonly Color Tile = Color.White;
    public static readonly Color TileText = Color.FromHex("#3D2C8D");
    public static readonly Color ChipOff = Color.FromHex("#EDE7FF");
    public static readonly Color ChipOn = Color.FromHex("#FFB703");
    public static readonly Color SoundInk = Color.FromHex("#3C2A8C");
    public static readonly Color SoundOff = Color.FromHex("#D62839");
    public static readonly Color ChipText = Color.FromHex("#3D2C8D");
    public static readonly Color ThreeD = Color.FromHex("#8ECAE6");
    public static readonly Color AR = Color.FromHex("#90BE6D");
    public static readonly Color Back = Color.FromHex("#FFB703");
    public static readonly Color Toast = new(0.15f, 0.12f, 0.35f, 0.9f);
    public static readonly Color Console = new(0.08f, 0.08f, 0.12f, 0.92f);
    public static readonly Color ConsoleText = Color.FromHex("#E8F1FF");

    /// <summary>Background colours of the tiles' pictures, so a tile without a picture still looks like itself.</summary>
    public static readonly Color[] PictureBackgrounds =
    [
        Color.FromHex("#FFE5EC"), Color.FromHex("#E0F7FA"), Color.FromHex("#FFF3BF"), Color.FromHex("#E3F9E5"),
        Color.FromHex("#EDE7FF"), Color.FromHex("#FFE8D6"),
    ];
}
