/*
 * Finds a typeface file on disk and loads it on first use, once per weight. Bold and Regular each
 * read a Lazy, which runs Load; Load walks the paths that Candidates yields and keeps the first
 * one that exists and parses. If none does, the default face is returned and cached in the same
 * way.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Mobrel.ContentKit.Imaging;

/// <summary>
/// DejaVu Sans from the system fonts: asked of fontconfig first, then looked for in the usual folders. It carries
/// Latin, Greek, Cyrillic and the Arabic presentation forms, so every label language draws from one face.
/// </summary>
public static class Fonts
{
    /// <summary>
    /// The lambdas run only when Value is first read, after the static fields are set, so they can
    /// rely on Folders although it is declared below.
    /// </summary>
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Load("DejaVu Sans", "DejaVuSans.ttf"));

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:/Windows/Fonts",
    ];

    public static SKTypeface Bold => BoldFace.Value;

    public static SKTypeface Regular => RegularFace.Value;

    private static SKTypeface Load(string pattern, string fileName)
    {
        foreach (var path in Candidates(pattern, fileName))
        {
            if (!File.Exists(path))
                continue;
            var face = SKTypeface.FromFile(path);
            if (face is not null)
                return face;
        }
        Console.Error.WriteLine($"warning: {fileName} not found; labels fall back to the default face (install fonts-dejavu-core)");
        return SKTypeface.Default;
    }

    private static IEnumerable<string> Candidates(string pattern, string fileName)
    {
        var matched = AskFontconfig(pattern);
        // fc-match answers with the nearest installed font even when the requested family is
        // absent, so the file name must match or a substitute would be accepted.
        if (matched is not null && Path.GetFileName(matched) == fileName)
            yield return matched;
        foreach (var folder in Folders)
            yield return Path.Combine(folder, fileName);
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match cannot be run; null makes Candidates go on
            // to the fixed folders.
            return null;
        }
    }
}
