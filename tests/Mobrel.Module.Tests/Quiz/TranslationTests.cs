/*
 * Checks which text a record's label gets from JsonApiRequest: GetNameTranslation picks from a
 * translation list, TextOf reads a single TextContent. Each test opens its own headless scene,
 * lets the scene callback create the component, and sets languageCode to en before the first call,
 * since the choice depends on it. Cases feeds the theory one list shape per row.
 */
using Mobrel.Module.Quiz;
using Mobrel.Module.Quiz.Wire;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>Which text a record shows: the first translation coded exactly like the language, else the original text.</summary>
public sealed class TranslationTests
{
    /// <summary>
    /// A null code gives no Language object at all; the other gap, a Language whose code is null,
    /// is built by hand in Cases.
    /// </summary>
    private static Translation T(string? code, string? text) =>
        new() { name_translation = text, language = code is null ? null : new Language { code = code } };

    public static TheoryData<string, List<Translation>?, string?> Cases => new()
    {
        { "missing list", null, "Original" },
        { "empty list", new List<Translation>(), "Original" },
        { "only fr and de", [T("fr", "Bonjour"), T("de", "Hallo")], "Original" },
        { "EN is not en", [T("EN", "Hello")], "Original" },
        { "two en: the first", [T("fr", "Bonjour"), T("en", "First"), T("en", "Second")], "First" },
        { "en with a null text: empty, not the original", [T("en", null), T("en", "Second")], "" },
        { "a translation without a language never matches", [T(null, "Nobody"), T("en", "Hello")], "Hello" },
        { "a language without a code never matches", [new Translation { name_translation = "Nobody", language = new Language() }], "Original" },
        { "a null entry is skipped", [null!, T("en", "Hello")], "Hello" },
        { "en-GB is not en", [T("en-GB", "Hello")], "Original" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_text_shown_for_a_record(string because, List<Translation>? list, string? expected)
    {
        var host = new HeadlessHost();
        JsonApiRequest api = null!;
        host.Open("Translations", ctx => api = ctx.Create("JsonApiRequest").AddComponent<JsonApiRequest>());
        api.languageCode = "en";
        // Assert.Equal takes no message, so the comparison goes through Assert.True to let a
        // failure name its row.
        Assert.True(expected == api.GetNameTranslation(list, "Original"), because);
    }

    [Fact]
    public void A_record_without_any_text_shows_an_empty_label()
    {
        var host = new HeadlessHost();
        JsonApiRequest api = null!;
        host.Open("Translations", ctx => api = ctx.Create("JsonApiRequest").AddComponent<JsonApiRequest>());
        api.languageCode = "en";
        // Both a missing content and one whose original_text is unset give an empty string, not
        // null.
        Assert.Equal("", api.TextOf(null));
        Assert.Equal("", api.TextOf(new TextContent()));
        Assert.Equal("Hi", api.TextOf(new TextContent { original_text = "Hi" }));
    }
}
