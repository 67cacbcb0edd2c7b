/*
 * Pins how JsonRecords turns JSON text into objects with public fields, in two modes. HostRecord
 * is read with exact names, where a member named twice is an error; Reply is mostly read with
 * ignoreCase: true, where case does not matter and the last of repeated values wins. Bad text must
 * surface as a JsonRecordException from Read, or as false with the same message from TryRead.
 */
using Mobrel.Engine.Json;

namespace Mobrel.Engine.Tests.Json;

public sealed class JsonRecordTests
{
    public sealed class HostRecord
    {
        /// <summary>
        /// The field names are themselves the JSON names under test, mixed case included, so
        /// renaming one changes what the cases match.
        /// </summary>
        public string? ARKey;
        public string? language;
    }

    public sealed class Reply
    {
        public bool success;
        public int score;
        public string? text_content;
        /// <summary>
        /// Holding its own type lets one short pattern nest to any depth, which the depth test
        /// relies on.
        /// </summary>
        public List<Reply>? data;
    }

    [Theory]
    [InlineData("{\"ARKey\":\"butterfly\",\"language\":\"fr\"}", "butterfly", "fr")]
    [InlineData("{\"ARKey\":\"butterfly\"}", "butterfly", null)]
    [InlineData("{\"arkey\":\"butterfly\",\"Language\":\"fr\"}", null, null)]
    [InlineData("{\"ARKey\":\"x\",\"extra\":{\"deep\":[1,2]},\"hasGame\":\"1\"}", "x", null)]
    [InlineData("{}", null, null)]
    public void HostRecordsMatchNamesExactlyAndIgnoreUnknownMembers(string json, string? key, string? lang)
    {
        var r = JsonRecords.Read<HostRecord>(json);
        Assert.Equal(key, r.ARKey);
        Assert.Equal(lang, r.language);
    }

    [Fact]
    public void AHostMessageNamingAMemberTwiceIsRefusedWhileAServiceReplyKeepsItsLastValue()
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.Read<HostRecord>("{\"ARKey\":\"butterfly\",\"language\":\"fr\",\"ARKey\":\"other\"}"));
        Assert.Contains("ARKey", ex.Message, StringComparison.Ordinal);
        // The message may name the repeated member but must not carry the value that was sent.
        Assert.DoesNotContain("other", ex.Message, StringComparison.Ordinal);

        Assert.Equal(7, JsonRecords.Read<Reply>("{\"score\":1,\"score\":7}", ignoreCase: true).score);
    }

    [Fact]
    public void ServiceRepliesMatchWithoutRegardToCase()
    {
        var r = JsonRecords.Read<Reply>("{\"SUCCESS\":true,\"Score\":7,\"Data\":[{\"text_content\":\"a\"}]}", ignoreCase: true);
        Assert.True(r.success);
        Assert.Equal(7, r.score);
        Assert.Equal("a", Assert.Single(r.data!).text_content);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData(null, "empty")]
    [InlineData("null", "null")]
    [InlineData("{not json", "parse")]
    [InlineData("{\"ARKey\":5}", "parse")]
    [InlineData("[1,2]", "parse")]
    public void BadTextsGiveAClearError(string? text, string expectedWord)
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.Read<HostRecord>(text));
        Assert.Contains(expectedWord, ex.Message, StringComparison.OrdinalIgnoreCase);
        // The same text goes through both entry points, so the word checked above also holds for
        // TryRead's error.
        Assert.False(JsonRecords.TryRead<HostRecord>(text, out var rec, out var error));
        Assert.Null(rec);
        Assert.Equal(ex.Message, error);
    }

    [Fact]
    public void IntegerMemberWithNullOrTextIsAnError()
    {
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Reply>("{\"score\":null}", true));
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Reply>("{\"score\":\"7\"}", true));
    }

    [Fact]
    public void NestingDeeperThanTheLimitIsRefused()
    {
        // Each repeat opens an object and an array, so the text is 80 levels deep. It is closed
        // properly, which leaves depth as the only reason to refuse it.
        var deep = string.Concat(Enumerable.Repeat("{\"data\":[", 40)) + string.Concat(Enumerable.Repeat("]}", 40));
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Reply>(deep, true));
    }
}
