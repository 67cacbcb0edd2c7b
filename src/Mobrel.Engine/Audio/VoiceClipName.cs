using System.Security.Cryptography;
using System.Text;

namespace Mobrel.Engine.Audio;

/// <summary>
/// Where the spoken clip of a text lives in the content folder: "voices/&lt;language&gt;/&lt;hash&gt;.wav", the hash
/// taken over the language, the text and the way the clips are spoken. A changed text (or voice) therefore gets a
/// clip of its own, and an unchanged one keeps its clip. The content kit writes clips under these names and the app
/// reads them, so both go through this one place.
/// </summary>
public static class VoiceClipName
{
    /// <summary>The content folder's folder of voice clips.</summary>
    public const string Folder = Content.ContentLayout.VoicesFolder;

    /// <summary>How the clips are spoken (voice, speed, pitch); part of every name, so a change remakes them all.</summary>
    public const string Style = "espeak-ng +f3 -s 135 -p 62";

    /// <summary>
    /// The clip's path relative to the content folder ('/'-separated), or null for a language code that is not two
    /// or three lower-case letters (it would not be a safe folder name) or an empty text.
    /// </summary>
    public static string? For(string language, string text)
    {
        if (string.IsNullOrWhiteSpace(text) || !IsLanguage(language)) return null;
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(Style + "\u001F" + language + "\u001F" + text));
        return Folder + "/" + language + "/" + Convert.ToHexStringLower(bytes.AsSpan(0, 12)) + ".wav";
    }

    /// <summary>True for a code of two or three lower-case ASCII letters.</summary>
    public static bool IsLanguage(string? language)
    {
        if (language is null || language.Length is < 2 or > 3) return false;
        foreach (char c in language)
        {
            if (c is < 'a' or > 'z') return false;
        }
        return true;
    }
}
