using System.Globalization;
using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Cli;

/// <summary>Reads the desktop app's command line.</summary>
public static class CommandLine
{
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
          --help                              this text
        Standard input takes JSON lines: {"object":"…","operation":"…","payload":"…"} or {"command":"choose butterflylifecycle8"}.
        """;

    /// <summary>Reads <paramref name="args"/>; on a mistake returns null with the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (Next() is not { } count || !int.TryParse(count, System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail("--frames needs a number of frames.", out error);
                    o.Frames = n;
                    break;
                case "--print-settings":
                    o.PrintSettings = true;
                    break;
                case "--send":
                    if (Next() is not { } message) return Fail("--send needs a message: \"Object.Operation payload\".", out error);
                    o.Sends.Add(message);
                    break;
                case "--script":
                    if (Next() is not { } script) return Fail("--script needs a file.", out error);
                    o.ScriptPath = script;
                    break;
                case "--scenario":
                    if (Next() is not { } scenario) return Fail("--scenario needs a file.", out error);
                    o.ScenarioPath = scenario;
                    break;
                case "--data-dir":
                    if (Next() is not { } dir) return Fail("--data-dir needs a folder.", out error);
                    o.DataDirectory = dir;
                    break;
                case "--screenshot":
                    if (Next() is not { } shot) return Fail("--screenshot needs a file.", out error);
                    o.ScreenshotPath = shot;
                    break;
                case "--exit-after":
                    if (Next() is not { } secs || !float.TryParse(secs, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || float.IsInfinity(s))
                        return Fail("--exit-after needs a number of seconds.", out error);
                    o.ExitAfterSeconds = s;
                    break;
                case "--size":
                    if (Next() is not { } size || ParseSize(size) is not { } wh) return Fail("--size needs WIDTHxHEIGHT, for example 540x960.", out error);
                    o.WindowSize = wh;
                    break;
                default:
                    if (SettingKeys.ByOption(arg) is { } key)
                    {
                        if (Next() is not { } value) return Fail($"{arg} needs a value.", out error);
                        o.Settings[key] = value;
                        break;
                    }
                    return Fail($"Unknown option '{arg}'.", out error);
            }
        }
        return o;
    }

    private static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 160 || h < 160 || w > 8192 || h > 8192) return null;
        return (w, h);
    }

    private static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
