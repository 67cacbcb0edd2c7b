using Mobrel.Engine.Host;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// What the host sends to open an item: the opening message (to the scene selector or the scene-change action),
/// then, once the module says a scene has loaded, the message for that scene's receiver.
/// </summary>
public sealed record HostPlan(HostMessage Opener, IReadOnlyDictionary<string, HostMessage> Receivers);
