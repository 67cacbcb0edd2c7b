namespace Mobrel.Engine.Json;

/// <summary>A JSON text could not be read into the record; the message says why, for the log.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
