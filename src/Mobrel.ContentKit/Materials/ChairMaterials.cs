using System.Numerics;
using System.Text.Json;
using Mobrel.ContentKit.Gltf;

namespace Mobrel.ContentKit.Materials;

/// <summary>
/// The six placement materials the ground-plane placement loads by name: a solid pair for a placed model, a
/// see-through pair for its preview, and a shadow in both forms. Written as data; the scenes turn them into
/// engine materials.
/// </summary>
public static class ChairMaterials
{
    public static readonly IReadOnlyList<(string Name, Vector4 Colour, bool Transparent)> All =
    [
        ("ChairBody", Colour.Hex(0xF4A259), false),
        ("ChairFrame", Colour.Hex(0x5B3A29), false),
        // The shadow is see-through even on a placed model: a dark patch on the floor, not a black disc.
        ("ChairShadow", Colour.Hex(0x000000, 0.4f), true),
        ("ChairBodyTransparent", Colour.Hex(0xF4A259, 0.45f), true),
        ("ChairFrameTransparent", Colour.Hex(0x5B3A29, 0.45f), true),
        ("ChairShadowTransparent", Colour.Hex(0x000000, 0.15f), true),
    ];

    public static string Json()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("materials");
            foreach (var (name, colour, transparent) in All)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteStartArray("color");
                foreach (var c in new[] { colour.X, colour.Y, colour.Z, colour.W })
                    json.WriteNumberValue(MathF.Round(c, 4));
                json.WriteEndArray();
                json.WriteBoolean("transparent", transparent);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
