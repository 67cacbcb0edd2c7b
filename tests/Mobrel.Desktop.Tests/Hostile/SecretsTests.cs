using System.Text;
using System.Text.RegularExpressions;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Tests.EndToEnd;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>
/// A whole scripted run — the catalogue in two languages, VrMode with a model, the puzzle, the quiz item — with a
/// host that sends the run's quiz token back in every place it can (keys, languages, object, operation and scene
/// names, plain and JSON-escaped): neither the log, nor standard output, nor any file the app wrote holds it.
/// </summary>
public sealed class SecretsTests
{
    [Fact]
    public async Task TheQuizTokenIsInNoOutputAndNoWrittenFileOfAWholeRunEvenWhenTheHostEchoesIt()
    {
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var options = CommandLine.Parse(["--headless", "--data-dir", data, "--exit-after", "300"], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        string token;
        await using (run)
        {
            token = run!.Endpoints.Deployment.QuizToken;
            Assert.True(token.Length > 100);
            var escaped = string.Concat(token.Select(c => $"\\\\u{(int)c:x4}"));
            var firstEscaped = "\\\\u0065" + token[1..];
            run.ListenOn(new StringReader(string.Join("\n",
                """{"command":"wait-scene Home"}""",
                """{"command":"language fr"}""",
                """{"command":"choose butterflylifecycle8 3d"}""",
                """{"command":"wait-scene VrMode"}""",
                """{"command":"wait-log Content loaded: butterflylifecycle8"}""",
                // The token as a key and a language, plainly and JSON-escaped inside the payload's JSON.
                $$"""{"object":"ContentController","operation":"startFunction","payload":"{\"ARKey\":\"{{token}}\",\"language\":\"{{token}}\"}"}""",
                """{"command":"wait-log HTTP/1.1 4"}""",
                $$"""{"object":"ContentController","operation":"startFunction","payload":"{\"ARKey\":\"{{escaped}}\",\"language\":\"{{firstEscaped}}\"}"}""",
                """{"command":"wait 0.5"}""",
                $$"""{"object":"{{token}}","operation":"{{token}}","payload":"{{token}}"}""",
                """{"command":"back"}""",
                """{"command":"wait-scene Home"}""",
                $$"""{"object":"SceneChanger","operation":"Changescene","payload":"{{token}}"}""",
                $$"""{"object":"SceneSelector","operation":"SelectGameSceneFunction","payload":"{\"ARKey\":\"{{firstEscaped}}\",\"hasGame\":\"{{token}}\"}"}""",
                """{"command":"wait-log ---------------------"}""",
                """{"command":"back"}""",
                """{"command":"wait-scene Home"}""",
                """{"command":"choose puzzle"}""",
                """{"command":"wait-scene SlidingPuzzle"}""",
                $$"""{"object":"GameManager","operation":"ARKeyFromHost","payload":"{{token}}"}""",
                """{"command":"wait-log Puzzle"}""",
                """{"command":"back"}""",
                """{"command":"wait-scene Home"}""",
                """{"command":"language en"}""",
                // The quiz fetches its questions and answers with the token in every request.
                """{"command":"choose quiz"}""",
                """{"command":"wait-scene Frog Game"}""",
                """{"command":"wait-log display"}""",
                $$"""{"object":"JsonApiRequest","operation":"callFunctionFromHost","payload":"{\"authToken\":\"{{token}}\"}"}""",
                $$"""{"object":"ARTapToPlace","operation":"SpawnModel","payload":"{{token}}"}""",
                """{"command":"wait 1"}""",
                "not json " + token,
                """{"command":"quit"}""", "")));
            int exit = run.RunHeadless(CancellationToken.None);
            Assert.True(exit == 0, stderr.ToString());
        }

        var written = new List<(string Where, string Text)> { ("standard error", stderr.ToString()), ("standard output", stdout.ToString()) };
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
            written.Add((file, Encoding.UTF8.GetString(File.ReadAllBytes(file))));
        Assert.Contains(written, w => w.Where.EndsWith("mobrel.log", StringComparison.Ordinal));
        foreach (var (where, text) in written) Assert.True(Leak(text, token) is null, $"{where} holds the token: …{Leak(text, token)}…");

        // The lines that carried it were written, with the token taken out.
        var log = stderr.ToString();
        Assert.Contains("Requesting bundle at ", log);
        Assert.Contains("(token)-Android", log);
        Assert.Contains("Host sends (token).(token)", log);
        Assert.Contains("ignored: the scene 'Home' has no active object named '(token)", log);
        Assert.Contains("Scene '(token)", log);
        Assert.Contains("{\"ARKey\":\"(token)", log);
        Assert.Contains("Puzzle \"(token)", log);
        Assert.Contains("Standard input: line", log);
        Assert.Contains("[INFO] display", log);
        Assert.Contains("Host sends JsonApiRequest.callFunctionFromHost {\"authToken\":\"(token)\"}", log);
        Assert.Contains("Host sends ARTapToPlace.SpawnModel (token)", log);
    }

    // Twelve characters of the token in a row, as written or once JSON and URL escapes are undone.
    private static string? Leak(string text, string token)
    {
        var plain = Regex.Replace(text, @"\\+u([0-9a-fA-F]{4})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        plain = Regex.Replace(plain, "%([0-9a-fA-F]{2})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        for (int i = 0; i + 12 <= token.Length; i++)
        {
            var piece = token.Substring(i, 12);
            if (text.Contains(piece, StringComparison.Ordinal) || plain.Contains(piece, StringComparison.Ordinal)) return piece;
        }
        return null;
    }
}
