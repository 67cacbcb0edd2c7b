/*
 * Describes the expected JSON as a table of records and compares replies with it. Check starts at
 * a named record and calls CheckRecord, which compares member names and passes each value to
 * CheckValue; that calls CheckRecord again for nested records and list items. Differences are
 * collected as text with their path, so one run reports them all and an empty list means a match.
 * The caller's seen set gathers the record names met, across as many calls as it likes.
 */
using System.Globalization;
using System.Text.Json;

namespace Mobrel.DevServices.Tests.Support;

/// <summary>
/// The quiz service's wire records, member by member, as the app's client reads them. <see cref="Check"/> walks a
/// reply and reports every member that is missing, extra, misspelt (names are compared exactly) or of the wrong type.
/// </summary>
internal static class WireSchema
{
    /// <summary>
    /// Must name the same records as the keys of Records: the wire format test compares this list
    /// with the records it met, so a new entry has to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> RecordNames =
        ["ApiResponse", "Data", "Quiz", "Take", "AnswerModel", "Datum", "Question", "AnswerQuiz", "TextContent", "Translation", "Language"];

    /// <summary>
    /// A nested member gives the key of its record as third argument. The quiz has two shapes: Quiz
    /// in the questions reply, and AnswerQuiz, with start, end, creation and update members, inside
    /// an answer's question.
    /// </summary>
    private static readonly Dictionary<string, Member[]> Records = new()
    {
        ["ApiResponse"] = [new("success", Kind.Boolean), new("data", Kind.List, "Data")],
        ["Data"] =
        [
            new("id", Kind.Text), new("score", Kind.Integer), new("level", Kind.Text), new("type", Kind.Text),
            new("active", Kind.Integer), new("text_content", Kind.Record, "TextContent"), new("quiz", Kind.Record, "Quiz"),
            new("takes", Kind.List, "Take"),
        ],
        ["Quiz"] =
        [
            new("id", Kind.Text), new("score", Kind.Integer), new("level", Kind.Text), new("type", Kind.Text),
            new("published", Kind.Integer), new("published_at", Kind.DateText), new("text_content", Kind.Record, "TextContent"),
        ],
        ["Take"] = [new("id", Kind.Text), new("student_id", Kind.Text), new("quiz_id", Kind.Text)],
        ["AnswerModel"] = [new("Success", Kind.Boolean), new("data", Kind.List, "Datum"), new("Message", Kind.Text)],
        ["Datum"] =
        [
            new("id", Kind.Text), new("correct", Kind.Integer), new("active", Kind.Integer),
            new("text_content", Kind.Record, "TextContent"), new("question", Kind.Record, "Question"),
            new("created_at", Kind.DateTime), new("updated_at", Kind.DateTime),
        ],
        ["Question"] =
        [
            new("id", Kind.Text), new("score", Kind.Integer), new("level", Kind.Text), new("type", Kind.Text),
            new("active", Kind.Integer), new("text_content", Kind.Record, "TextContent"), new("quiz", Kind.Record, "AnswerQuiz"),
            new("created_at", Kind.DateTime), new("updated_at", Kind.DateTime),
        ],
        ["AnswerQuiz"] =
        [
            new("id", Kind.Text), new("score", Kind.Integer), new("level", Kind.Text), new("type", Kind.Text),
            new("published", Kind.Integer), new("published_at", Kind.DateText), new("starts_at", Kind.Any),
            new("ends_at", Kind.Any), new("text_content", Kind.Record, "TextContent"), new("created_at", Kind.DateText),
            new("updated_at", Kind.DateText),
        ],
        ["TextContent"] =
        [
            new("id", Kind.Text), new("original_text", Kind.Text), new("original_description", Kind.Text),
            new("original_language", Kind.Record, "Language"), new("translations", Kind.List, "Translation"),
        ],
        ["Translation"] =
        [
            new("name_translation", Kind.Text), new("description_translation", Kind.Text), new("language", Kind.Record, "Language"),
        ],
        ["Language"] = [new("name", Kind.Text), new("code", Kind.Text)],
    };

