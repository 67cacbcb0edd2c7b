/*
 * Parses the generated WAV files by hand and checks their format, length and loudness. Read
 * insists on one fixed layout, a 44-byte header followed by nothing but samples, and the tests
 * work on the numbers it returns.
 */
using System.Buffers.Binary;
using Mobrel.ContentKit.Tests.Support;

namespace Mobrel.ContentKit.Tests.Resources;

public sealed class SoundTests
{
    private static (int Rate, int Channels, int Bits, short[] Samples) Read(string path)
    {
        var b = SharedContent.File(path);
        Assert.Equal("RIFF"u8.ToArray(), b[..4]);
        Assert.Equal("WAVE"u8.ToArray(), b[8..12]);
        Assert.Equal("fmt "u8.ToArray(), b[12..16]);
        // Format tag 1 means uncompressed PCM, which is what lets the data be read as plain 16-bit
        // numbers below.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        // The RIFF size leaves out its own tag and size field, hence 8 bytes less than the whole.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("data"u8.ToArray(), b[36..40]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, length);
        var samples = new short[length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)), samples);
    }

    [Theory]
    [InlineData("sounds/click.wav", 0.01, 0.1)]
    [InlineData("sounds/music.wav", 15, 20)]
    public void Sound_is_22050_hz_mono_16_bit_of_the_right_length_and_never_clips(string path, double minSeconds, double maxSeconds)
    {
        var (rate, channels, bits, samples) = Read(path);
        Assert.Equal(22050, rate);
        Assert.Equal(1, channels);
        Assert.Equal(16, bits);
        // Dividing by the rate alone gives seconds because the sound was just shown to be mono; 15
        // to 20 seconds is 330,750 to 441,000 samples.
        Assert.InRange(samples.Length / (double)rate, minSeconds, maxSeconds);
        // The cast to int matters: Math.Abs on a short throws for -32768. As an int that sample
        // becomes 32768 and fails the upper bound.
        Assert.True(samples.Max(s => Math.Abs((int)s)) is > 3000 and < 32767, "audible, not clipped");
    }

    [Fact]
    public void Music_loops_without_a_click()
    {
        var (_, _, _, samples) = Read("sounds/music.wav");
        // Every note fades inside the loop, so the loop's seam is near silence on both sides.
        Assert.True(Math.Abs((int)samples[0]) < 300);
        // The last 200 samples are about 9 ms at 22,050 Hz.
        Assert.True(samples[^200..].Max(s => Math.Abs((int)s)) < 300);
    }
}
