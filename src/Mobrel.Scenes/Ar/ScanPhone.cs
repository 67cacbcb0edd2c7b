/*
 * Animates a UI phone and paints the picture it can wear. Update works from the engine clock alone
 * and overwrites the position and rotation of the assigned rect each frame, while the static
 * Sprite method fills a texture pixel by pixel, taking its soft edges from RoundRect.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Ar;

/// <summary>The scanning hint's phone, swinging slowly from side to side: "move your phone like this over the floor".</summary>
public sealed class ScanPhone : Behaviour
{
    public RectTransform? phone;
    public float swing = 90f;
    public float periodSeconds = 2f;

    protected override void Update()
    {
        if (phone is null) return;
        float t = Engine.Time.Time * MathF.Tau / periodSeconds;
        // The same sine drives shift and tilt, so they peak together: 90 units aside comes with
        // 0.18 radians, about 10 degrees. Y is forced to 0.
        phone.AnchoredPosition = new Vector2(MathF.Sin(t) * swing, 0);
        phone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Sin(t) * 0.18f);
    }

    /// <summary>A phone outline with a dot of a camera and a little floor grid on its screen.</summary>
    public static Sprite Sprite(Color ink)
    {
        const int w = 150, h = 240;
        var tex = new Texture2D(w, h) { Name = "ScanPhone" };
        var screen = Color.FromHex("#CDEBFF");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float body = RoundRect(px, py, 8, 8, w - 8, h - 8, 26);
                float glass = RoundRect(px, py, 22, 30, w - 22, h - 40, 10);
                Color c = new(0, 0, 0, 0);
                if (body <= 0.5f) c = ink.WithAlpha(Math.Clamp(0.5f - body, 0, 1));
                if (glass <= 0.5f)
                {
                    bool line = (int)(px - 22) % 24 < 3 || (int)(py - 30) % 24 < 3;
                    var g = line && py > h * 0.45f ? Color.FromHex("#8FC7F0") : screen;
                    // The glass lies 14 or more pixels inside the body, so its soft edge blends
                    // over opaque ink and alpha can be set to 1.
                    c = Color.Lerp(c, g, Math.Clamp(0.5f - glass, 0, 1)) with { A = 1 };
                }
                float dx = px - w / 2f, dy = py - (h - 22);
                if (dx * dx + dy * dy < 64) c = screen;
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return new Sprite(tex, "ScanPhone");
    }

    // Signed distance to a rounded rectangle (negative inside).
    private static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        // Clamping needs sides of at least 2r, or Math.Clamp throws. Deep inside, the result stays
        // at -r.
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
}
