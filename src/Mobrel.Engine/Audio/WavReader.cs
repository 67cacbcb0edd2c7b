using System.Buffers.Binary;

namespace Mobrel.Engine.Audio;

/// <summary>
/// Reads WAV files into clips: uncompressed PCM, 16 bits per sample, one or two channels. Anything else (other
/// sample sizes, compressed formats, files that are not WAV or are cut short) is refused with an
/// <see cref="InvalidDataException"/> that says why, so a bad sound file never reaches the audio layer.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a WAV file from disk; the clip is named after the file without its extension.</summary>
    public static AudioClip ReadFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The sound file '{path}' could not be read: {ex.Message}", ex);
        }
        return Read(System.IO.Path.GetFileNameWithoutExtension(path), data);
    }

    /// <summary>Reads WAV bytes into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Refuse(name, "it is not a WAV file (no RIFF/WAVE header)");

        int pos = 12;
        ushort channels = 0, bits = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw Refuse(name, "its format chunk is too short");
                var fmt = data.Slice(body, (int)Math.Min(size, (uint)(data.Length - body)));
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (fmt.Length < 26) throw Refuse(name, "its extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                if (format != FormatPcm) throw Refuse(name, $"its samples are not plain PCM (format code {format})");
                if (bits != 16) throw Refuse(name, $"it has {bits}-bit samples; only 16-bit samples are supported");
                if (channels is not (1 or 2)) throw Refuse(name, $"it has {channels} channels; only mono and stereo are supported");
                if (sampleRate <= 0) throw Refuse(name, $"its sample rate {sampleRate} is not valid");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Refuse(name, "its sample data comes before its format chunk");
                if (size > (uint)(data.Length - body)) throw Refuse(name, "its sample data is cut short");
                return new AudioClip(name, ToFloats(data.Slice(body, (int)size)), sampleRate, channels);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        throw Refuse(name, haveFormat ? "it has no sample data" : "it has no format chunk");
    }

    private static float[] ToFloats(ReadOnlySpan<byte> pcm)
    {
        var samples = new float[pcm.Length / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
        return samples;
    }

    private static InvalidDataException Refuse(string name, string why) => new($"The sound '{name}' cannot be used: {why}.");
}
