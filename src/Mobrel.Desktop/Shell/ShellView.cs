using Mobrel.Desktop.Hosting;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Keeps the shell's screen in step with its state each frame: the catalogue while no item is open (after the
/// splash), the back control while one is, the latest brief message, the language, and F2 for the console.
/// </summary>
public sealed class ShellView : Behaviour
{
    public ShellController? shell;
    public SceneObject? catalogue;
    public SceneObject? openBar;
    public Button? back;
    public Text? title;
    public ScrollList? scroll;
    public SceneObject? toast;
    public Text? toastText;
    public MessageConsole? console;
    public readonly List<CatalogueTile> tiles = new();
    public readonly Dictionary<string, Button> languageChips = new();

    /// <summary>The scene during which the module shows its splash alone.</summary>
    public string splashScene = "Entry";

    /// <summary>The module's scene while it waits for the host: the catalogue covers it.</summary>
    public string homeScene = "Home";

    private string? shownLanguage;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.F2) && console is not null) console.Toggle();
        Refresh();
    }

    /// <summary>Applies the state now (also called once after building).</summary>
    public void Refresh()
    {
        if (shell is null) return;
        bool showCatalogue = shell.CatalogueVisible(homeScene);
        if (catalogue is not null && catalogue.ActiveSelf != showCatalogue) catalogue.SetActive(showCatalogue);
        bool open = shell.BackVisible(splashScene, homeScene);
        if (openBar is not null && openBar.ActiveSelf != open) openBar.SetActive(open);

        var toasts = shell.Toasts;
        bool anyToast = toasts.Count > 0;
        if (toast is not null && toast.ActiveSelf != anyToast) toast.SetActive(anyToast);
        if (anyToast && toastText is not null) toastText.Content = toasts[^1].Text;

        if (shownLanguage != shell.Language) ApplyLanguage(shell.Language);
    }

    private void ApplyLanguage(string language)
    {
        shownLanguage = language;
        if (title is not null) title.Content = ShellTexts.Title(language);
        if (back is not null && back.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } backLabel)
            backLabel.Content = ShellTexts.Back(language);
        foreach (var tile in tiles) tile.Title.Content = tile.Item.Title(language);
        foreach (var (code, chip) in languageChips)
        {
            if (chip.TargetGraphic is { } g) g.Color = code == language ? Styled(true) : Styled(false);
        }
    }

    private static Engine.Rendering.Color Styled(bool on) => on ? ShellStyle.ChipOn : ShellStyle.ChipOff;
}
