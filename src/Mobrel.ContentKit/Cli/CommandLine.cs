/*
 * Turns command-line arguments into one of the tool's jobs and an exit code. Run takes the first
 * argument as the verb: pack, check and a preview that names a model go to RunAuthoring, while the
 * rest share a small option loop and a switch. Both routes read options strictly as name and value
 * pairs, and a mistake in them prints the problem with the usage text and returns 2. Results go to
 * the output writer and problems mostly to the error writer, both passed in by the caller. When no
 * --out is given, generate, voices and the content preview fall back to a folder under
 * RepositoryRoot.
 */
using Mobrel.ContentKit.Generation;
using Mobrel.ContentKit.Preview;

namespace Mobrel.ContentKit.Cli;

/// <summary>
/// <c>generate [--out DIR]</c> writes the content folder (default: content/ at the repository root);
/// <c>preview [--out DIR]</c> writes pictures of it (default: artifacts/preview/); <c>voices [--out DIR] [--stamp S]</c>
/// brings the content folder's voice clips up to date with the string tables (with espeak-ng; S is written to
/// voices/stamp.txt once they are); <c>version</c> prints the content version the stamp records. For authors
/// (docs/authoring.md): <c>pack</c>, <c>check</c> and <c>preview MODEL --out DIR</c>.
/// </summary>
public static class CommandLine
{
    public const string Usage = "usage: Mobrel.ContentKit generate [--out DIR] | preview [--out DIR] | voices [--out DIR] [--stamp S] | version\n" +
        "       Mobrel.ContentKit pack MODEL.glb|MODEL.gltf --key KEY [--height METRES] [--steps CLIP,CLIP,...] [--loop CLIP] [--label IMAGE] [--out CONTENT_FOLDER]\n" +
        "       Mobrel.ContentKit check MODEL\n" +
        "       Mobrel.ContentKit preview MODEL --out DIR";

    /// <summary>Where pack puts its content folder unless told.</summary>
    public const string DefaultPackFolder = "packed-content";

    /// <summary>
    /// Returns the exit code: 0 when the job is done, 1 when generating or voice making failed, 2
    /// when the arguments are wrong; the authoring commands supply their own codes through
    /// RunAuthoring.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        // The word after preview decides between its two forms: "preview fish.glb --out x" is
        // about an author's model, while "preview" alone or "preview --out x" draws the content
        // pictures. This test must come before the option loop, which would refuse a model path as
        // an unknown argument.
        if (args[0] is "pack" or "check" || (args[0] == "preview" && args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal)))
            return RunAuthoring(args, output, error);
        string? outDir = null;
        string? stamp = null;
        // Options are read before the verb is looked up, so a wrong option is reported ahead of an
        // unknown command. An option in last place has no value, fails the length test and ends as
        // an unknown argument.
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
                    // RepositoryRoot runs only when --out is missing, since the right side of ??
                    // is evaluated on demand. GetFullPath makes a relative folder absolute, so the
                    // messages show where the files really are.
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

    /// <summary>
    /// Exit code 0 also covers a machine without espeak-ng, because voice is optional to the app;
    /// the stamp is not written in that case.
    /// </summary>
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
        // Adds new and kept clips per language, with 0 for a language missing from either table: 3
        // made and 40 kept print as 43 (3 new).
        var counts = string.Join(", ", Voice.VoiceLines.Languages.Select(l =>
            $"{l} {result.Made.GetValueOrDefault(l) + result.Kept.GetValueOrDefault(l)} ({result.Made.GetValueOrDefault(l)} new)"));
        output.WriteLine($"voice clips: {counts}; {result.Removed} no longer used removed; in {started.Elapsed.TotalSeconds:0.0} s");
        if (result.Failures.Count > 0) return 1;
        // The stamp comes last, after the failure check, so that its presence means every clip was
        // brought up to date. Writing it earlier would mark a partly failed run as finished.
        if (stamp is not null)
        {
            Directory.CreateDirectory(Path.Combine(folder, Engine.Audio.VoiceClipName.Folder));
            File.WriteAllText(Path.Combine(folder, Engine.Audio.VoiceClipName.Folder, Voice.VoiceMaker.StampFile), stamp + "\n");
        }
        return 0;
    }

    // The author's verbs: one model, options after it.
    private static int RunAuthoring(string[] args, TextWriter output, TextWriter error)
    {
        // Inside this method the local function hides the constant of the same name, which is why
        // the text is reached as CommandLine.Usage.
        int Usage(string problem)
        {
            error.WriteLine(problem);
            error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) return Usage($"{args[0]}: name the model file first");
        var model = args[1];
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // The options each verb accepts. Check has none, so anything after its model is refused.
        string[] allowed = args[0] switch
        {
            "pack" => ["--key", "--height", "--steps", "--loop", "--label", "--out"],
            "preview" => ["--out"],
            _ => [],
        };
        for (int i = 2; i < args.Length; i++)
        {
            if (!allowed.Contains(args[i]) || i + 1 >= args.Length) return Usage($"{args[0]}: unknown or incomplete argument '{Mobrel.Engine.Logging.LogText.Outside(args[i], 80)}'");
            if (options.ContainsKey(args[i])) return Usage($"{args[0]}: {args[i]} is given twice");
            // The key's index is evaluated before ++i moves on, so with i at 2 the name comes from
            // args[2] and the value from args[3]; the loop's own step then goes to 4.
            options[args[i]] = args[++i];
        }
        switch (args[0])
        {
            case "check":
                return Mobrel.ContentKit.Authoring.CheckCommand.Run(model, output);
            case "preview":
                if (!options.TryGetValue("--out", out var previewFolder)) return Usage("preview MODEL needs --out DIR");
                return Mobrel.ContentKit.Authoring.PreviewCommand.Run(model, previewFolder, output, error);
            // Only pack gets here, as Run sends no verbs but pack, check and preview.
            default:
                float? height = null;
                if (options.TryGetValue("--height", out var h))
                {
                    // The invariant culture keeps "1.5" meaning the same on every machine. A comma
                    // is refused, as this number style allows no thousands separators.
                    if (!float.TryParse(h, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var metres))
                        return Usage($"pack: --height '{Mobrel.Engine.Logging.LogText.Outside(h, 40)}' is not a number of metres");
                    height = metres;
                }
                // "Walk, Jump" gives the steps Walk and Jump in that order. Without --steps the
                // list is empty, not null; an empty piece between two commas stays in it as an
                // empty name.
                var steps = options.TryGetValue("--steps", out var list) ? list.Split(',').Select(x => x.Trim()).ToList() : [];
                // A missing --key is passed on as an empty string, while a missing --height,
                // --loop or --label stays null.
                var pack = new Mobrel.ContentKit.Authoring.PackOptions(model, options.GetValueOrDefault("--key", ""), height, steps,
                    options.GetValueOrDefault("--loop"), options.GetValueOrDefault("--label"), options.GetValueOrDefault("--out", DefaultPackFolder));
                return Mobrel.ContentKit.Authoring.PackCommand.Run(pack, output, error);
        }
    }

    /// <summary>The nearest folder up from the working folder that holds Mobrel.slnx, else the working folder.</summary>
    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the climb.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")))
                return dir.FullName;
        }
        return Environment.CurrentDirectory;
    }
}
