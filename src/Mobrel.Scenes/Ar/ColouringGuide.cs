using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Colouring;
using Mobrel.Platform.Device;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Tells the child what to do in "ARDrawing": find the page while no model stands on it, then press Play, and says
/// so when the colours are on the model. The Play control waits, greyed, until a model is on the page, so a press
/// always has colours to take.
/// </summary>
public sealed class ColouringGuide : Behaviour
{
    public const string FindPageKey = "colour.findPage";
    public const string PressPlayKey = "colour.pressPlay";
    public const string PlayKey = "colour.play";
    public const string DoneKey = "colour.done";

    public ARColorMapping? mapping;
    public LocalizedText? hint;
    public Button? play;

    /// <summary>The capture's duration: a figure for the host and for developers, shown only with the heads-up line (H).</summary>
    public Text? duration;

    /// <summary>The live colouring, whose judgement of the picture the hint passes on.</summary>
    public LiveColouring? live;

    private string? shown;
    private bool? interactable;

    protected override void Update()
    {
        var model = mapping?.arContents;
        bool onPage = SceneObject.Alive(model) && model!.ActiveInHierarchy;
        // Coloured: the last capture's texture is on this very model and no other capture is under way.
        bool coloured = onPage && mapping!.isStart == false && SceneObject.Alive(mapping.drawObj) && mapping.drawObj!.Transform.IsChildOf(model!.Transform);
        var key = !onPage ? FindPageKey : coloured ? DoneKey : PressPlayKey;
        if (!ReferenceEquals(shown, key))
        {
            shown = key;
            hint?.Show(key);
        }
        if (duration is not null)
        {
            bool showDuration = Engine.TryGetService<DeviceWorld>() is { } world && world.Hud.Shown;
            if (duration.SceneObject.ActiveSelf != showDuration) duration.SceneObject.SetActive(showDuration);
        }
        if (interactable != onPage && play is not null)
        {
            interactable = onPage;
            play.Interactable = onPage;
        }
    }
}
