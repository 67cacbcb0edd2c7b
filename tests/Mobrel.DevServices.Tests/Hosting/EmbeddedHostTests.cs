/*
 * Starts real hosts with different DevServicesOptions and checks what an embedding program depends
 * on: the addresses, the signing key, the token lifetime and a log free of tokens. Each test
 * starts its own hosts and disposes them at the end, since the options are fixed at the start.
 * From ServicesFixture only the helper that puts a token on a request is used.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Mobrel.DevServices.Faults;
using Mobrel.DevServices.Tests.Support;
using Mobrel.DevServices.Tokens;

namespace Mobrel.DevServices.Tests.Hosting;

/// <summary>The host as the app embeds it: free ports, URLs in the shapes the app's settings expect, its own key.</summary>
public sealed class EmbeddedHostTests
{
    [Fact]
    public async Task The_urls_have_the_shapes_the_app_settings_expect()
    {
        await using var host = await DevServicesHost.StartAsync(new DevServicesOptions());

        // No port was asked for, so the host must report the one it really got rather than zero.
        Assert.NotEqual(0, host.Port);
        Assert.Equal($"http://127.0.0.1:{host.Port}", host.BaseUrl);
        Assert.Equal(host.BaseUrl + "/content/", host.ContentStoreUrl);
        Assert.Equal(host.BaseUrl + "/coloring/", host.ColoringStoreUrl);
        Assert.Equal(host.BaseUrl + "/api/v1", host.QuizBaseUrl);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", host.DefaultQuizId);
        // The default quiz comes first in the list, so code that needs a different quiz can take
        // the second entry.
        Assert.Equal(host.DefaultQuizId, host.QuizIds[0]);
    }

    [Fact]
    public async Task Two_hosts_get_their_own_ports_and_keys_and_refuse_each_others_tokens()
    {
        await using var first = await DevServicesHost.StartAsync(new DevServicesOptions());
        // Both hosts run at the same time, so they cannot share a port.
        await using var second = await DevServicesHost.StartAsync(new DevServicesOptions());
        using var client = new HttpClient();

        Assert.NotEqual(first.Port, second.Port);
        using var own = await client.SendAsync(ServicesFixture.Authorized(QuestionsUrl(second), second.CreateToken()));
        // The two requests differ only in which host made the token. The 200 for the host's own
        // token shows that the address is good, so the 401 is due to the foreign key.
        using var foreign = await client.SendAsync(ServicesFixture.Authorized(QuestionsUrl(second), first.CreateToken()));

        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, foreign.StatusCode);
    }

    [Fact]
    public async Task A_given_signing_key_is_the_one_tokens_are_checked_against()
    {
        var key = QuizTokenSigner.NewKey();
        await using var host = await DevServicesHost.StartAsync(new DevServicesOptions { SigningKey = key });
        using var client = new HttpClient();

        // The token comes from a separate signer that shares nothing with the host but the key.
        // Had the host made a key of its own, the answer would be 401.
        using var response = await client.SendAsync(ServicesFixture.Authorized(QuestionsUrl(host), new QuizTokenSigner(key).Create(TimeSpan.FromMinutes(5))));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task The_token_lifetime_option_sets_how_long_created_tokens_last()
    {
        // A negative lifetime makes the token expire 30 seconds before it is created, so the test
        // need not wait. The 401 also shows that the host grants no leeway of 30 seconds or more.
        await using var host = await DevServicesHost.StartAsync(new DevServicesOptions { TokenLifetime = TimeSpan.FromSeconds(-30) });
        using var client = new HttpClient();

        using var response = await client.SendAsync(ServicesFixture.Authorized(QuestionsUrl(host), host.CreateToken()));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task No_token_reaches_the_log_whatever_happens_to_the_request()
    {
        var log = new CapturingLoggerProvider();
        var tokens = new List<string>();
        // The host is disposed at the end of this block, before the log is read, so lines written
        // while it stops are checked too.
        await using (var host = await DevServicesHost.StartAsync(new DevServicesOptions { ConfigureLogging = l => l.AddProvider(log) }))
        {
            using var client = new HttpClient();
            // Notes the token before sending, so it is checked even if the request fails. The two
            // exception types are swallowed because the truncated and dropped replies below are
            // meant to end that way.
            async Task Send(string url, string token)
            {
                tokens.Add(token);
                try
                {
                    using var response = await client.SendAsync(ServicesFixture.Authorized(url, token));
                    await response.Content.ReadAsByteArrayAsync();
                }
                catch (Exception e) when (e is HttpRequestException or IOException)
                {
                }
            }

            // The tokens are in turn valid, expired, signed with another key, not a token at all,
            // and valid for an unknown question. The faults come last because /api covers both
            // quiz routes and would change the earlier replies.
            await Send(QuestionsUrl(host), host.CreateToken());
            await Send(QuestionsUrl(host), host.CreateToken(TimeSpan.FromMinutes(-1)));
            await Send(QuestionsUrl(host), new QuizTokenSigner(QuizTokenSigner.NewKey()).Create(TimeSpan.FromHours(1)));
            await Send(QuestionsUrl(host), "not-a-token-but-secret-all-the-same");
            await Send($"{host.QuizBaseUrl}/answers/quizzes/{host.DefaultQuizId}/questions/{Guid.NewGuid()}", host.CreateToken());
            host.Faults.Set("/api", new RouteFault { TruncateBody = true });
            await Send(QuestionsUrl(host), host.CreateToken());
            host.Faults.Set("/api", new RouteFault { DropConnection = true });
            await Send(QuestionsUrl(host), host.CreateToken());
        }

        var lines = log.Lines.ToList();
        // Shows that the logger did capture the refusals; with an empty log the checks below would
        // pass without proving anything.
        Assert.Contains(lines, l => l.Contains("refused", StringComparison.Ordinal));
        foreach (var token in tokens)
        {
            Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
            // The last segment is the signature, which must not show up on its own either. The
            // text without dots has one segment, so it is searched for whole again.
            Assert.DoesNotContain(lines, l => l.Contains(token.Split('.')[^1], StringComparison.Ordinal));
        }
    }

    private static string QuestionsUrl(DevServicesHost host) => $"{host.QuizBaseUrl}/questions/quizzes/{host.DefaultQuizId}";
}
