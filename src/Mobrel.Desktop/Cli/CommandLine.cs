/*
 * Turns the argument array into a DesktopOptions, or into null and a one-line reason that
 * DesktopApp.RunAsync prints above the usage text before it ends with code 2. Parse builds a
 * Grammar, lets System.CommandLine match the arguments against it, stops at the first mistake, and
 * otherwise copies the values out. The checks on single values run during that matching, inside
 * the parser that Value attaches to an option. Rules about combinations of options, such as
 * --screenshot with --headless, are left to the caller.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Cli;

/// <summary>Reads the desktop app's command line (System.CommandLine does the reading; the help text is ours).</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not generated from Grammar, so a new or changed option has to be edited
    /// here too. Some figures repeat values held elsewhere: 540x960 is the fallback in
    /// WindowShell.Open, and exit code 3 is WindowShell.ScreenshotMissingExitCode.
    /// </summary>
    public const string Usage =
        """
        Usage: dotnet run --project src/Mobrel.Desktop -- [options]
          --send "Object.Operation payload"   send a host message once the module runs (repeatable, in order)
          --script FILE                       play a host script (messages, waits, choices; see docs/host-messages.md)
          --scenario FILE                     play a device scenario: phone poses, touches, faults (docs/scenario-format.md)
          --headless                          run without a window
          --exit-after SECONDS                quit after this much app time
          --screenshot FILE                   write a PNG once the catalogue shows, then end (F12 writes more);
                                              with --frames N, the PNG of frame N; no PNG written: exit code 3
          --size WIDTHxHEIGHT                 window size in pixels (default 540x960)
          --frames N                          run N frames of 1/60 s, then end
          --data-dir DIR                      data directory (default: MOBREL_DATA_DIR, else ~/.local/share/mobrel)
          --print-settings                    print the settings in effect and where each came from
          --clear-cache                       empty the content cache (bundles kept in the data directory) first
          --cache-megabytes N                 most megabytes of bundles the content cache keeps (default 256; 0: none)
          --content-store-url URL             content store base URL (unset: embedded dev services)
          --coloring-store-url URL            colouring bundles base URL (unset: embedded dev services)
          --quiz-base-url URL                 quiz service base URL (unset: embedded dev services)
          --quiz-id ID                        quiz identifier
          --quiz-token TOKEN                  quiz bearer token (prefer MOBREL_QUIZ_TOKEN or the settings file)
          --content-folder DIR                sample content folder for the embedded services (default: content/)
          --language CODE                     the catalogue's first language: en, fr, es or ar
          --ar-services-installed true|false  whether the simulated phone has the AR services (default true)
          --ar-services-package-name NAME     the AR services' package the module asks for (default org.mobrel.arservices)
          --phone-ar-services-package-name NAME  the package name the phone has them under (default: the same)
          --emulation true|false              the marker AR SDK says it runs in emulation (default false)
          --show-hud true|false               show the simulated phone's heads-up line at start (default false; H toggles)
          --seed N                            every random choice (word grid, puzzle shuffle, quiz order) follows N
          --help                              this text
        Standard input takes JSON lines: {"object":"…","operation":"…","payload":"…"} or {"command":"choose butterflylifecycle8"}.
        """;

    // No response files (an argument never names a file to read options from) and no bundling of short options:
    // what the command line says is what the app does.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>Reads <paramref name="args"/>; on a mistake returns null with the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var g = new Grammar();
        // Values are looked up in the result by option object, so the same g must serve both this
        // parse and the GetValue calls below.
        var result = g.Command.Parse(args, Parsing);
        // Checked before anything is read, so a bad value wins even over a request for help:
        // "--help --frames 0" gives the --frames reason, not the help. Only the first mistake is
        // reported.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Leftover words arrive here because the command does not treat them as errors itself.
        // That covers misspelt options and stray values alike: in "--frames 10 20" the 20 belongs
        // to no option and is named as unknown.
        if (result.UnmatchedTokens.Count > 0)
        {
            error = $"Unknown option '{result.UnmatchedTokens[0]}'.";
            return null;
        }

        error = null;
        // An option that was not given stays null here, and the code that uses it picks the
        // meaning: without Frames, WindowShell.Run takes its time steps from the clock, and
        // without WindowSize, WindowShell.Open uses its default.
        var o = new DesktopOptions
        {
            ShowHelp = result.GetValue(g.Help),
            Headless = result.GetValue(g.Headless),
            PrintSettings = result.GetValue(g.PrintSettings),
            ClearCache = result.GetValue(g.ClearCache),
            Frames = result.GetValue(g.Frames),
            ScriptPath = result.GetValue(g.Script),
            ScenarioPath = result.GetValue(g.Scenario),
            DataDirectory = result.GetValue(g.DataDirectory),
            ScreenshotPath = result.GetValue(g.Screenshot),
            ExitAfterSeconds = result.GetValue(g.ExitAfter),
            WindowSize = result.GetValue(g.Size),
        };
        if (result.GetValue(g.Sends) is { } sends) o.Sends.AddRange(sends);
        foreach (var (key, option) in g.SettingOptions)
        {
            // Only settings named on the command line get an entry, so a missing key means "not
            // given here" and is never stored as null.
            if (result.GetValue(option) is { } value) o.Settings[key] = value;
        }
        return o;
    }

    /// <summary>
    /// The app's options as System.CommandLine symbols; each reading builds its own, so that readings on several
    /// threads (tests run apps side by side) share nothing.
    /// </summary>
    private sealed class Grammar
    {
        // Every value option takes any number of occurrences, one value each, so that the parser never words a mistake
        // itself: each option's own check gives the reason that belongs to it. The last occurrence wins, except for
        // --send, which keeps them all in order.
        public readonly Option<bool> Help = Flag("--help", "-h");
        public readonly Option<bool> Headless = Flag("--headless");
        public readonly Option<bool> PrintSettings = Flag("--print-settings");
        public readonly Option<bool> ClearCache = Flag("--clear-cache");
        /// <summary>
        /// Digits only, from 1 up: "0", "+5", "1.5" and a number too large for an int are all
        /// refused with the same message.
        /// </summary>
        public readonly Option<int?> Frames = Value<int?>("--frames", "--frames needs a number of frames.",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null);
        public readonly Option<List<string>?> Sends = Value<List<string>?>("--send", "--send needs a message: \"Object.Operation payload\".", null);
        public readonly Option<string?> Script = Text("--script", "--script needs a file.");
        public readonly Option<string?> Scenario = Text("--scenario", "--scenario needs a file.");
        public readonly Option<string?> DataDirectory = Text("--data-dir", "--data-dir needs a folder.");
        public readonly Option<string?> Screenshot = Text("--screenshot", "--screenshot needs a file.");
        /// <summary>
        /// Zero and fractions such as "0.5" pass. NaN fails because s &gt;= 0 is false for it, and
        /// infinity has its own test.
        /// </summary>
        public readonly Option<float?> ExitAfter = Value<float?>("--exit-after", "--exit-after needs a number of seconds.",
            t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && !float.IsInfinity(s) ? s : null);
        public readonly Option<(int, int)?> Size = Value<(int, int)?>("--size", "--size needs WIDTHxHEIGHT, for example 540x960.", t => ParseSize(t));
        /// <summary>
        /// One text option per entry of SettingKeys.All, so a new setting is accepted and copied by
        /// Parse with no change in this class beyond its line in Usage. Values stay text at this
        /// stage.
        /// </summary>
        public readonly IReadOnlyList<(SettingKey Key, Option<string?> Option)> SettingOptions =
            SettingKeys.All.Select(k => (k, Text(k.Option, $"{k.Option} needs a value."))).ToList();

        /// <summary>
        /// With this off, the parser leaves unknown words in UnmatchedTokens, where Parse words the
        /// message.
        /// </summary>
        public readonly Command Command = new("mobrel") { TreatUnmatchedTokensAsErrors = false };

        public Grammar()
        {
            // An option missing from this array is not recognised: its name would be reported as
            // unknown although its field exists. A new one needs its field, its place here and its
            // line in Parse. Field initialisers run before this body, so every option is already
            // built.
            Option[] options = [Help, Headless, PrintSettings, ClearCache, Frames, Sends, Script, Scenario, DataDirectory, Screenshot, ExitAfter, Size];
            foreach (var option in options) Command.Options.Add(option);
            foreach (var (_, option) in SettingOptions) Command.Options.Add(option);
        }
    }

    /// <summary>
    /// Arity zero means a flag never takes the next word: in "--headless true" the "true" is left
    /// unmatched and refused.
    /// </summary>
    private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    private static Option<string?> Text(string name, string mistake) => Value<string?>(name, mistake, t => t);

    /// <summary>
    /// An option with a value after each occurrence. <paramref name="convert"/> turns one value into the option's
    /// (null refuses it); without one the option keeps every value in order.
    /// </summary>
    private static Option<T> Value<T>(string name, string mistake, Func<string, T>? convert) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = argument =>
        {
            // An occurrence without its value (the last argument, or another option straight after it).
            var occurrences = argument.Parent is OptionResult option ? option.IdentifierTokenCount : 1;
            // Comparing the counts catches a gap between good values: "--send a --send" has two
            // names but one value, so it is refused rather than quietly sending only a.
            if (argument.Tokens.Count == 0 || argument.Tokens.Count < occurrences)
            {
                argument.AddError(mistake);
                return default!;
            }
            // The cast holds only when T is List<string>, so an option of another type must pass a
            // convert.
            if (convert is null) return (T)(object)argument.Tokens.Select(t => t.Value).ToList();
            T last = default!;
            foreach (var token in argument.Tokens)
            {
                last = convert(token.Value);
                // Every occurrence must be valid, not just the one that wins: "--frames 0 --frames
                // 5" is refused, while "--frames 3 --frames 5" gives 5. T has to be able to hold
                // null, as int? does, or a refusal could not be told from a value.
                if (last is null)
                {
                    argument.AddError(mistake);
                    return default!;
                }
            }
            return last;
        },
    };

    private static (int, int)? ParseSize(string text)
    {
        // "540x960" and "540X960" both split into 540 and 960. "540" gives one part and "1x2x3"
        // three, so both are refused, and "540x" fails below on its empty height.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Both sides must lie within 160 to 8192, ends included: "160x8192" passes and "159x960"
        // does not.
        if (w < 160 || h < 160 || w > 8192 || h > 8192) return null;
        return (w, h);
    }
}
