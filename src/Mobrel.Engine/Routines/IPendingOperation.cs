namespace Mobrel.Engine.Routines;

/// <summary>Something that finishes later (a web request, a scene load) and that a routine can wait for.</summary>
public interface IPendingOperation
{
    /// <summary>
    /// Whether the operation has finished (successfully or not). Read on the main thread, once a frame.
    /// </summary>
    bool IsDone { get; }
}
