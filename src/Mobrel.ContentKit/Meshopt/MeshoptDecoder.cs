/*
 * Turns the compressed streams of a glTF into plain little-endian bytes, ready to be copied into a
 * buffer. MeshoptUnpacker picks Attributes, Triangles or Indices by the mode of a view, and passes
 * the result of Attributes on to Filter, which rewrites it in place. The three decoders keep their
 * running state in locals, so one call leaves nothing behind for the next. Each sets aside a tail
 * of the source, reads forward from the header byte, and accepts the stream only if the read
 * position lands exactly where the tail starts.
 */
using System.Buffers.Binary;

namespace Mobrel.ContentKit.Meshopt;

/// <summary>
/// Decodes the three bitstreams of glTF's meshoptimizer compression (attributes, triangles, indices) and its
/// filters (octahedral, quaternion, exponential), as its extension text lays them out. Every read is checked against
/// the input, so a damaged stream throws <see cref="InvalidDataException"/> rather than reading past it.
/// </summary>
public static class MeshoptDecoder
{
    private const byte AttributesHeader = 0xa0;
    private const byte TrianglesHeader = 0xe1;
    private const byte IndicesHeader = 0xd1;
    /// <summary>
    /// The tail takes up this many bytes, or a whole stride where that is larger. With a stride of
    /// 12 it is 32 bytes, and only the last 12 of them are read.
    /// </summary>
    private const int TailMinimum = 32;

    /// <summary>Mode ATTRIBUTES: <paramref name="count"/> elements of <paramref name="stride"/> bytes.</summary>
    public static byte[] Attributes(ReadOnlySpan<byte> source, int count, int stride)
    {
        // The upper bound also keeps the block size below from becoming 0, which would stop the
        // block loop from advancing: a stride of 256 still gives 32 elements.
        if (stride <= 0 || stride > 256 || stride % 4 != 0) throw Bad("an attribute stride must be a multiple of 4 up to 256");
        // The checked product throws OverflowException on overflow instead of wrapping to a small
        // array; the unpacker catches that along with the decoder's own errors.
        var output = new byte[checked(count * stride)];
        if (source.Length < 1 + Math.Max(TailMinimum, stride) || source[0] != AttributesHeader)
            throw Bad("the attribute stream has no header or is too short");
        // The element before the first one: stored last, verbatim.
        var last = source[^stride..].ToArray();
        int at = 1;
        int limit = source.Length - Math.Max(TailMinimum, stride);
        // A block covers about 8 KiB of output, rounded down to whole groups of 16 and capped at
        // 256 elements. A stride of 48 gives 170, rounded to 160; a stride of 12 gives 672, capped
        // to 256.
        int maxBlock = Math.Min((8192 / stride) & ~15, 256);
        // One scratch buffer serves all byte columns. It is large enough because a block has at
        // most 256 elements, in 16 groups of 16.
        Span<byte> deltas = stackalloc byte[256];
        for (int first = 0; first < count; first += maxBlock)
        {
            int elements = Math.Min(count - first, maxBlock);
            int groups = (elements + 15) / 16;
            // The header has two bits per group, so four groups share a byte: 20 elements make 2
            // groups and 1 header byte, 256 make 16 groups and 4 bytes.
            int headerBytes = (groups + 3) / 4;
            // The data is stored by column: byte k of all the block's elements comes before byte k
            // + 1 of any, each column with its own header.
            for (int k = 0; k < stride; k++)
            {
                if (at + headerBytes > limit) throw Bad("the attribute stream ends inside a block header");
                var header = source.Slice(at, headerBytes);
                at += headerBytes;
                for (int g = 0; g < groups; g++)
                {
                    int mode = (header[g / 4] >> ((g % 4) * 2)) & 3;
                    // A group is read as 16 deltas even when the block ends part-way through it.
                    // The spare deltas are ignored below, but their bytes must be consumed to keep
                    // the position right.
                    at = Group(source, at, limit, mode, deltas.Slice(g * 16, 16));
                }
                byte value = last[k];
                for (int i = 0; i < elements; i++)
                {
                    int d = deltas[i];
                    // The lowest bit of a delta is its sign: 4 means +2 and 3 means -2. The sum
                    // wraps within a byte, so 1 followed by a delta of 3 gives 255.
                    value = (byte)(value + ((d & 1) != 0 ? ~(d >> 1) : d >> 1));
                    output[(first + i) * stride + k] = value;
                }
                // The next block continues from this value, so blocks can only be decoded in
                // order.
                last[k] = value;
            }
        }
        if (at != limit) throw Bad("the attribute stream has bytes left over before its tail");
        return output;
    }

