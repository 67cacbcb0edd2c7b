using Mobrel.Engine.Core;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// The back-end choice of "SwitchARBackend": when it starts it asks whether the AR services are installed and
/// loads "ARSurface" (surface placement with the AR session framework) if so, "3-GroundPlane" (the marker AR SDK)
/// otherwise.
/// </summary>
public sealed class CustomARSupportCheck : Behaviour
{
    protected override void Start()
    {
        if (ARSupportChecker.IsSupported(Engine))
        {
            Engine.Log.Info("ARSurface IS Supported on this device");
            Engine.Scenes.LoadSceneAsync(SceneNames.ARSurface);
        }
        else
        {
            Engine.Log.Info("Not Supported Device");
            Engine.Scenes.LoadSceneAsync(SceneNames.GroundPlane);
        }
    }
}
