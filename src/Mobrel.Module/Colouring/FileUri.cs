using System.Text;

namespace Mobrel.Module.Colouring;

/// <summary>
/// A file path as a "file://" URI with every path segment escaped, so that spaces, "#", "%", "?" and letters of
/// any language reach the texture loader as the same path (a raw "#" would start a fragment, a raw "%" an escape).
/// </summary>
public static class FileUri
{
    public static string For(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) full = full.Replace('\\', '/');
        var uri = new StringBuilder("file://", full.Length + 16);
        var segments = full.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            if (i > 0) uri.Append('/');
            var s = segments[i];
            // A drive ("C:") stays as it is; on Windows the path then starts with "/C:".
            bool drive = i == 0 && s.Length == 2 && s[1] == ':' && char.IsAsciiLetter(s[0]);
            if (drive) uri.Append('/').Append(s);
            else uri.Append(Uri.EscapeDataString(s));
        }
        return uri.ToString();
    }
}
