using System.Globalization;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>Writes window pictures as PNG files.</summary>
public static class ScreenshotWriter
{
    /// <summary>A fresh file name for a screenshot taken now: "screenshot-20250101-120000-123.png".</summary>
    public static string NewFileName(DateTime now) =>
        "screenshot-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Encodes the picture as PNG and writes it, creating the folder; returns the full path.</summary>
    public static string Write(Texture2D picture, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(full, ImageCodec.EncodePng(picture));
        return full;
    }
}
