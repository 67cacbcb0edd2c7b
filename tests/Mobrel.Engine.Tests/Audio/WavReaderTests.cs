/*
 * Checks that WavReader turns 16-bit PCM into float samples and refuses other input with an
 * InvalidDataException that gives the reason. The Wav helper builds files in memory chunk by
 * chunk, including ones with headers the reader must turn down, so only the last test writes a
 * file to disk.
 */
using System.Buffers.Binary;
using Mobrel.Engine.Audio;

namespace Mobrel.Engine.Tests.Audio;

public sealed class WavReaderTests
{
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, short[] samples, bool extraChunk = false, ushort subFormat = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Format 0xFFFE marks the extensible header: 16 basic bytes, a 2-byte size field and 22
        // more bytes make 40. The actual format code then sits in subFormat.
        bool extensible = format == 0xFFFE;
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is patched in at the end because it counts
        // everything after the first 8 bytes.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before the format, padded to even.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(subFormat);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        // Samples take two bytes each whatever bits says, so the 8-bit case is one in its header
        // only.
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(1, (ushort)1, false)]
    [InlineData(1, (ushort)2, false)]
    [InlineData(1, (ushort)1, true)]
    [InlineData(0xFFFE, (ushort)2, false)]
    public void SixteenBitPcmBecomesFloatSamples(int format, ushort channels, bool extraChunk)
    {
        // Samples are divided by 32768, so -32768 becomes exactly -1 and 32767 stays just under 1.
        // Six of them fill whole frames in mono and in stereo, where they last 3 / 22050 seconds.
        short[] samples = [0, 16384, -32768, 32767, -16384, 8192];
        var clip = WavReader.Read("click", Wav((ushort)format, channels, 22050, 16, samples, extraChunk));
        Assert.Equal("click", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f, -0.5f, 0.25f }, clip.Samples);
        Assert.Equal(6f / (22050 * channels), clip.Length, 6);
    }

    [Theory]
    [InlineData("8-bit samples; only 16-bit")]
    [InlineData("not plain PCM (format code 3)")]
    [InlineData("3 channels")]
    [InlineData("not a WAV file")]
    [InlineData("cut short")]
    [InlineData("no sample data")]
    [InlineData("extensible-float")]
    public void AnythingElseIsRefusedWithTheReason(string why)
    {
        // The label doubles as the text expected in the message, except for the extensible case.
        // Keeping 36 bytes leaves the 12-byte RIFF header and the 24-byte format chunk but no data
        // chunk; dropping the last 3 leaves a data chunk that promises more than is there.
        byte[] data = why switch
        {
            "8-bit samples; only 16-bit" => Wav(1, 1, 8000, 8, [1, 2]),
            "not plain PCM (format code 3)" => Wav(3, 1, 8000, 16, [1, 2]),
            "3 channels" => Wav(1, 3, 8000, 16, [1, 2, 3]),
            "not a WAV file" => "<html>not found</html>"u8.ToArray(),
            "cut short" => Wav(1, 1, 8000, 16, [1, 2, 3, 4])[..^3],
            "no sample data" => Wav(1, 1, 8000, 16, [])[..36],
            _ => Wav(0xFFFE, 1, 8000, 16, [1], subFormat: 3),
        };
        var ex = Assert.Throws<InvalidDataException>(() => WavReader.Read("music", data));
        Assert.StartsWith("The sound 'music' cannot be used: ", ex.Message);
        Assert.Contains(why == "extensible-float" ? "format code 3" : why, ex.Message);
    }

    [Fact]
    public void AMissingFileIsRefusedAsUnreadable()
    {
        var path = Path.Combine(Path.GetTempPath(), "mobrel-no-such-" + Guid.NewGuid() + ".wav");
        // The file system's failure must come out as the same exception type as bad content does.
        var ex = Assert.Throws<InvalidDataException>(() => WavReader.ReadFile(path));
        Assert.Contains("could not be read", ex.Message);
    }

    [Fact]
    public void AFileIsNamedAfterItself()
    {
        var path = Path.Combine(Path.GetTempPath(), "mobrel-click-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, Wav(1, 1, 11025, 16, [100, -100]));
        try
        {
            var clip = WavReader.ReadFile(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(2, clip.Samples.Length);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary file does not stay behind.
            File.Delete(path);
        }
    }
}
