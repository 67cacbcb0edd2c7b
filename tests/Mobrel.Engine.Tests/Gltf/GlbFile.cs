using System.Text;

namespace Mobrel.Engine.Tests.Gltf;

/// <summary>Makes a GLB from hand-written glTF JSON and a binary chunk, for files as other tools lay them out.</summary>
internal static class GlbFile
{
    public static byte[] Build(string json, byte[] bin)
    {
        var j = Encoding.UTF8.GetBytes(json);
        int jp = (j.Length + 3) & ~3, bp = (bin.Length + 3) & ~3;
        var glb = new byte[12 + 8 + jp + 8 + bp];
        BitConverter.TryWriteBytes(glb.AsSpan(0), 0x46546C67);
        BitConverter.TryWriteBytes(glb.AsSpan(4), 2);
        BitConverter.TryWriteBytes(glb.AsSpan(8), glb.Length);
        BitConverter.TryWriteBytes(glb.AsSpan(12), jp);
        BitConverter.TryWriteBytes(glb.AsSpan(16), 0x4E4F534A);
        j.CopyTo(glb.AsSpan(20));
        for (int i = 20 + j.Length; i < 20 + jp; i++) glb[i] = (byte)' ';
        BitConverter.TryWriteBytes(glb.AsSpan(20 + jp), bp);
        BitConverter.TryWriteBytes(glb.AsSpan(24 + jp), 0x004E4942);
        bin.CopyTo(glb.AsSpan(28 + jp));
        return glb;
    }
}
