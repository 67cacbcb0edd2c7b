/*
 * Feeds text to a HostChannel as standard input would and checks the two things that come out:
 * parsed steps and refusal texts. Most tests go through Read, which starts the reader, waits for
 * the end of the input and only then drains both, so a flood of lines meets the channel's bounds
 * with nobody taking from it. The last two tests leave the channel out: one asks the parsers about
 * the wait limit, the other hands host text to the shell and reads its log.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.HostStandIn;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>The stdin channel never dies: every bad line is that line's refusal, with its number.</summary>
public sealed class HostChannelTests
{
    private static (List<ScriptStep> Steps, List<string> Refusals) Read(string input, Func<HostChannel, bool>? takeWhile = null)
    {
        var channel = new HostChannel(TextWriter.Null);
        channel.StartReading(new StringReader(input));
        // Bounds the wait, so a reader that hangs fails the assertion below instead of stalling
        // the whole run.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!channel.InputEnded && DateTime.UtcNow < until) Thread.Sleep(5);
        // Draining has to come after this point: TryTake gives false when nothing is there yet, so
        // an earlier drain could miss lines still being read.
        Assert.True(channel.InputEnded, "the reader never finished");
        var steps = new List<ScriptStep>();
        while (channel.TryTake(out var s)) steps.Add(s);
        var refusals = new List<string>();
        while (channel.TryTakeRefusal(out var r)) refusals.Add(r);
        return (steps, refusals);
    }

    /// <summary>
    /// The rows are plain ASCII; only the unescaped text holds half a pair. Two halves in the wrong
    /// order make no pair either, and the object's name and a command are held to the same rule as
    /// a payload.
    /// </summary>
    [Theory]
    [InlineData("""{"object":"SceneChanger","operation":"Changescene","payload":"\ud800"}""")]
    [InlineData("""{"object":"SceneChanger","operation":"Changescene","payload":"\udfff\ud800"}""")]
    [InlineData("""{"object":"\ud800","operation":"Changescene","payload":"VrMode"}""")]
    [InlineData("""{"command":"choose \udc00"}""")]
    public void ALoneSurrogateEscapeIsThatLinesRefusalAndTheNextLineStillPlays(string line)
    {
        // The good line comes second, so its step can only be there if the reader outlived the bad
        // one.
        var (steps, refusals) = Read(line + "\n" + """{"object":"SceneChanger","operation":"Changescene","payload":"VrMode"}""" + "\n");

        var step = Assert.Single(steps);
        Assert.Equal("VrMode", step.Message.Payload);
        var refusal = Assert.Single(refusals);
        Assert.StartsWith("line 1 was refused (", refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void ARawHalfOfACharacterPairInALineIsThatLinesRefusal()
    {
        // Not an escape this time: the character itself, as a reader of broken UTF-16 would hand it over.
        var (steps, refusals) = Read("{\"object\":\"A\",\"operation\":\"B\",\"payload\":\"\ud83d\"}\n{\"command\":\"back\"}\n");

        Assert.Equal(ScriptStepKind.Back, Assert.Single(steps).Kind);
        Assert.Equal(["line 1 was refused (the line holds an unpaired surrogate)"], refusals);
    }

    [Fact]
    public void AnOverlongLineIsRefusedWithoutBeingKeptAndReadingGoesOn()
    {
        var input = "\n" + new string('x', 3 << 20) + "\n" + """{"command":"quit"}""" + "\r\n";
        var (steps, refusals) = Read(input);

        Assert.Equal(ScriptStepKind.Quit, Assert.Single(steps).Kind);
        Assert.Equal(["line 2 was refused (line longer than 1 MiB)"], refusals);
    }

    [Fact]
    public void AFloodOfLinesWaitsWithinItsBoundsAndAQuitAtTheEndIsStillTaken()
    {
        var line = """{"object":"SceneChanger","operation":"Changescene","payload":"VrMode"}""";
        var input = string.Concat(Enumerable.Repeat(line + "\n", 5000)) + """{"command":"quit"}""" + "\n";
        var (steps, refusals) = Read(input);

        // Nothing was taken during reading, so this is what the channel keeps at most: the quit
        // and between 1 and 1024 of the 5000 messages.
        Assert.InRange(steps.Count, 2, 1025);
        Assert.Equal(ScriptStepKind.Quit, steps[^1].Kind);
        Assert.NotEmpty(refusals);
        Assert.Contains(refusals, r => r.Contains("still waiting", StringComparison.Ordinal) || r.Contains("more lines were refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// 61 lies just past the limit of 60 seconds. NaN needs a row of its own because each ordering
    /// comparison with it is false, so a plain "greater than 60" would let it through.
    /// </summary>
    [Theory]
    [InlineData("wait 1e9")]
    [InlineData("wait 61")]
    [InlineData("wait Infinity")]
    [InlineData("wait NaN")]
    [InlineData("wait -1")]
    public void AWaitLongerThanAMinuteIsNoStep(string text)
    {
        Assert.False(HostScript.TryParseLine(text, out _, out var error));
        Assert.Contains("wait", error, StringComparison.Ordinal);
        // The same text inside a JSON command must meet the same limit, not only a line of a
        // script.
        Assert.False(JsonLine.TryParse($$"""{"command":"{{text}}"}""", out _, out _));
    }

    [Fact]
    public void TheShellsEchoOfAStepShowsHostTextOnOneLine()
    {
        var rig = new Mobrel.Desktop.Tests.Shell.ShellRig();
        var log = new Mobrel.Engine.Logging.MemoryLogSink();
        rig.Engine.Log.AddSink(log);

        // Each of the three calls is one the shell turns down while quoting its argument in the
        // log. The expected texts hold a backslash and a letter where the argument had a real line
        // break.
        rig.Shell.SetLanguage("xx\n[ERROR] Network error");
        rig.Shell.Choose("nothing\r\n[INFO] forged");
        rig.Shell.Screenshot("shot\n[INFO] forged.png");

        Assert.Equal(
            [
                "Host shell: 'xx\\n[ERROR] Network error' is not a language of the catalogue (en, fr, es, ar).",
                "Host shell: the catalogue has no item 'nothing\\r\\n[INFO] forged'.",
                "Host shell: no window, so no screenshot for shot\\n[INFO] forged.png.",
            ],
            log.Messages.Where(m => m.StartsWith("Host shell:", StringComparison.Ordinal)));
    }
}
