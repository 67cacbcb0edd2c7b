using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>The parts of one catalogue tile the shell updates: its item, its title and its buttons.</summary>
public sealed record CatalogueTile(CatalogueItem Item, Button Open, Text Title, Button? ThreeD, Button? AR);