    private enum Kind
    {
        /// <summary>
        /// Null is accepted too, which a missing translation name needs.
        /// </summary>
        Text,
        Integer,
        Boolean,
        /// <summary>
        /// Unlike DateText, this does not accept null.
        /// </summary>
        DateTime,
        /// <summary>Text on the wire; this service fills it with an ISO 8601 date and time.</summary>
        DateText,
        /// <summary>
        /// The member only has to be present; its value is not examined.
        /// </summary>
        Any,
        /// <summary>
        /// Null is accepted here and for List, but a null does not count as having met the nested
        /// record.
        /// </summary>
        Record,
        List,
    }

    /// <summary>Checks <paramref name="element"/> as a <paramref name="record"/>; records met on the way are added to <paramref name="seen"/>.</summary>
    public static List<string> Check(JsonElement element, string record, ISet<string> seen)
    {
        var errors = new List<string>();
        CheckRecord(element, record, record, seen, errors);
        return errors;
    }

    private static void CheckRecord(JsonElement element, string record, string path, ISet<string> seen, List<string> errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{path}: expected a {record} object, got {element.ValueKind}");
            return;
        }
        // Added only after the object check, so a value of the wrong kind does not count as met.
        seen.Add(record);
        var members = Records[record];
        var present = element.EnumerateObject().Select(p => p.Name).ToList();
        // A misspelt name is reported twice: "success" in an AnswerModel is an extra member here,
        // and "Success" is missing in the loop below.
        foreach (var extra in present.Except(members.Select(m => m.Name), StringComparer.Ordinal))
            errors.Add($"{path}: member \"{extra}\" is not part of {record}");

        foreach (var member in members)
        {
            // Paths grow with the nesting, for example "ApiResponse.data[0].quiz.level".
            var at = $"{path}.{member.Name}";
            if (!element.TryGetProperty(member.Name, out var value))
            {
                errors.Add($"{at}: missing");
                continue;
            }
            CheckValue(value, member, at, seen, errors);
        }
    }

    private static void CheckValue(JsonElement value, Member member, string at, ISet<string> seen, List<string> errors)
    {
        var kind = value.ValueKind;
        // Each case carries the condition for a fault or for going deeper, so a valid plain value
        // matches no case and adds nothing.
        switch (member.Kind)
        {
            case Kind.Text when kind is not (JsonValueKind.String or JsonValueKind.Null):
                errors.Add($"{at}: expected text, got {kind}");
                break;
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or 2147483648, which are reported.
            case Kind.Integer when kind != JsonValueKind.Number || !value.TryGetInt32(out _):
                errors.Add($"{at}: expected a 32-bit integer, got {value.GetRawText()}");
                break;
            case Kind.Boolean when kind is not (JsonValueKind.True or JsonValueKind.False):
                errors.Add($"{at}: expected a boolean, got {kind}");
                break;
            case Kind.DateTime when kind != JsonValueKind.String || !IsIsoDate(value.GetString()):
                errors.Add($"{at}: expected an ISO 8601 date-time string, got {value.GetRawText()}");
                break;
            case Kind.DateText when kind != JsonValueKind.Null && (kind != JsonValueKind.String || !IsIsoDate(value.GetString())):
                errors.Add($"{at}: expected null or an ISO 8601 date-time string, got {value.GetRawText()}");
                break;
            case Kind.Record when kind != JsonValueKind.Null:
                CheckRecord(value, member.Record!, at, seen, errors);
                break;
            // Each item must be an object: a null inside the list is an error, although a null in
            // place of the list is not.
            case Kind.List when kind == JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                    CheckRecord(item, member.Record!, $"{at}[{i++}]", seen, errors);
                break;
            case Kind.List when kind != JsonValueKind.Null:
                errors.Add($"{at}: expected a list, got {kind}");
                break;
        }
    }

    /// <summary>
    /// The length test must come before the indexing, which would throw on short text. 19
    /// characters is the length of yyyy-MM-ddTHH:mm:ss, so a date without a time is turned down;
    /// fractions and an offset may follow.
    /// </summary>
    private static bool IsIsoDate(string? text) =>
        text is not null
        && text.Length >= 19
        && text[4] == '-' && text[7] == '-' && text[10] == 'T'
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);

    /// <summary>
    /// Record must be set for the kinds Record and List, since CheckValue uses it there without a
    /// null check.
    /// </summary>
    private sealed record Member(string Name, Kind Kind, string? Record = null);
}
