using Mobrel.Engine.Core;

namespace Mobrel.Module.Bridge;

/// <summary>
/// A scene-change action for on-screen controls (and, being a public one-string operation, for the host bridge):
/// loads the named scene in place of the open one.
/// </summary>
public sealed class ChangeScene : Behaviour
{
    /// <summary>Loads <paramref name="sceneName"/> at the start of the next frame; an unknown name is logged.</summary>
    public void Changescene(string sceneName) => Engine.Scenes.LoadScene(sceneName ?? "");
}
