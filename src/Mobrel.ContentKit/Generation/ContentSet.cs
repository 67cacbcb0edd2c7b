/*
 * Fixes which AR items and colouring pages there are and in what order, each instance built once
 * and shared by all readers.
 */
using Mobrel.ContentKit.Colouring;
using Mobrel.ContentKit.Items;

namespace Mobrel.ContentKit.Generation;

/// <summary>Everything the generator makes, in a fixed order.</summary>
public static class ContentSet
{
    public static IReadOnlyList<ArItem> ArItems { get; } = [new ButterflyLifeCycle(), new PlantGrowth(), new SpinningPlanet(), new RedApple(), new Caterpillar()];

    public static IReadOnlyList<ColouringPage> ColouringPages { get; } = [new FishPage(), new HousePage()];
}
