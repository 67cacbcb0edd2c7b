using Mobrel.Module.Colouring;
using Mobrel.Module.Content;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Module.Placement.Ground;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Module;

/// <summary>
/// The one owner of the module's process-wide state: the values that outlive a scene change (the puzzle's key, the
/// content-loaded flag, the word search's level, selection and mute state, ...). They are plain statics of their
/// own classes because the host and the scenes share them across scene loads; this class is the only place that
/// resets them, so tests (and a fresh run) start from one known state.
/// </summary>
/// <remarks>
/// Rules for new process-wide state (a test finds every mutable static field of the module and fails when this
/// reset does not put it back):
/// <list type="bullet">
/// <item>Keep process-wide only what must outlive a scene and is shared by every engine; state that belongs to one
/// run of the app is a service of its engine (<c>GameEngine.SetService</c>), which a new engine starts without.</item>
/// <item>Add a static <c>ResetStatics()</c> to the class that owns it and call it from <see cref="ResetAll"/>. Write each
/// start value once, there: the field has no initializer, and when a start value is not the type's default the
/// class's static constructor calls <c>ResetStatics()</c>.</item>
/// <item>A static operation that needs engine services (log, scenes, time) takes the engine or a component as a
/// parameter; it never keeps an engine in a static.</item>
/// <item>A static cache of a component (a single-instance lookup) checks, before handing it out, that the cached
/// component belongs to the asking engine and has not been destroyed; otherwise it looks again.</item>
/// </list>
/// </remarks>
public static class ModuleState
{
    /// <summary>Puts every process-wide value of the module back to its start value.</summary>
    public static void ResetAll()
    {
        ContentController.ResetStatics();
        GameManager.ResetStatics();
        ProductPlacement.ResetStatics();
        TouchHandler.ResetStatics();
        StatusMessage.ResetStatics();
        Level_Info.ResetStatics();
        GM.ResetStatics();
        Select.ResetStatics();
        PauseMenu.ResetStatics();
        ARSessionManager.ResetStatics();
        MobrelManager.ResetStatics();
    }
}
