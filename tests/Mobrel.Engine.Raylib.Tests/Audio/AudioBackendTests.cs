using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Audio;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Engine.Raylib.Tests.Audio;

/// <summary>
/// Sources through the window library's audio: with a sound device when one opens (CI gives it a null device), and
/// silently. Playback follows the wall clock, so the waits below have generous budgets and assert no timing.
/// </summary>
[Collection(AudioCollection.Name)]
public sealed class AudioBackendTests
{
    /// <summary>
    /// The callback given to Open assigns the source, so Open has to run it before returning;
    /// otherwise setting the clip would hit the null placeholder.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, RaylibAudioBackend Backend) Rig(bool useDevice, AudioClip clip)
    {
        var host = new HeadlessHost();
        var backend = new RaylibAudioBackend(host.Engine.Log, useDevice);
        host.Engine.Audio.Backend = backend;
        AudioSource source = null!;
        host.Open("Audio", ctx => source = ctx.Create("Speaker").AddComponent<AudioSource>());
        source.Clip = clip;
        return (host, source, backend);
    }

    /// <summary>
    /// Returns true as soon as the condition holds after a step and an update, and false once the
    /// budget is spent. The short sleep lets the wall clock, which playback follows, move on
    /// between rounds.
    /// </summary>
    private static bool Pump(HeadlessHost host, RaylibAudioBackend backend, Func<bool> until, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            backend.Update(host.Engine.Audio);
            if (until()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipPlaysToItsEndAndStops(bool useDevice)
    {
        var (host, source, backend) = Rig(useDevice, AudioClip.Tone("beep", 440, 0.15f));
        float length = source.Clip!.Length;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        source.Play();
        // The clip's own clock started somewhere in the call.
        double started = clock.Elapsed.TotalSeconds;
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.VoiceCount);
        // While it plays, its time follows the wall clock and stays within the clip. Each time was taken in the
        // frame between two looks at the wall clock, so it lies between them (less the start's lag): a check that
        // holds however late a loaded machine runs the frames, where a check of how far the time got in the frames
        // seen would not (a frame held up past the clip's end sees it finished).
        var times = new List<float>();
        var bounds = new List<(double Before, double After)>();
        double lastLook = 0;
        Assert.True(Pump(host, backend, () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            if (source.IsPlaying)
            {
                times.Add(source.PlaybackTime);
                bounds.Add((lastLook, now));
            }
            lastLook = now;
            return !source.IsPlaying;
        }), "The clip never finished.");
        double heard = clock.Elapsed.TotalSeconds;
        // A clip cannot end before it has been heard in full (the clock may only run late, under load).
        Assert.True(heard >= length * 0.95, $"the {length} s clip ended after {heard:0.000} s");
        Assert.True(times.Count > 1 && times[^1] > times[0], $"its time did not move: {string.Join(", ", times)}");
        for (int i = 0; i < times.Count; i++)
        {
            double earliest = Math.Min(bounds[i].Before - started, length), latest = bounds[i].After;
            Assert.True(times[i] >= earliest - 1e-3 && times[i] <= latest + 1e-3,
                $"its time {times[i]} was taken between {bounds[i].Before:0.0000} s and {bounds[i].After:0.0000} s of the wall clock");
        }
        Assert.All(times, t => Assert.InRange(t, 0f, length));
        Assert.Equal(times.Order(), times);
        Assert.Equal(0, backend.VoiceCount);
        Assert.Equal(length, source.PlaybackTime, 3);
        backend.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopGoesRoundUntilStopped(bool useDevice)
    {
        var (host, source, backend) = Rig(useDevice, AudioClip.Tone("hum", 220, 0.05f));
        source.Loop = true;
        source.Play();
        // In 0.3 s the 0.05 s clip goes round about six times, so a source that did not loop would
        // have stopped by then. Pump's result is not needed, since the condition is the time
        // itself.
        var end = DateTime.UtcNow.AddSeconds(0.3);
        Pump(host, backend, () => DateTime.UtcNow > end);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop gives up the voice at once, with no backend update in between.
        Assert.Equal(0, backend.VoiceCount);
        backend.Dispose();
    }

    [Fact]
    public void ADisabledSourceFallsSilent()
    {
        var (host, source, backend) = Rig(false, AudioClip.Tone("long", 300, 5f));
        source.Play();
        source.SceneObject.SetActive(false);
        // One update without an engine step is enough to drop the voice. The clip lasts 5 s, so it
        // has not simply run out.
        backend.Update(host.Engine.Audio);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.VoiceCount);
    }

    [Fact]
    public void WithoutASoundDeviceOneWarningSaysSo()
    {
        var (host, source, backend) = Rig(false, AudioClip.Tone("beep", 440, 0.05f));
        source.Play();
        Pump(host, backend, () => !source.IsPlaying);
        // The second playback shows that the warning comes once per backend, not once per sound.
        source.Play();
        Pump(host, backend, () => !source.IsPlaying);
        Assert.False(backend.HasDevice);
        // Counts warnings from the whole log, so an unrelated warning would fail the test too.
        var warnings = host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("silent", warnings[0].Message);
    }
}

/// <summary>
/// Test classes in one collection run one after another. Parallel running is not disabled here, so
/// other collections may still run beside it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
