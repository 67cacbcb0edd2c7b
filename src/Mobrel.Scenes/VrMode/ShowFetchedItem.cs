using Mobrel.Engine.Core;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.VrMode;

/// <summary>
/// Shows the item another scene left for the 3D view (the ground-plane scene on a phone that cannot anchor it), in
/// the child's language, without a host message. A host message that follows replaces it, as always.
/// </summary>
public sealed class ShowFetchedItem : Behaviour
{
    public ContentController? controller;

    protected override void Start()
    {
        if (ProductPlacement.TakeFetchedKey(Engine) is not { } key || controller is not { IsDestroyed: false }) return;
        controller.LoadContent(key, Engine.Strings.Language);
    }
}
