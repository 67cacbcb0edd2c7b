/*
 * Checks how the language of the engine's texts follows the messages of the host app. Two theories
 * call the parsers directly: HostLanguage.LanguageOf with one message, LanguageTag.IsValid with a
 * bare tag. The two engine tests load string tables, call HostLanguage.Follow, post messages and
 * then step the engine, because a posted message is looked at only after a Step. They judge the
 * outcome by the current language and by what reached the in-memory log.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

public sealed class HostLanguageTests
{
    /// <summary>
    /// The operation decides how the payload is read: a JSON record gives its "language" string, a
    /// SpawnModel key gives what follows its last underscore, so "red_apple_en" yields "en" and not
    /// "apple_en". An empty suffix, a missing or numeric language and a record cut off half-way
    /// give null, as does "butterfly_fr" under another operation.
    /// </summary>
    [Theory]
    [InlineData("ContentController", "startFunction", """{"ARKey":"redapple","language":"fr"}""", "fr")]
    [InlineData("SceneSelector", "SelectGameSceneFunction", """ {"ARKey":"fishpage","language":"ar","hasGame":"0","hasArdrawing":"1"}""", "ar")]
    [InlineData("ProductPlacement", "SpawnModel", "butterflylifecycle8_es", "es")]
    [InlineData("ProductPlacement", "SpawnModel", "red_apple_en", "en")]
    [InlineData("ProductPlacement", "SpawnModel", "redapple_", null)]
    [InlineData("ContentController", "startFunction", """{"ARKey":"redapple"}""", null)]
    [InlineData("ContentController", "startFunction", """{"ARKey":"redapple","language":7}""", null)]
    [InlineData("ContentController", "startFunction", """{"ARKey":"redapple","language":"fr""", null)]
    [InlineData("GameManager", "ARKeyFromHost", "butterfly_fr", null)]
    [InlineData("SceneChanger", "Changescene", "VrMode", null)]
    public void TheLanguageIsReadFromTheRecordOrTheKeyLanguagePayload(string target, string operation, string payload, string? expected)
    {
        Assert.Equal(expected, HostLanguage.LanguageOf(new HostMessage(target, operation, payload)));
    }

    [Fact]
    public void TheTextsFollowTheLastMessageThatNamesAShippedLanguage()
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        foreach (var code in new[] { "en", "fr", "es", "ar" }) engine.Strings.Load(code, [new("hello", code)]);
        var seen = new List<string>();
        engine.Strings.LanguageChanged += seen.Add;
        HostLanguage.Follow(engine);
        HostLanguage.Follow(engine);

        // No object called "Nobody" is created here, so the language must be taken whether or not
        // the target exists. The upper-case "FR" has to arrive as "fr".
        engine.Host.Post("Nobody", "startFunction", """{"language":"FR"}""");
        engine.Step(0.02f);
        engine.Host.Post("Nobody", "SpawnModel", "key_es");
        // JSON turns the \n into a real line break. Logged as it came, the code would start a line
        // of its own that looks like an error entry.
        engine.Host.Post("Nobody", "startFunction", """{"language":"de\n[ERROR] forged"}""");
        engine.Step(0.02f);

        // Followed once per message, even though Follow was called twice; the unknown one changes nothing.
        Assert.Equal(["fr", "es"], seen);
        Assert.Equal("es", engine.Strings.Get("hello"));
        Assert.DoesNotContain(log.Messages, m => m.Contains('\n'));
        // Without this check the one above would also pass if the refused code had not been logged
        // at all.
        Assert.Contains(log.Messages, m => m.StartsWith("Host language", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("fr; DROP TABLE")]
    [InlineData("a language nobody speaks")]
    [InlineData("fr-xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx")]
    public void WhatIsNoLanguageTagIsRefusedWithOneWarningAndSwitchesNothing(string code)
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        foreach (var c in new[] { "en", "fr" }) engine.Strings.Load(c, [new("hello", c)]);
        // Starting from "fr" rather than the first table makes a fall back to "en" visible in the
        // last assertion.
        engine.Strings.SetLanguage("fr");
        HostLanguage.Follow(engine);

        engine.Host.Post("Nobody", "startFunction", System.Text.Json.JsonSerializer.Serialize(new { ARKey = "redapple", language = code }));
        engine.Step(0.02f);

        var warning = Assert.Single(log.Entries, e => e.Message.StartsWith("Host language", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Host language \"", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("is no language code (a short tag such as \"fr\" or \"pt-BR\"); it is ignored.", warning.Message, StringComparison.Ordinal);
        Assert.Equal("fr", engine.Strings.Language);
    }

    /// <summary>
    /// The empty tag counts as valid. "zh_Hant_TW" has the two subtags allowed and shows that
    /// underscores separate as well as hyphens, while "fr\n" catches a pattern whose end anchor
    /// would accept a trailing line break.
    /// </summary>
    [Theory]
    [InlineData("fr", true)]
    [InlineData("pt-BR", true)]
    [InlineData("zh_Hant_TW", true)]
    [InlineData("", true)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("f", false)]
    [InlineData("english", false)]
    [InlineData("fr\n", false)]
    public void ALanguageTagIsATwoOrThreeLetterLanguageWithAtMostTwoShortSubtags(string code, bool valid)
    {
        Assert.Equal(valid, LanguageTag.IsValid(code));
    }
}
