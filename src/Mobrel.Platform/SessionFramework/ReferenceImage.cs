using System.Numerics;

namespace Mobrel.Platform.SessionFramework;

/// <summary>An image the tracker looks for: its name and its printed size in metres.</summary>
public sealed record ReferenceImage(string Name, Vector2 Size);
