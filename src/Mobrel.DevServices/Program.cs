/*
 * Starts the local services as a console program and keeps them running until a stop signal
 * arrives. Settings are checked first, so a bad command line or signing key ends the run before
 * anything listens. The parsed arguments and the key then become the options for the host, whose
 * addresses are printed once it has started. After that the main path only waits on a task that
 * the signal handler completes, and leaving the host's scope shuts the services down.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Mobrel.DevServices.Standalone;
using Mobrel.Engine.Content;

namespace Mobrel.DevServices;

/// <summary>Runs the local services from the command line until Ctrl+C.</summary>
internal static class Program
{
    /// <summary>
    /// Exit codes: 0 after help or a normal stop, 1 when starting the host throws an IOException, 2
    /// when the arguments or the key setting are rejected.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        var arguments = StandaloneArguments.Parse(args, Environment.CurrentDirectory, out var argumentError);
        if (arguments is null)
        {
            await Console.Error.WriteLineAsync(argumentError + "\n" + StandaloneArguments.Usage);
            return 2;
        }
        if (arguments.ShowHelp)
        {
            Console.WriteLine(StandaloneArguments.Usage);
            return 0;
        }

        // Two nulls mean the setting is absent, which is allowed: the host then makes its own key.
        // Only a non-null error stops the run.
        var key = SigningKeySetting.Read(Environment.GetEnvironmentVariable(SigningKeySetting.Name), out var keyError);
        if (keyError is not null)
        {
            await Console.Error.WriteLineAsync(keyError);
            return 2;
        }

        var options = new DevServicesOptions
        {
            Port = arguments.Port,
            ContentRoot = arguments.ContentRoot,
            SigningKey = key,
            ConfigureLogging = logging => logging.AddSimpleConsole(console => console.SingleLine = true),
        };

        DevServicesHost host;
        try
        {
            host = await DevServicesHost.StartAsync(options);
        }
        catch (IOException e)
        {
            await Console.Error.WriteLineAsync($"Could not listen on 127.0.0.1:{arguments.Port}: {e.Message}");
            return 1;
        }

        await using (host)
        {
            PrintUrls(host, arguments, keyFromSetting: key is not null, options.TokenLifetime);

            // Completed by the handler below; TrySetResult makes a repeated signal harmless, where
            // SetResult would throw.
            var stop = new TaskCompletionSource();
            void Stop(PosixSignalContext signal)
            {
                // Cancels the default action, which would end the process before the host is
                // disposed.
                signal.Cancel = true;
                stop.TrySetResult();
            }
            using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
            using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
                await stop.Task;
            Console.WriteLine("Stopping.");
        }
        return 0;
    }

    private static void PrintUrls(DevServicesHost host, StandaloneArguments arguments, bool keyFromSetting, TimeSpan tokenLifetime)
    {
        // Looks at the folder once, while printing, so the note describes the state at startup
        // only.
        static string State(string folder) => Directory.Exists(folder) ? folder : folder + " (missing: every request answers 404)";

        Console.WriteLine($"Content store:   {host.ContentStoreUrl}   serving {State(Path.Combine(arguments.ContentRoot, ContentLayout.BundlesFolder))}");
        Console.WriteLine($"Colouring store: {host.ColoringStoreUrl}   serving {State(Path.Combine(arguments.ContentRoot, ContentLayout.ColoringFolder))}");
        Console.WriteLine($"Quiz service:    {host.QuizBaseUrl}");
        Console.WriteLine($"Quizzes:         {string.Join(", ", host.QuizIds)} (default {host.DefaultQuizId})");
        Console.WriteLine(keyFromSetting
            ? $"Signing key:     from {SigningKeySetting.Name}"
            : $"Signing key:     {SigningKeySetting.Name} not set, using a fresh random key for this run (tokens of other runs are refused)");
        Console.WriteLine(arguments.PrintToken
            ? $"Development token (valid {tokenLifetime.TotalHours:0.#} h): {host.CreateToken()}"
            : "Run with --print-token to get a development token.");
        Console.WriteLine("Press Ctrl+C to stop.");
    }
}
