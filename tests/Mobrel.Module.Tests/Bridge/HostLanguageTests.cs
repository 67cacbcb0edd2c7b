/*
 * Checks how a language code is read out of a host message and how the engine's texts follow it.
 * The first test passes single messages straight to LanguageOf; the second lets Follow watch a
 * live engine, where posted messages take effect in the next step.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

public sealed class HostLanguageTests
{
    /// <summary>
    /// The operation decides how a payload is read: "red_apple_en" sent to SpawnModel gives "en",
    /// taken after the last underscore, while "butterfly_fr" sent to ARKeyFromHost gives null.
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
        // Each table stores its own code under "hello", so the text read back names the table in
        // use.
        foreach (var code in new[] { "en", "fr", "es", "ar" }) engine.Strings.Load(code, [new("hello", code)]);
        var seen = new List<string>();
        engine.Strings.LanguageChanged += seen.Add;
        HostLanguage.Follow(engine);
        HostLanguage.Follow(engine);

        // No object is called Nobody, so the language is followed without a receiver; "FR" still
        // finds the table "fr".
        engine.Host.Post("Nobody", "startFunction", """{"language":"FR"}""");
        engine.Step(0.02f);
        engine.Host.Post("Nobody", "SpawnModel", "key_es");
        // The \n is a JSON escape that decodes to a line break, which must not reach the log.
        engine.Host.Post("Nobody", "startFunction", """{"language":"de\n[ERROR] forged"}""");
        engine.Step(0.02f);

        // Followed once per message, even though Follow was called twice; the unknown one changes nothing.
        Assert.Equal(["fr", "es"], seen);
        Assert.Equal("es", engine.Strings.Get("hello"));
        Assert.DoesNotContain(log.Messages, m => m.Contains('\n'));
        Assert.Contains(log.Messages, m => m.StartsWith("Host language", StringComparison.Ordinal));
    }
}
