using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mobrel.Engine.Json;

/// <summary>
/// Reads a JSON object into a plain record by member name (public fields and properties). Host-message records
/// match names exactly; service replies match without regard to case. Missing members stay empty, unknown members
/// are ignored; an invalid text, an empty text and the literal null are errors. A host message that names a member
/// twice is an error too: which of the two was meant cannot be known, and a second copy is the way to slip a value
/// past whoever read the first.
/// </summary>
public static class JsonRecords
{
    /// <summary>How deep objects and arrays may nest before the text is refused.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonSerializerOptions Exact = Make(caseInsensitive: false);
    private static readonly JsonSerializerOptions AnyCase = Make(caseInsensitive: true);

    /// <summary>Reads a record; throws <see cref="JsonRecordException"/> with a clear message on failure.</summary>
    public static T Read<T>(string? text, bool ignoreCase = false) where T : class
    {
        if (text is null || text.Trim().Length == 0) throw new JsonRecordException("JSON text is empty.");
        T? record;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, ignoreCase ? AnyCase : Exact);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException($"JSON parse error: {ex.Message}", ex);
        }
        catch (NotSupportedException ex)
        {
            throw new JsonRecordException($"JSON parse error: {ex.Message}", ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonRecordException($"JSON parse error: {ex.Message}", ex);
        }
        catch (ArgumentException ex)
        {
            // The text holds half of a character pair: it cannot be read as UTF-8 JSON at all.
            throw new JsonRecordException("JSON parse error: the text holds an unpaired surrogate.", ex);
        }
        return record ?? throw new JsonRecordException($"JSON text is null: no {typeof(T).Name} record.");
    }

    /// <summary>Reads a record, or returns false with the error message.</summary>
    public static bool TryRead<T>(string? text, out T? record, out string error, bool ignoreCase = false) where T : class
    {
        try
        {
            record = Read<T>(text, ignoreCase);
            error = "";
            return true;
        }
        catch (JsonRecordException ex)
        {
            record = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Writes a record with its member names as declared.</summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Exact);

    private static JsonSerializerOptions Make(bool caseInsensitive) => new()
    {
        // Service replies are the service's business; a host message must say each thing once.
        AllowDuplicateProperties = caseInsensitive,
        IncludeFields = true,
        PropertyNameCaseInsensitive = caseInsensitive,
        MaxDepth = MaxDepth,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };
}
