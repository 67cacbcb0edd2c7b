namespace Mobrel.ContentKit.Animation;

/// <summary>A state of an animator controller; <see cref="Clip"/> null means the state holds the pose.</summary>
public sealed record AnimatorState(string Name, string? Clip, float Speed = 1f, bool Loop = false);
