using Mobrel.ContentKit.Generation;
using Mobrel.ContentKit.Preview;

namespace Mobrel.ContentKit.Cli;

/// <summary>
/// <c>generate [--out DIR]</c> writes the content folder (default: content/ at the repository root);
/// <c>preview [--out DIR]</c> writes pictures of it (default: artifacts/preview/); <c>voices [--out DIR] [--stamp S]</c>
/// brings the content folder's voice clips up to date with the string tables (with espeak-ng; S is written to
/// voices/stamp.txt once they are); <c>version</c> prints the content version the stamp records.
/// </summary>
public static class CommandLine
{
    public const string Usage = "usage: Mobrel.ContentKit generate [--out DIR] | preview [--out DIR] | voices [--out DIR] [--stamp S] | version";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        string? outDir = null;
        string? stamp = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--stamp" && i + 1 < args.Length)
            {
                stamp = args[++i];
                continue;
            }
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                outDir = args[++i];
                continue;
            }
            error.WriteLine($"unknown argument '{args[i]}'");
            error.WriteLine(Usage);
            return 2;
        }
        switch (args[0])
        {
            case "generate":
                {
                    var folder = Path.GetFullPath(outDir ?? Path.Combine(RepositoryRoot(), "content"));
                    var started = System.Diagnostics.Stopwatch.StartNew();
                    GeneratedContent content;
                    try
                    {
                        content = ContentGenerator.Generate(folder);
                    }
                    catch (IOException e)
                    {
                        error.WriteLine($"cannot generate into {folder}: {e.Message}");
                        return 1;
                    }
                    output.WriteLine($"generated {content.Files.Count} files (content version {GeneratorVersion.Value}) into {folder} in {started.Elapsed.TotalSeconds:0.0} s");
                    return 0;
                }
            case "preview":
                {
                    var folder = Path.GetFullPath(outDir ?? Path.Combine(RepositoryRoot(), "artifacts", "preview"));
                    var written = PreviewWriter.Write(folder);
                    output.WriteLine($"wrote {written.Count} preview pictures into {folder}");
                    return 0;
                }
            case "voices":
                return Voices(Path.GetFullPath(outDir ?? Path.Combine(RepositoryRoot(), "content")), stamp, output, error);
            case "version":
                output.WriteLine(GeneratorVersion.Value);
                return 0;
            default:
                error.WriteLine($"unknown command '{args[0]}'");
                error.WriteLine(Usage);
                return 2;
        }
    }

    private static int Voices(string folder, string? stamp, TextWriter output, TextWriter error)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var result = Voice.VoiceMaker.Update(folder, Voice.VoiceLines.All());
        if (!result.HaveEspeak)
        {
            output.WriteLine($"{Voice.VoiceMaker.Program} was not found (Debian package espeak-ng): no voice clips were made, the app runs without voice");
            return 0;
        }
        foreach (var failure in result.Failures) error.WriteLine("voice clip not made: " + failure);
        var counts = string.Join(", ", Voice.VoiceLines.Languages.Select(l =>
            $"{l} {result.Made.GetValueOrDefault(l) + result.Kept.GetValueOrDefault(l)} ({result.Made.GetValueOrDefault(l)} new)"));
        output.WriteLine($"voice clips: {counts}; {result.Removed} no longer used removed; in {started.Elapsed.TotalSeconds:0.0} s");
        if (result.Failures.Count > 0) return 1;
        if (stamp is not null)
        {
            Directory.CreateDirectory(Path.Combine(folder, Engine.Audio.VoiceClipName.Folder));
            File.WriteAllText(Path.Combine(folder, Engine.Audio.VoiceClipName.Folder, Voice.VoiceMaker.StampFile), stamp + "\n");
        }
        return 0;
    }

    /// <summary>The nearest folder up from the working folder that holds Mobrel.slnx, else the working folder.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")))
                return dir.FullName;
        }
        return Environment.CurrentDirectory;
    }
}
