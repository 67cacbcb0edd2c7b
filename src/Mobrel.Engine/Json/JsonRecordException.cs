namespace Mobrel.Engine.Json;

/// <summary>A JSON text could not be read into the record; the message says why, for the log.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>A refusal with <paramref name="message"/> (safe to log: it quotes no outside text) and the reader's exception, if any.</summary>
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
