namespace Mobrel.Engine.Logging;

/// <summary>How serious a log line is; sinks may drop lines below a level.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress worth knowing.</summary>
    Info,
    /// <summary>Something went wrong and the program carried on as designed.</summary>
    Warning,
    /// <summary>Something failed that should not have.</summary>
    Error,
}
