namespace Mobrel.Engine.Tests.Imaging;

/// <summary>
/// The frame header of a JPEG file, read by walking its marker segments up to the first scan, so tests can tell a
/// baseline file from a progressive one and see its size and chroma sampling without trusting the decoder.
/// </summary>
/// <param name="Marker">Start-of-frame marker: 0xC0 baseline, 0xC1 extended, 0xC2 progressive.</param>
/// <param name="Sampling">Horizontal × vertical sampling factors per component, as "22 11 11".</param>
internal sealed record JpegFrame(int Marker, int Precision, int Width, int Height, int Components, string Sampling, bool EndsWithEoi)
{
    /// <summary>Reads the frame header; throws when the file is not a well-formed JPEG up to its first scan.</summary>
    public static JpegFrame Read(byte[] jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8) throw new FormatException("No start-of-image marker.");
        bool eoi = jpeg[^2] == 0xFF && jpeg[^1] == 0xD9;
        JpegFrame? frame = null;
        int i = 2;
        while (i + 4 <= jpeg.Length)
        {
            if (jpeg[i] != 0xFF) throw new FormatException($"Expected a marker at byte {i}.");
            int marker = jpeg[i + 1];
            int length = (jpeg[i + 2] << 8) | jpeg[i + 3];
            if (length < 2 || i + 2 + length > jpeg.Length) throw new FormatException($"Segment {marker:X2} overruns the file.");
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                int p = i + 4;
                int components = jpeg[p + 5];
                var sampling = new List<string>();
                for (int c = 0; c < components; c++) sampling.Add($"{jpeg[p + 7 + c * 3] >> 4}{jpeg[p + 7 + c * 3] & 15}");
                frame = new JpegFrame(marker, jpeg[p], (jpeg[p + 3] << 8) | jpeg[p + 4], (jpeg[p + 1] << 8) | jpeg[p + 2],
                    components, string.Join(' ', sampling), eoi);
            }
            if (marker == 0xDA) break;
            i += 2 + length;
        }
        return frame ?? throw new FormatException("No frame header before the first scan.");
    }
}
