/*
 * Checks the engine's string tables: which language a code selects, what a missing key yields, and
 * how labels on screen follow a switch. The tests start from EngineWithTables, whose French table
 * is left incomplete on purpose so that lookups have to fall back to English.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.Localization;

public sealed class StringTableTests
{
    /// <summary>
    /// "bye" and "count" exist in English only; "hello" exists in both, so its text shows which
    /// table answered.
    /// </summary>
    private static GameEngine EngineWithTables(MemoryLogSink log)
    {
        var engine = new GameEngine();
        engine.Log.AddSink(log);
        engine.Strings.Load("en", [new("hello", "Hello"), new("bye", "Bye"), new("count", "{0}/{1}")]);
        engine.Strings.Load("fr", [new("hello", "Bonjour")]);
        return engine;
    }

    [Theory]
    [InlineData("fr", "Bonjour")]
    [InlineData("FR", "Bonjour")]
    [InlineData("fr-CA", "Bonjour")]
    [InlineData("en", "Hello")]
    [InlineData("", "Hello")]
    [InlineData("not a code", "Hello")]
    public void LanguageCodesAreFoldedBeforeLookup(string code, string expected)
    {
        var engine = EngineWithTables(new MemoryLogSink());
        // A region suffix or another case still finds French, while an empty or unusable code ends
        // at English instead of throwing.
        engine.Strings.SetLanguage(code);
        Assert.Equal(expected, engine.Strings.Get("hello"));
    }

    [Fact]
    public void MissingTranslationFallsBackToEnglishWithOneWarningPerKey()
    {
        var log = new MemoryLogSink();
        var engine = EngineWithTables(log);
        engine.Strings.SetLanguage("fr");
        Assert.Equal("Bye", engine.Strings.Get("bye"));
        Assert.Equal("Bye", engine.Strings.Get("bye"));
        // The key was looked up twice above, yet only one warning may name it; a label read over
        // and over would otherwise flood the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'bye'"));
        // A key in neither table comes back as its own text, so a caller gets something to show.
        Assert.Equal("nowhere", engine.Strings.Get("nowhere"));
        Assert.Equal("1/4", engine.Strings.Format("count", 1, 4));
    }

    [Fact]
    public void ShownLabelsFollowALiveLanguageSwitch()
    {
        var engine = EngineWithTables(new MemoryLogSink());
        var canvas = UIFactory.Canvas(engine);
        var label = UIFactory.LocalizedLabel(canvas.Transform, "Greeting", "hello");
        engine.Step(1 / 60f);
        Assert.Equal("Hello", label.Content);
        engine.Strings.SetLanguage("fr");
        // No frame is stepped after the switch, so SetLanguage itself must refresh the label.
        Assert.Equal("Bonjour", label.Content);
        label.SceneObject.SetActive(false);
        engine.Strings.SetLanguage("en");
        // An inactive label keeps its old text and catches up when it is activated again.
        Assert.Equal("Bonjour", label.Content);
        label.SceneObject.SetActive(true);
        Assert.Equal("Hello", label.Content);
    }
}
