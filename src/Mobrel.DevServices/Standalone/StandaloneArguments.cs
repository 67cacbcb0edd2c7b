using System.Globalization;

namespace Mobrel.DevServices.Standalone;

/// <summary>The standalone program's command line: <c>[--port N] [--content DIR] [--print-token]</c>.</summary>
internal sealed record StandaloneArguments(int Port, string ContentRoot, bool PrintToken, bool ShowHelp)
{
    public const int DefaultPort = 5080;

    public const string Usage =
        "Usage: dotnet run --project src/Mobrel.DevServices -- [--port N] [--content DIR] [--print-token]\n" +
        "  --port N        port on 127.0.0.1 (default 5080, 0 for a free one)\n" +
        "  --content DIR   content folder with bundles/ and coloring/ (default ./content, else the repository's content/)\n" +
        "  --print-token   print a development quiz token\n" +
        "Signing key: MOBREL_QUIZ_SIGNING_KEY (base64); without it a fresh random key is made for the run.";

    /// <summary>Reads <paramref name="args"/>; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static StandaloneArguments? Parse(IReadOnlyList<string> args, string currentDirectory, out string? error)
    {
        var port = DefaultPort;
        string? content = null;
        var printToken = false;
        error = null;

        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--port":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = "--port needs a number from 0 to 65535.";
                        return null;
                    }
                    break;
                case "--content":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        error = "--content needs a folder.";
                        return null;
                    }
                    content = Path.GetFullPath(args[++i], currentDirectory);
                    break;
                case "--print-token":
                    printToken = true;
                    break;
                case "--help" or "-h":
                    return new StandaloneArguments(port, content ?? DefaultContent(currentDirectory), printToken, ShowHelp: true);
                default:
                    error = $"Unknown argument: {args[i]}";
                    return null;
            }
        }
        return new StandaloneArguments(port, content ?? DefaultContent(currentDirectory), printToken, ShowHelp: false);
    }

    /// <summary>
    /// "content" in the current directory if it is there; otherwise the "content" folder of the repository the
    /// current directory is in (found by its solution file), so the program finds the generated samples from any
    /// folder of the checkout.
    /// </summary>
    public static string DefaultContent(string currentDirectory)
    {
        var here = Path.Combine(currentDirectory, "content");
        if (Directory.Exists(here))
            return here;
        for (var dir = new DirectoryInfo(currentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        return here;
    }
}
