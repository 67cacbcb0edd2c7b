/*
 * Starts the built program as a child process with dotnet and judges it by its console output, its
 * exit code and the addresses it prints. RunWhileReady starts it, collects output up to the ready
 * line, extracts the addresses into a Started record, hands that to the caller's checks and stops
 * the process afterwards, whatever the outcome. The test of an unusable key calls Start directly
 * instead, because there the program is expected to end by itself. Waits on the child's output and
 * exit are bounded by Guard.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Standalone;

/// <summary>The standalone program, run as a process: it prints its URLs, and a token only when asked.</summary>
public sealed partial class StandaloneProgramTests
{
    /// <summary>A guard against a child that hangs or never prints what is awaited, not a speed check.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task It_prints_working_urls_and_a_token_only_with_print_token()
    {
        // Port 0 lets the system choose a free port, so runs do not collide; the real port is read
        // back from the printed addresses.
        await RunWhileReady(["--port", "0"], key: null, started =>
        {
            Assert.DoesNotMatch(TokenLine(), started.Output);
            // JSON Web Tokens normally begin with these letters, so a token printed under a
            // different wording than TokenLine expects would still be caught.
            Assert.DoesNotContain("eyJ", started.Output, StringComparison.Ordinal);
            Assert.Contains("fresh random key", started.Output, StringComparison.Ordinal);
            return Task.CompletedTask;
        });

        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await RunWhileReady(["--port", "0", "--print-token"], key, async started =>
        {
            var token = TokenLine().Match(started.Output).Groups[1].Value;
            Assert.Contains("from MOBREL_QUIZ_SIGNING_KEY", started.Output, StringComparison.Ordinal);

            // The printed token opens the printed quiz service, and the printed store answers.
            using var client = new HttpClient();
            using var questions = await client.SendAsync(ServicesFixture.Authorized($"{started.QuizUrl}/questions/quizzes/{started.DefaultQuiz}", token));
            // ContentUrl ends with a slash, as RunWhileReady has checked, so the name can be
            // appended directly. A 404 is the wanted answer: it shows that something is listening
            // there.
            using var bundle = await client.GetAsync(started.ContentUrl + "no-such-key-Android");
            Assert.Equal(HttpStatusCode.OK, questions.StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, bundle.StatusCode);
        });
    }

    [Fact]
    public async Task An_unusable_signing_key_setting_stops_it_with_a_message()
    {
        using var process = Start(["--port", "0"], key: "not base64!");
        using var guard = new CancellationTokenSource(Guard);
        string error;
        try
        {
            // The read of stdout is started before stderr is awaited, so both pipes drain together
            // and the child cannot block on a full one.
            var output = process.StandardOutput.ReadToEndAsync(guard.Token);
            error = await process.StandardError.ReadToEndAsync(guard.Token);
            await output;
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so a child that hangs has to be killed here or
            // it would outlive the test.
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"The program did not stop within {Guard.TotalSeconds} s on an unusable key.");
        }

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("MOBREL_QUIZ_SIGNING_KEY", error, StringComparison.Ordinal);
    }

    private static async Task RunWhileReady(string[] args, string? key, Func<Started, Task> use)
    {
        using var process = Start(args, key);
        // Drained so that a chatty stderr cannot fill its pipe and stall the program.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var output = new System.Text.StringBuilder();
            // This limit covers start-up only; the caller's checks run after it is disposed.
            using (var guard = new CancellationTokenSource(Guard))
            {
                try
                {
                    // ReadLineAsync returns null when the program closes its output, so an early
                    // exit also ends the loop. The address checks below then fail, because no
                    // match leaves the groups empty.
                    while (await process.StandardOutput.ReadLineAsync(guard.Token) is { } line)
                    {
                        output.AppendLine(line);
                        // Reading stops at this line, so Started.Output holds what was printed up
                        // to and including it. Anything the tests look for must be printed
                        // earlier.
                        if (line.StartsWith("Press Ctrl+C", StringComparison.Ordinal))
                            break;
                    }
                }
                catch (OperationCanceledException)
                {
                    throw new Xunit.Sdk.XunitException($"The program did not say it was ready within {Guard.TotalSeconds} s; it printed:\n{output}");
                }
            }
            var text = output.ToString();
            var content = Regex.Match(text, @"Content store:\s+(\S+)").Groups[1].Value;
            var quiz = Regex.Match(text, @"Quiz service:\s+(\S+)").Groups[1].Value;
            var defaultQuiz = Regex.Match(text, @"\(default ([0-9a-f-]+)\)").Groups[1].Value;
            // The two forms differ on purpose for callers: the content address ends with a slash
            // and takes a bare name, the quiz address does not and takes a path beginning with
            // one.
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/content/$", content);
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/v1$", quiz);

            await use(new Started(text, content, quiz, defaultQuiz));
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            // A fresh limit for the shutdown. Once the process is gone its stderr closes, which
            // lets the draining task finish.
            using var guard = new CancellationTokenSource(Guard);
            await process.WaitForExitAsync(guard.Token);
            await errors.WaitAsync(guard.Token);
        }
    }

    private static Process Start(string[] args, string? key)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The program's assembly is expected beside the test assembly, in the test's output
        // folder.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mobrel.DevServices.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // A child inherits the environment of the test run, so a key set on the developer's
        // machine is removed first; otherwise it would decide the outcome when key is null.
        info.Environment.Remove("MOBREL_QUIZ_SIGNING_KEY");
        if (key is not null)
            info.Environment["MOBREL_QUIZ_SIGNING_KEY"] = key;
        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>
    /// Skips whatever validity text stands in the brackets; group 1 is the token, up to the next
    /// white space.
    /// </summary>
    [GeneratedRegex(@"Development token \(valid [^)]*\): (\S+)")]
    private static partial Regex TokenLine();

    private sealed record Started(string Output, string ContentUrl, string QuizUrl, string DefaultQuiz);
}