    // One group of 16 deltas in one of the four encodings; returns where the next group starts.
    private static int Group(ReadOnlySpan<byte> source, int at, int limit, int mode, Span<byte> deltas)
    {
        switch (mode)
        {
            case 0:
                // The buffer still holds the deltas of the previous column, so a group without
                // data has to be zeroed explicitly.
                deltas.Clear();
                return at;
            case 3:
                if (at + 16 > limit) throw Bad("the attribute stream ends inside a group");
                source.Slice(at, 16).CopyTo(deltas);
                return at + 16;
            default:
                // Modes 1 and 2 pack the deltas into 2 or 4 bits, thus 4 or 8 bytes for the group.
                // A field with all its bits set (3 or 15) says that the real value is a whole
                // byte, taken in turn from those that follow the packed part.
                int bits = mode == 1 ? 2 : 4;
                int packed = 16 * bits / 8;
                if (at + packed > limit) throw Bad("the attribute stream ends inside a group");
                int sentinel = (1 << bits) - 1;
                int extra = at + packed;
                for (int i = 0; i < 16; i++)
                {
                    int bitIndex = i * bits;
                    // Fields are filled from the high end of each byte: with 2 bits, delta 1
                    // starts at bit 2 and needs a shift of 4.
                    int shift = 8 - bits - bitIndex % 8;
                    int v = (source[at + bitIndex / 8] >> shift) & sentinel;
                    if (v == sentinel)
                    {
                        if (extra >= limit) throw Bad("the attribute stream ends inside a group");
                        v = source[extra++];
                    }
                    deltas[i] = (byte)v;
                }
                return extra;
        }
    }

    /// <summary>Mode TRIANGLES: <paramref name="count"/> indices (a multiple of 3) of 2 or 4 bytes.</summary>
    public static byte[] Triangles(ReadOnlySpan<byte> source, int count, int stride)
    {
        if (stride is not (2 or 4) || count % 3 != 0) throw Bad("a triangle stream needs a stride of 2 or 4 and whole triangles");
        int triangles = count / 3;
        if (source.Length < 1 + triangles + 16 || source[0] != TrianglesHeader) throw Bad("the triangle stream has no header or is too short");
        var output = new byte[checked(count * stride)];
        // The tail is a table of z/w pairs, which the common codes from 0xf0 to 0xfd look up
        // instead of spending a data byte.
        var codeaux = source[^16..];
        var codes = source.Slice(1, triangles);
        int data = 1 + triangles;
        int dataEnd = source.Length - 16;
        // Both arrays are rings of the 16 latest entries. The head is the slot to write next, and
        // the mask wraps it in both directions: with the head at 0, entry 0 (the latest) is slot
        // 15.
        var edges = new (uint A, uint B)[16];
        var vertices = new uint[16];
        int edgeHead = 0, vertexHead = 0;
        // next is the lowest vertex number not yet handed out; last is the base for indices stored
        // as differences. They advance independently.
        uint next = 0, last = 0;

        void PushEdge(uint a, uint b) { edges[edgeHead] = (a, b); edgeHead = (edgeHead + 1) & 15; }
        void PushVertex(uint v) { vertices[vertexHead] = v; vertexHead = (vertexHead + 1) & 15; }
        (uint, uint) Edge(int i) => edges[(edgeHead - 1 - i) & 15];
        uint Vertex(int i) => vertices[(vertexHead - 1 - i) & 15];
        uint ReadIndex(ReadOnlySpan<byte> s, ref int p)
        {
            uint v = ReadVarint(s, ref p, dataEnd);
            // The sign is in the lowest bit: 6 means +3 and 5 means -3. The result becomes the
            // base for the next explicit index.
            int delta = (v & 1) != 0 ? ~(int)(v >> 1) : (int)(v >> 1);
            last = (uint)((int)last + delta);
            return last;
        }

        for (int t = 0; t < triangles; t++)
        {
            int code = codes[t];
            uint a, b, c;
            // Below 0xf0 the triangle reuses a recent edge, chosen by the high four bits, and the
            // low four say where its third corner comes from. Code 0x20 takes the third latest
            // edge and a new vertex.
            if (code < 0xf0)
            {
                (a, b) = Edge(code >> 4);
                int y = code & 15;
                if (y == 0)
                {
                    c = next++;
                    PushVertex(c);
                }
                else if (y < 0xd)
                {
                    // Here y counts from the latest vertex as 0, so 1 means the second latest. A
                    // vertex found in the ring is not pushed again.
                    c = Vertex(y);
                }
                else if (y < 0xf)
                {
                    c = y == 0xd ? last - 1 : last + 1;
                    last = c;
                    PushVertex(c);
                }
                else
                {
                    c = ReadIndex(source, ref data);
                    PushVertex(c);
                }
                // New edges are stored against this triangle's direction, so that a neighbour
                // built on one keeps the same winding. The reused edge is not pushed again.
                PushEdge(c, b);
                PushEdge(a, c);
            }
            else
            {
                int zw;
                bool explicitFirst = false;
                if (code < 0xfe)
                {
                    zw = codeaux[code & 15];
                }
                else
                {
                    if (data >= dataEnd) throw Bad("the triangle stream ends inside its data");
                    zw = source[data++];
                    // A zero pair restarts the numbering before any corner is taken, so code 0xfe
                    // with it yields the triangle 0, 1, 2.
                    if (zw == 0) next = 0;
                    explicitFirst = code == 0xff;
                }
                int z = zw >> 4, w = zw & 15;
                bool pushB = false, pushC = false;
                a = explicitFirst ? ReadIndex(source, ref data) : next++;
                // Unlike y above, z and w count from 1, so 1 is the latest vertex.
                if (z == 0) { b = next++; pushB = true; }
                else if (z < 0xf) b = Vertex(z - 1);
                else { b = ReadIndex(source, ref data); pushB = true; }
                if (w == 0) { c = next++; pushC = true; }
                else if (w < 0xf) c = Vertex(w - 1);
                else { c = ReadIndex(source, ref data); pushC = true; }
                PushEdge(b, a);
                PushEdge(c, b);
                PushEdge(a, c);
                // Vertices are pushed only after all three corners are known, because z and w
                // refer to the ring as it stood before this triangle.
                PushVertex(a);
                if (pushB) PushVertex(b);
                if (pushC) PushVertex(c);
            }
            Write(output, stride, t * 3, a);
            Write(output, stride, t * 3 + 1, b);
            Write(output, stride, t * 3 + 2, c);
        }
        if (data != dataEnd) throw Bad("the triangle stream has bytes left over");
        return output;
    }

