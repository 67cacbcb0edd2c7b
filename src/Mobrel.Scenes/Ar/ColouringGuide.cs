using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Colouring;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Tells the child what to do in "ARDrawing": find the page while no model stands on it, then press Play. The Play
/// control waits, greyed, until a model is on the page, so a press always has colours to take.
/// </summary>
public sealed class ColouringGuide : Behaviour
{
    public const string FindPageKey = "colour.findPage";
    public const string PressPlayKey = "colour.pressPlay";
    public const string PlayKey = "colour.play";

    public ARColorMapping? mapping;
    public LocalizedText? hint;
    public Button? play;

    private bool? shown;

    protected override void Update()
    {
        var model = mapping?.arContents;
        bool onPage = SceneObject.Alive(model) && model!.ActiveInHierarchy;
        if (shown == onPage) return;
        shown = onPage;
        hint?.Show(onPage ? PressPlayKey : FindPageKey);
        if (play is not null) play.Interactable = onPage;
    }
}
