using System.Text;

namespace Mobrel.Module.Content;

/// <summary>
/// Escapes an identifier from outside (a content key, a page name, a quiz id) so that it stays one path segment of
/// a URL: letters and digits keep their case, and every other character but "-", "_", "." and "~" is percent-encoded
/// as UTF-8 — "/", "?", "#", "%", "\", spaces and controls included. A segment made only of dots ("." or "..") has its
/// dots encoded too, so it can never step out of the folder it names.
/// </summary>
public static class UrlPathSegment
{
    public static string Escape(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return "";
        var escaped = Uri.EscapeDataString(identifier);
        if (escaped.All(c => c == '.')) return new StringBuilder().Insert(0, "%2E", escaped.Length).ToString();
        return escaped;
    }
}
