namespace Mobrel.Engine.Host;

/// <summary>A message from the host app: the scene object it is for, the operation, and one string.</summary>
public readonly record struct HostMessage(string ObjectName, string Operation, string Payload);
