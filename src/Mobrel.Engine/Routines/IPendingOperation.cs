namespace Mobrel.Engine.Routines;

/// <summary>Something that finishes later (a web request, a scene load) and that a routine can wait for.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
