/*
 * Reads every synthesised effect back from the generated WAV files and checks its peak, length and
 * quiet ends, so the synthesiser, the stored content and the engine's reader are tested together.
 */
using Mobrel.ContentKit.Sounds;
using Mobrel.ContentKit.Tests.Support;
using Mobrel.Engine.Audio;

namespace Mobrel.ContentKit.Tests.Sounds;

public sealed class EffectSoundTests
{
    [Fact]
    public void Every_effect_is_in_the_content_playable_short_and_at_the_common_peak()
    {
        Assert.Equal(10, EffectSynth.All.Count);
        foreach (var (file, _) in EffectSynth.All)
        {
            var clip = WavReader.Read(file, SharedContent.File("sounds/" + file));
            // The absolute value makes a negative swing count as much as a positive one.
            float peak = clip.Samples.Max(MathF.Abs);
            // 16-bit rounding moves the peak by a hair at most.
            Assert.InRange(peak, EffectSynth.Peak - 0.01f, EffectSynth.Peak + 0.001f);
            Assert.InRange(clip.Length, 0.03f, 1.2f);
            // No click at either end.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{file} starts or ends with a jump");
        }
    }
}
