namespace Mobrel.Engine.Input;

/// <summary>Where a finger is in its touch: down, moving, still, lifted or taken away by the system.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame.</summary>
    Ended,
    /// <summary>The system took the touch away (a call, a gesture); treat it as lifted without a tap.</summary>
    Canceled,
}
