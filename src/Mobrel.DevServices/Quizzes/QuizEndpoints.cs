using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Mobrel.DevServices.Quizzes.Catalog;
using Mobrel.DevServices.Tokens;

namespace Mobrel.DevServices.Quizzes;

/// <summary>The quiz service's two routes, each behind a bearer token check.</summary>
internal static class QuizEndpoints
{
    public const string BasePath = "/api/v1";

    // Member names come from the wire records' attributes; nulls are written so every member is present.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    public static void MapQuizService(this IEndpointRouteBuilder app, QuizCatalog catalog, QuizTokenSigner signer, ILogger log)
    {
        app.MapGet(BasePath + "/questions/quizzes/{quizId}", (HttpContext context, string quizId) =>
        {
            if (Refusal(context, signer, log) is { } refused)
                return refused;
            if (catalog.FindQuiz(quizId) is not { } quiz)
                return NotFound("Quiz not found");
            return Results.Json(QuizCatalog.QuestionsReply(quiz), Json);
        });

        app.MapGet(BasePath + "/answers/quizzes/{quizId}/questions/{questionId}", (HttpContext context, string quizId, string questionId) =>
        {
            if (Refusal(context, signer, log) is { } refused)
                return refused;
            if (catalog.FindQuiz(quizId) is not { } quiz)
                return NotFound("Quiz not found");
            if (QuizCatalog.FindQuestion(quiz, questionId) is not { } question)
                return NotFound("Question not found");
            return Results.Json(QuizCatalog.AnswersReply(quiz, question), Json);
        });
    }

    private static IResult? Refusal(HttpContext context, QuizTokenSigner signer, ILogger log)
    {
        var check = signer.Validate(BearerToken(context.Request), DateTimeOffset.UtcNow);
        if (check == TokenCheck.Valid)
            return null;

        // The reason only, never the token itself.
        log.LogInformation("Quiz request refused: token {Reason}", check);
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Results.Json(new Dictionary<string, object> { ["success"] = false, ["message"] = "Unauthenticated." }, Json, statusCode: StatusCodes.Status401Unauthorized);
    }

    private static IResult NotFound(string message) =>
        Results.Json(new Dictionary<string, object> { ["success"] = false, ["message"] = message }, Json, statusCode: StatusCodes.Status404NotFound);

    private static string? BearerToken(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header)
            return null;
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
