using System.Globalization;
using System.Numerics;
using Mobrel.ContentKit.Imaging;
using Mobrel.ContentKit.Preview;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// <c>preview MODEL --out DIR</c>: pictures to look at before shipping a model: four sides of it turning
/// (front, right, back, left) and, for each clip, a strip of frames from its start to its end. A model the app
/// would refuse gets no pictures: the refusal, and exit code 2.
/// </summary>
public static class PreviewCommand
{
    /// <summary>Frames in one clip's strip.</summary>
    public const int FramesPerStrip = 6;

    /// <summary>The four sides, named as files: the model's front faces +Z.</summary>
    public static readonly (string Name, Vector3 From)[] Sides =
    [
        ("front", new Vector3(0f, 0.35f, 1f)),
        ("right", new Vector3(-1f, 0.35f, 0f)),
        ("back", new Vector3(0f, 0.35f, -1f)),
        ("left", new Vector3(1f, 0.35f, 0f)),
    ];

    public static int Run(string path, string outFolder, TextWriter output, TextWriter error)
    {
        var file = ModelFile.Read(path, out var readError);
        if (file is null)
        {
            error.WriteLine($"preview refused: {readError}");
            return CheckCommand.Refused;
        }
        var inspection = ModelInspection.Of(file);
        if (inspection.Template is null)
        {
            error.WriteLine($"preview refused: {inspection.Refusal}");
            return CheckCommand.Refused;
        }
        var folder = Path.GetFullPath(outFolder);
        if (File.Exists(folder))
        {
            error.WriteLine($"preview refused: '{ModelFile.Shown(folder)}' is a file, not a folder");
            return CheckCommand.Refused;
        }
        var model = file.Model;
        var pictures = new List<(string Name, byte[] Png)>();
        foreach (var (name, from) in Sides)
        {
            using var bitmap = ModelRenderer.Render(model, null, 0, size: 512, viewFrom: from);
            pictures.Add(($"turntable-{name}.png", PngEncoder.Encode(bitmap)));
        }
        foreach (var animation in model.LogicalAnimations)
        {
            var clipName = string.IsNullOrEmpty(animation.Name) ? $"Animation {animation.LogicalIndex}" : animation.Name;
            pictures.Add(($"clip-{FileName(clipName, animation.LogicalIndex)}.png", Strip(model, animation)));
        }
        Directory.CreateDirectory(folder);
        foreach (var (name, png) in pictures)
        {
            File.WriteAllBytes(Path.Combine(folder, name), png);
            output.WriteLine($"wrote {name}");
        }
        output.WriteLine($"{pictures.Count} pictures in {folder}");
        return 0;
    }

    // Frames at even times from the clip's start to its end, side by side, each with its time under it.
    private static byte[] Strip(ModelRoot model, SharpGLTF.Schema2.Animation animation)
    {
        const int size = 256;
        using var strip = new SKBitmap(size * FramesPerStrip, size + 28);
        using var canvas = new SKCanvas(strip);
        canvas.Clear(SKColors.White);
        using var font = new SKFont(Fonts.Regular, 20);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        float duration = animation.Duration;
        // One view for every frame, round all the poses, so that the model moves across the strip.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i <= 4 * FramesPerStrip; i++)
        {
            var (a, b) = ModelRenderer.Extent(model, animation, duration * i / (4 * FramesPerStrip));
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        for (int i = 0; i < FramesPerStrip; i++)
        {
            float t = duration * i / (FramesPerStrip - 1);
            using var frame = ModelRenderer.Render(model, animation, t, min, max, size, new Vector3(0.5f, 0.35f, 1f));
            using var image = SKImage.FromBitmap(frame);
            canvas.DrawImage(image, i * size, 0, SKSamplingOptions.Default);
            canvas.DrawText($"{t.ToString("0.00", CultureInfo.InvariantCulture)} s", i * size + size / 2f, size + 22, SKTextAlign.Center, font, ink);
        }
        return PngEncoder.Encode(strip);
    }

    // A clip name as part of a file name: letters and digits kept, anything else a '_', with the clip's number.
    private static string FileName(string name, int index)
    {
        var safe = new string(name.Take(40).Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        return $"{index}-{safe}";
    }
}
