namespace Mobrel.Desktop.HostStandIn;

/// <summary>A short message the shell shows for a moment (a message from the module, a hint).</summary>
public sealed record Toast(string Text, double Until);
