/*
 * Both lookups run the same search with a different fontconfig pattern and file name, and a
 * failure of any expected kind ends as null, not as an exception. Nothing is remembered between
 * calls, so each one starts an fc-match process again and callers should keep the result.
 */
using System.Diagnostics;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>Finds the DejaVu Sans files: fontconfig first, then the folders distributions usually put them in.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Searched in this order, first hit wins. Only the folder itself is checked, not its
    /// subfolders, which is why nested font folders have their own entries.
    /// </summary>
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/X11R6/lib/X11/fonts/TTF",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    };

    /// <summary>The regular face, or null when it is not installed.</summary>
    public static string? Regular() => Find("DejaVu Sans", "DejaVuSans.ttf");

    /// <summary>The bold face, or null.</summary>
    public static string? Bold() => Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");

    private static string? Find(string pattern, string fileName)
    {
        var viaFontconfig = FontConfigMatch(pattern);
        // fontconfig answers with a substitute when the family is missing; only the real file will do.
        if (viaFontconfig is not null && Path.GetFileName(viaFontconfig) == fileName && File.Exists(viaFontconfig)) return viaFontconfig;
        // Reached also when fontconfig named another file, such as DejaVuSans.ttf when
        // DejaVuSans-Bold.ttf was wanted.
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The format makes fc-match print just the file's path. Passed as separate arguments,
            // a pattern with a space, like "DejaVu Sans:bold", stays whole without quoting.
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var process = Process.Start(psi);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Trim().Length > 0 ? output.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed; null sends Find
            // on to the folders.
            return null;
        }
    }
}
