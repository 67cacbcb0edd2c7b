namespace Mobrel.DevServices.Faults;

/// <summary>
/// What goes wrong on a route. The parts combine in this order: wait <see cref="DelayMs"/>, then either drop the
/// connection, or answer <see cref="StatusCode"/> instead of the real reply; then, if asked, cut the body short.
/// </summary>
public sealed record RouteFault
{
    /// <summary>Milliseconds to wait before anything is sent.</summary>
    public int DelayMs { get; init; }

    /// <summary>An error status (for example 500 or 503) sent instead of the real reply; null for the real reply.</summary>
    public int? StatusCode { get; init; }

    /// <summary>
    /// A body sent instead of the real reply, as JSON, with <see cref="StatusCode"/> (200 when that is null): for
    /// replies the real service might send and the sample data has not (odd letter cases, nulls, other shapes).
    /// </summary>
    public string? Body { get; init; }

    /// <summary>Announce the full length, send the first half of the body, then close the connection.</summary>
    public bool TruncateBody { get; init; }

    /// <summary>Abort the connection without sending any response.</summary>
    public bool DropConnection { get; init; }

    /// <summary>Send the real reply slowly: this many bytes at a time, <see cref="PauseMs"/> apart; 0 for no pacing.</summary>
    public int BytesPerPause { get; init; }

    /// <summary>Milliseconds between two pieces of a paced reply.</summary>
    public int PauseMs { get; init; }

    /// <summary>How many requests the fault applies to before it clears itself; null for every request.</summary>
    public int? Times { get; init; }
}
