using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Mobrel.DevServices.Quizzes.Catalog;

namespace Mobrel.DevServices.Quizzes;

/// <summary>The quiz service's two routes, each behind the bearer token check.</summary>
internal static class QuizEndpoints
{
    public const string BasePath = "/api/v1";

    // Member names come from the wire records' attributes; nulls are written so every member is present.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    public static void MapQuizService(this IEndpointRouteBuilder app, QuizCatalog catalog)
    {
        // Both routes sit behind the JWT bearer handler (QuizAuthentication): a request gets here only with a valid token.
        app.MapGet(BasePath + "/questions/quizzes/{quizId}", (string quizId) =>
        {
            if (catalog.FindQuiz(quizId) is not { } quiz)
                return NotFound("Quiz not found");
            return Results.Json(QuizCatalog.QuestionsReply(quiz), Json);
        }).RequireAuthorization();

        app.MapGet(BasePath + "/answers/quizzes/{quizId}/questions/{questionId}", (string quizId, string questionId) =>
        {
            if (catalog.FindQuiz(quizId) is not { } quiz)
                return NotFound("Quiz not found");
            if (QuizCatalog.FindQuestion(quiz, questionId) is not { } question)
                return NotFound("Question not found");
            return Results.Json(QuizCatalog.AnswersReply(quiz, question), Json);
        }).RequireAuthorization();
    }

    private static IResult NotFound(string message) =>
        Results.Json(new Dictionary<string, object> { ["success"] = false, ["message"] = message }, Json, statusCode: StatusCodes.Status404NotFound);
}
