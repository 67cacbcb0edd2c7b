using System.Text.Json;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Mobrel.DevServices.Tokens;

/// <summary>
/// The quiz routes' token check: ASP.NET Core's JWT bearer handler with the signer's rules (HS256 only, issuer,
/// audience, lifetime with a small clock skew). A refused request gets 401 with "WWW-Authenticate: Bearer" and the
/// service's JSON refusal; the log names the reason, never the token.
/// </summary>
internal static class QuizAuthentication
{
    public static void AddQuizAuthentication(this IServiceCollection services, QuizTokenSigner signer)
    {
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(options =>
        {
            options.TokenValidationParameters = signer.ValidationParameters();
            options.MapInboundClaims = false;
            // The reason goes to the service's log only: the caller learns just that it needs a token.
            options.IncludeErrorDetails = false;
            options.Events = new JwtBearerEvents
            {
                OnAuthenticationFailed = context =>
                {
                    context.HttpContext.Items[ReasonKey] = QuizTokenSigner.Classify(context.Exception);
                    return Task.CompletedTask;
                },
                OnChallenge = async context =>
                {
                    context.HandleResponse();
                    var reason = context.HttpContext.Items.TryGetValue(ReasonKey, out var r) && r is TokenCheck check ? check : TokenCheck.Missing;
                    var log = context.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Mobrel.DevServices");
                    log.LogInformation("Quiz request refused: token {Reason}", reason);
                    context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                    context.Response.Headers.WWWAuthenticate = "Bearer";
                    context.Response.ContentType = "application/json; charset=utf-8";
                    await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, object> { ["success"] = false, ["message"] = "Unauthenticated." }));
                },
            };
        });
        services.AddAuthorization();
    }

    private const string ReasonKey = "Mobrel.QuizTokenRefusal";
}
