using System.Diagnostics;
using Mobrel.Engine.Audio;

namespace Mobrel.ContentKit.Voice;

/// <summary>
/// Makes the voice clips with espeak-ng (Debian package "espeak-ng"): one WAV per spoken text and language, named by
/// <see cref="VoiceClipName"/>. A clip already there is kept (the name changes with the text), clips no text uses any
/// more are removed, and the new ones are spoken side by side. The text goes to espeak-ng on its standard input and
/// every other argument is fixed, so no text can change what the program does.
/// </summary>
public static class VoiceMaker
{
    public const string Program = "espeak-ng";

    /// <summary>Seconds one clip may take before espeak-ng is stopped.</summary>
    public const int ClipTimeoutSeconds = 30;

    /// <summary>What one run did: clips made and kept per language, clips removed, and whether espeak-ng was there.</summary>
    public sealed record Result(bool HaveEspeak, IReadOnlyDictionary<string, int> Made, IReadOnlyDictionary<string, int> Kept, int Removed, IReadOnlyList<string> Failures);

    /// <summary>Brings <paramref name="contentFolder"/>/voices up to date with <paramref name="lines"/>.</summary>
    public static Result Update(string contentFolder, IReadOnlyList<(string Language, string Key, string Text)> lines, string program = Program)
    {
        var made = new Dictionary<string, int>();
        var kept = new Dictionary<string, int>();
        var failures = new List<string>();
        if (!CanRun(program)) return new Result(false, made, kept, 0, failures);

        var wanted = new Dictionary<string, (string Language, string Text)>(StringComparer.Ordinal);
        foreach (var (language, _, text) in lines)
        {
            if (VoiceClipName.For(language, text) is { } name) wanted[name] = (language, text);
        }
        var todo = new List<(string Path, string Language, string Text)>();
        foreach (var (name, (language, text)) in wanted)
        {
            var path = Path.Combine(contentFolder, name.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(path))
            {
                kept[language] = kept.GetValueOrDefault(language) + 1;
                continue;
            }
            todo.Add((path, language, text));
        }
        var results = new (string Language, string? Error)[todo.Count];
        Parallel.For(0, todo.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var (path, language, text) = todo[i];
            results[i] = (language, Speak(program, language, text, path));
        });
        foreach (var (language, error) in results)
        {
            if (error is null) made[language] = made.GetValueOrDefault(language) + 1;
            else failures.Add(error);
        }
        int removed = RemoveUnused(contentFolder, wanted.Keys);
        return new Result(true, made, kept, removed, failures);
    }

    /// <summary>True when <paramref name="program"/> runs (its version answers).</summary>
    public static bool CanRun(string program = Program)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (p is null) return false;
            p.StandardOutput.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    // Speaks one text into a temporary file beside the clip, then moves it in place: a stopped run leaves no half clip.
    private static string? Speak(string program, string language, string text, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".part";
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A young, bright voice a little slower than normal speech: "+f3" is one of espeak-ng's voice variants.
        foreach (var arg in new[] { "-v", language + "+f3", "-s", "135", "-p", "62", "-w", temporary, "--stdin" }) start.ArgumentList.Add(arg);
        try
        {
            using var p = Process.Start(start) ?? throw new IOException("it did not start");
            p.StandardInput.Write(text.Replace('\n', ' '));
            p.StandardInput.Close();
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(ClipTimeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                return $"{language}: espeak-ng took longer than {ClipTimeoutSeconds} s";
            }
            if (p.ExitCode != 0 || !File.Exists(temporary)) return $"{language}: espeak-ng failed ({p.ExitCode}): {errors.Result.Trim()}";
            // The clip must be one the app can play.
            WavReader.Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(temporary));
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            if (File.Exists(temporary)) File.Delete(temporary);
            return $"{language}: {e.Message}";
        }
    }

    private static int RemoveUnused(string contentFolder, IEnumerable<string> wanted)
    {
        var root = Path.Combine(contentFolder, VoiceClipName.Folder);
        if (!Directory.Exists(root)) return 0;
        var keep = new HashSet<string>(wanted.Select(n => Path.GetFullPath(Path.Combine(contentFolder, n.Replace('/', Path.DirectorySeparatorChar)))), StringComparer.Ordinal);
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            if (keep.Contains(Path.GetFullPath(file)) || Path.GetFileName(file) == StampFile) continue;
            File.Delete(file);
            removed++;
        }
        return removed;
    }

    /// <summary>The file in voices/ with which the build records the string tables the clips were made from.</summary>
    public const string StampFile = "stamp.txt";
}
