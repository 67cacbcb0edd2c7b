using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Tests;

/// <summary>
/// The scenes that hand a content key to the next scene through the one process-wide slot
/// (<see cref="ProductPlacement.ARKeyFetch"/>), or take it from there, and the process-wide values those scenes share
/// besides (the content flag their downloads set, the ground-plane gestures' last touch count): the puzzle's AR
/// button and the ground plane's 3D fallback leave a key; the 3D view and the surface placement take it when they
/// open. Any of these tests beside another would take or overwrite the other's key (a 3D view opening while a puzzle
/// test left its key there downloads that key instead of its own), so they run one after another; each test that
/// opens a scene taking the key starts with the slot empty (<see cref="ClearSlot"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class HandOverStatics
{
    public const string Name = "Scenes handing over a key (process-wide)";

    /// <summary>Empties the slot, so the scene a test opens takes no key an earlier test of this collection left.</summary>
    public static void ClearSlot() => ProductPlacement.ARKeyFetch = null;
}
