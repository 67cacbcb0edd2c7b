/*
 * Reads and rewrites the JSON chunk of a GLB held in memory: PatchJson passes the text from Json
 * to the caller's edit and rebuilds the file around the result, keeping the later chunks byte for
 * byte.
 */
using System.Text;

namespace Mobrel.Engine.Tests.Gltf;

/// <summary>Edits the JSON chunk of a GLB to make broken files for tests.</summary>
internal static class GlbSurgery
{
    public static string Json(byte[] glb)
    {
        int length = BitConverter.ToInt32(glb, 12);
        return Encoding.UTF8.GetString(glb, 20, length).TrimEnd(' ', '\0');
    }

    public static byte[] PatchJson(byte[] glb, Func<string, string> edit)
    {
        int jsonLength = BitConverter.ToInt32(glb, 12);
        var json = Encoding.UTF8.GetBytes(edit(Json(glb)));
        // Chunks must end on a four-byte boundary, so 5 bytes become 8; spaces fill the gap.
        int padded = (json.Length + 3) & ~3;
        var rest = glb.AsSpan(20 + jsonLength);
        var result = new byte[20 + padded + rest.Length];
        glb.AsSpan(0, 12).CopyTo(result);
        BitConverter.TryWriteBytes(result.AsSpan(8), result.Length);
        BitConverter.TryWriteBytes(result.AsSpan(12), padded);
        BitConverter.TryWriteBytes(result.AsSpan(16), 0x4E4F534A); // "JSON"
        json.CopyTo(result.AsSpan(20));
        for (int i = 20 + json.Length; i < 20 + padded; i++) result[i] = (byte)' ';
        rest.CopyTo(result.AsSpan(20 + padded));
        return result;
    }
}