    /// <summary>Mode INDICES: <paramref name="count"/> indices of 2 or 4 bytes.</summary>
    public static byte[] Indices(ReadOnlySpan<byte> source, int count, int stride)
    {
        if (stride is not (2 or 4)) throw Bad("an index stream needs a stride of 2 or 4");
        if (source.Length < 1 + 4 || source[0] != IndicesHeader) throw Bad("the index stream has no header or is too short");
        var output = new byte[checked(count * stride)];
        int at = 1, end = source.Length - 4;
        // Two running bases let the stream alternate between two distant index ranges with small
        // differences. Bit 0 of a number selects the base, bit 1 is the sign and the rest the
        // size: 11 changes base 1 by -3.
        Span<uint> last = stackalloc uint[2];
        for (int i = 0; i < count; i++)
        {
            uint v = ReadVarint(source, ref at, end);
            int baseline = (int)(v & 1);
            int delta = (v & 2) != 0 ? ~(int)(v >> 2) : (int)(v >> 2);
            last[baseline] = (uint)((int)last[baseline] + delta);
            Write(output, stride, i, last[baseline]);
        }
        if (at != end) throw Bad("the index stream has bytes left over");
        return output;
    }

    /// <summary>Applies a filter in place to decoded attributes.</summary>
    public static void Filter(string filter, byte[] data, int count, int stride)
    {
        switch (filter)
        {
            case "NONE":
                return;
            case "OCTAHEDRAL":
                if (stride is not (4 or 8)) throw Bad("the octahedral filter needs a stride of 4 or 8");
                for (int i = 0; i < count; i++) Octahedral(data.AsSpan(i * stride, stride), stride == 4);
                return;
            case "QUATERNION":
                if (stride != 8) throw Bad("the quaternion filter needs a stride of 8");
                for (int i = 0; i < count; i++) Quaternion(data.AsSpan(i * stride, 8));
                return;
            case "EXPONENTIAL":
                if (stride % 4 != 0) throw Bad("the exponential filter needs a stride that is a multiple of 4");
                for (int i = 0; i < count * stride; i += 4)
                {
                    int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(i));
                    // The top 8 bits are a signed exponent and the low 24 a signed mantissa, which
                    // the pair of shifts below sign-extends: 0xFF000003 is 3 × 2^-1 = 1.5.
                    int e = Math.Clamp(v >> 24, -100, 100);
                    int m = (v << 8) >> 8;
                    BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i), MathF.ScaleB(m, e));
                }
                return;
            default:
                throw Bad($"the filter '{Mobrel.Engine.Logging.LogText.Outside(filter, 40)}' is not one the compression has");
        }
    }

    private static void Octahedral(Span<byte> e, bool bytes)
    {
        // The third component holds the value that stands for 1 in this element; z is not stored
        // but follows from x and y.
        float one = Component(e, 2, bytes);
        if (one == 0) one = 1;
        float x = Component(e, 0, bytes) / one, y = Component(e, 1, bytes) / one;
        float z = 1f - MathF.Abs(x) - MathF.Abs(y);
        // A negative z means the point lies on the folded half, and x and y move towards zero by
        // that amount: (0.8, 0.6) gives z = -0.4 and unfolds to (0.4, 0.2). Otherwise t is 0 and
        // nothing changes. The fourth component is left as it was.
        float t = MathF.Min(z, 0f);
        x -= MathF.CopySign(t, x);
        y -= MathF.CopySign(t, y);
        float length = MathF.Sqrt(x * x + y * y + z * z);
        if (length > 0) { x /= length; y /= length; z /= length; }
        SetComponent(e, 0, bytes, x);
        SetComponent(e, 1, bytes, y);
        SetComponent(e, 2, bytes, z);
    }

    private static float Component(ReadOnlySpan<byte> e, int i, bool bytes) =>
        bytes ? (sbyte)e[i] : BinaryPrimitives.ReadInt16LittleEndian(e[(i * 2)..]);

    private static void SetComponent(Span<byte> e, int i, bool bytes, float v)
    {
        if (bytes) e[i] = (byte)(sbyte)MathF.Round(v * 127f);
        else BinaryPrimitives.WriteInt16LittleEndian(e[(i * 2)..], (short)MathF.Round(v * 32767f));
    }

    private static void Quaternion(Span<byte> e)
    {
        const float Range = 0.70710678f;
        short s3 = BinaryPrimitives.ReadInt16LittleEndian(e[6..]);
        // The low two bits of the fourth value tell which component was left out, and setting them
        // gives the scale, which therefore cannot be 0.
        float one = s3 | 3;
        float x = BinaryPrimitives.ReadInt16LittleEndian(e) / one * Range;
        float y = BinaryPrimitives.ReadInt16LittleEndian(e[2..]) / one * Range;
        float z = BinaryPrimitives.ReadInt16LittleEndian(e[4..]) / one * Range;
        // The left-out component follows from the unit length. The floor at 0 keeps rounding
        // errors from producing the root of a negative number.
        float w = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y - z * z));
        int max = s3 & 3;
        Span<short> q = stackalloc short[4];
        // The stored three follow the left-out one cyclically: with max = 2, x goes to slot 3, y
        // to 0, z to 1 and w to 2.
        q[(max + 1) % 4] = (short)MathF.Round(x * 32767f);
        q[(max + 2) % 4] = (short)MathF.Round(y * 32767f);
        q[(max + 3) % 4] = (short)MathF.Round(z * 32767f);
        q[max] = (short)MathF.Round(w * 32767f);
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16LittleEndian(e[(i * 2)..], q[i]);
    }

    private static uint ReadVarint(ReadOnlySpan<byte> s, ref int at, int end)
    {
        uint result = 0;
        // Seven bits per byte, lowest first, with the high bit meaning that more follow: 0x96 0x01
        // is 22 + 128 = 150. A fifth byte that still asks for more is refused.
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= end) throw Bad("a stream ends inside a number");
            byte b = s[at++];
            result |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw Bad("a stream has a number longer than 32 bits");
    }

    /// <summary>
    /// The index counts elements, not bytes; the callers have already limited the stride to 2 or 4.
    /// </summary>
    private static void Write(byte[] output, int stride, int index, uint value)
    {
        if (stride == 2) BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(index * 2), (ushort)value);
        else BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(index * 4), value);
    }

    private static InvalidDataException Bad(string why) => new(why);
}
